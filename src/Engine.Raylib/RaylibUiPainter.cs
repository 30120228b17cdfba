/*
 * Walks a frame's draw list in order and turns each command into raylib calls, so later commands
 * paint over earlier ones. Rects and sprites try the shared atlas first and fall back to raylib's
 * polygon shapes or the picture's own texture when the atlas declines. Text is broken into lines,
 * then measured and drawn with the interface font or with one the command names. Clip commands
 * keep a stack of regions that is emptied again by the end of every frame. Fonts named by commands
 * and the spotlight belong to the painter; the interface font, texture cache and atlas are handed
 * in and outlive it.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>Draws the frame's UI draw list over the scene: rects, sprites, text and clip regions.</summary>
internal sealed class RaylibUiPainter : IDisposable
{
    /// <summary>
    /// Triangles in a full turn of a radial fill, so each spans at most 360 / 48 = 7.5 degrees.
    /// </summary>
    const int RadialSteps = 48;

    RaylibFont font;
    readonly RaylibTextureCache textures;
    readonly RaylibUiAtlas atlas;
    readonly RaylibSpotlight spotlight = new();
    /// <summary>
    /// Each entry is already cut down to the entries below it, so the topmost one alone is the
    /// region in force. The first clipDepth entries are live.
    /// </summary>
    readonly Rect[] clips = new Rect[32];
    /// <summary>
    /// Line ranges of the text being drawn, as offsets into its string. BreakLines clears and
    /// refills the list for each text, so its contents hold only until the next one.
    /// </summary>
    readonly List<(int start, int length)> lines = new();
    int clipDepth;

    public RaylibUiPainter(RaylibFont font, RaylibTextureCache textures, RaylibUiAtlas atlas)
    {
        this.atlas = atlas;
        this.font = font;
        this.textures = textures;
    }

    /// <summary>Draws text with <paramref name="next"/> from now on; the caller owns both fonts.</summary>
    public void UseFont(RaylibFont next) => font = next;

    // Texts that name a font of their own (a language menu showing each language in its own
    // letters) are drawn from these, loaded the first time such a text is drawn.
    readonly Dictionary<Font, RaylibFont?> ownFonts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The font of the text being drawn. DrawText sets it before breaking lines, because wrapping
    /// has to measure with the same font that draws.
    /// </summary>
    RaylibFont drawing = null!;

    /// <summary>
    /// Looks fonts up by reference, so two equal but separate Font objects load twice. A text
    /// without a font of its own uses whatever UseFont set last.
    /// </summary>
    RaylibFont FontFor(Font? wanted)
    {
        if (wanted == null) return font;
        if (!ownFonts.TryGetValue(wanted, out var loaded))
        {
            // A failed load leaves the null that TryGetValue put in loaded. That null is stored
            // too, so a broken font file is tried and logged once rather than on every frame.
            try { loaded = RaylibFont.Load(wanted.path, wanted.codepoints); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Log.Warning($"[Font] {wanted.path} could not be loaded ({e.Message}); its texts use the interface font");
            }
            ownFonts[wanted] = loaded;
        }
        return loaded ?? font;
    }

    /// <summary>
    /// Releases only what the painter made itself; the interface font, the texture cache and the
    /// atlas are left to their owners.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in ownFonts.Values) f?.Dispose();
        ownFonts.Clear();
        spotlight.Dispose();
    }

    public void Draw(UiDrawList list, int frame)
    {
        clipDepth = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.kind)
            {
                case UiDrawKind.Rect: DrawRect(c, frame); break;
                case UiDrawKind.Sprite: DrawSprite(c, frame); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.PushClip: PushClip(c.rect); break;
                case UiDrawKind.PopClip: PopClip(); break;
                case UiDrawKind.Spotlight: spotlight.Draw(c); break;
            }
        }
        // A list that ends with a clip still open would otherwise leave the scissor on for
        // whatever is drawn next.
        if (clipDepth > 0) RL.Raylib.EndScissorMode();
        clipDepth = 0;
        // Clean-up comes after the whole list, when everything drawn this frame already carries
        // this frame's number and does not count as unused.
        textures.DropUnused(frame);
        atlas.ForgetUnused(frame);
    }

    void DrawRect(in UiDrawCommand c, int frame)
    {
        if (c.rect.width <= 0 || c.rect.height <= 0 || c.color.a <= 0) return;
        var r = new RL.Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
        var color = RaylibSceneRenderer.ToRaylib(c.color);
        if (c.cornerRadius <= 0)
        {
            // A turned bar (a graph's line): raylib turns the rect about its origin, placed at the pivot.
            if (c.rotation != 0 && c.outline <= 0)
            {
                // The pivot is a fraction of the rect. With X 10, width 100 and pivot 0.5 the
                // origin is 50 and the rect is placed at 60, so an angle of zero would land it
                // back at 10.
                var origin = new Vector2(c.pivot.X * r.Width, c.pivot.Y * r.Height);
                RL.Raylib.DrawRectanglePro(r with { X = r.X + origin.X, Y = r.Y + origin.Y }, origin, c.rotation, color);
                return;
            }
            if (c.outline > 0) RL.Raylib.DrawRectangleLinesEx(r, c.outline, color);
            else RL.Raylib.DrawRectangleRec(r, color);
            return;
        }
        // The polygon version takes over for radii under one pixel, for outlines at least as thick
        // as the corner, and when the atlas has no room for the piece.
        if (!DrawSmoothRounded(r, c.cornerRadius, c.outline, color, frame)) DrawPolygonRounded(r, c.cornerRadius, c.outline, color);
    }

    // Four corner pieces from the atlas and the straight parts between them: a dozen quads in the
    // interface's batch, where raylib's own rounded rect is a fan of thin triangles per corner.
    bool DrawSmoothRounded(RL.Rectangle r, float cornerRadius, float outline, RL.Color color, int frame)
    {
        // A radius can't exceed half the shorter side: a 40 by 20 rect asking for 15 gets 10,
        // which makes a pill.
        float k = MathF.Min(cornerRadius, MathF.Min(r.Width, r.Height) / 2f);
        // An outline as thick as its corners is a filled shape with a square hole; raylib draws that.
        if (k < 1f || (outline > 0 && outline >= k)) return false;
        // Pieces come in whole texels and are drawn shrunk to k, so the outline is enlarged by the
        // same ratio first. With k 7.5 and outline 1.5 the piece is 8 texels with a 1.6 ring,
        // before the atlas rounds it to quarter texels.
        int texels = (int)MathF.Ceiling(k);
        if (!atlas.TryCorner(texels, outline > 0 ? outline * texels / k : 0f, frame, out var piece)) return false;
        var tex = atlas.texture;
        float x1 = r.X + r.Width - k, y1 = r.Y + r.Height - k;
        Corner(r.X, r.Y, false, false);
        Corner(x1, r.Y, true, false);
        Corner(r.X, y1, false, true);
        Corner(x1, y1, true, true);
        float midW = r.Width - 2 * k, midH = r.Height - 2 * k;
        // The straight parts meet the corners without overlapping, since an overlap would show as
        // a darker band in a translucent colour.
        if (outline <= 0)
        {
            Fill(r.X + k, r.Y, midW, r.Height);
            Fill(r.X, r.Y + k, k, midH);
            Fill(x1, r.Y + k, k, midH);
        }
        else
        {
            Fill(r.X + k, r.Y, midW, outline);
            Fill(r.X + k, r.Y + r.Height - outline, midW, outline);
            Fill(r.X, r.Y + k, outline, midH);
            Fill(r.X + r.Width - outline, r.Y + k, outline, midH);
        }
        return true;

        void Corner(float x, float y, bool mirrorX, bool mirrorY)
        {
            // A negative source size mirrors the piece.
            var from = new RL.Rectangle(piece.x, piece.y, mirrorX ? -piece.width : piece.width, mirrorY ? -piece.height : piece.height);
            RL.Raylib.DrawTexturePro(tex, from, new RL.Rectangle(x, y, k, k), Vector2.Zero, 0f, color);
        }

        // Skips empty strips: in a pill the corners use up the whole height, so midH is 0 and the
        // sides vanish.
        void Fill(float x, float y, float w, float h)
        {
            if (w > 0 && h > 0) RL.Raylib.DrawRectangleRec(new RL.Rectangle(x, y, w, h), color);
        }
    }

    static void DrawPolygonRounded(RL.Rectangle r, float cornerRadius, float outline, RL.Color color)
    {
        float shortest = MathF.Min(r.Width, r.Height);
        // raylib takes roundness as a fraction of half the shorter side: radius 5 on a 40 by 20
        // rect gives 2 * 5 / 20 = 0.5.
        float roundness = MathF.Min(1f, 2f * cornerRadius / shortest);
        int segments = Math.Clamp((int)(cornerRadius / 2f), 4, 16);
        if (outline <= 0) { RL.Raylib.DrawRectangleRounded(r, roundness, segments, color); return; }
        // raylib strokes rounded outlines outside the rect; pull it in so both kinds of outline stay inside.
        float t = MathF.Min(outline, shortest / 2f);
        // Continuing that example with outline 3, the inner rect is 34 by 14 with radius 5 - 3 =
        // 2, and the stroke grows outwards by 3 to end on the original edge with radius 5.
        var inner = new RL.Rectangle(r.X + t, r.Y + t, MathF.Max(0, r.Width - 2 * t), MathF.Max(0, r.Height - 2 * t));
        float innerShortest = MathF.Max(1f, MathF.Min(inner.Width, inner.Height));
        float innerRoundness = MathF.Min(1f, 2f * MathF.Max(0, cornerRadius - t) / innerShortest);
        RL.Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, segments, t, color);
    }

    void DrawSprite(in UiDrawCommand c, int frame)
    {
        var sprite = c.sprite;
        if (sprite == null || c.rect.width <= 0 || c.rect.height <= 0 || c.fillAmount <= 0) return;
        var src = sprite.rect;
        RL.Texture2D tex;
        // The sprite's rect is relative to its own picture, so it is shifted by the picture's
        // place in the atlas. The place must be used at once, as a later placement may restart the
        // atlas.
        if (atlas.TryPicture(sprite.texture, frame, out var place))
        {
            tex = atlas.texture;
            src = src with { x = src.x + place.x, y = src.y + place.y };
        }
        else tex = textures.Get(sprite.texture, frame);
        var tint = RaylibSceneRenderer.ToRaylib(c.color);
        var dst = c.rect;
        // Taken from the full rect before any fill shortens it, so a partly filled sprite still
        // turns about the same point.
        var origin = new Vector2(c.pivot.X * dst.width, c.pivot.Y * dst.height);
        float fill = Math.Clamp(c.fillAmount, 0f, 1f);

        // A partly filled sprite is not sliced; it takes the fill paths below and stretches as a
        // whole. Only the plain quad at the end applies the rotation.
        if (c.sliceScale > 0f && sprite.IsSliced && (fill >= 1f || c.fillMethod == FillMethod.None))
        {
            DrawNineSlice(tex, src, sprite.border, dst, c.sliceScale, tint);
            return;
        }

        switch (fill >= 1f ? FillMethod.None : c.fillMethod)
        {
            case FillMethod.Horizontal:
                // Fills from the left edge.
                src = src with { width = src.width * fill };
                dst = dst with { width = dst.width * fill };
                break;
            case FillMethod.Vertical:
                // Fills from the bottom edge.
                src = src with { y = src.y + src.height * (1 - fill), height = src.height * fill };
                // Moving the top down by some amount takes the same amount off the origin, which
                // keeps the pivot still. At height 100, fill 0.25 and pivot 0.5, the top moves
                // down 75 and the origin goes from 50 to -25, so the pivot stays at 50.
                origin = new Vector2(origin.X, origin.Y - dst.height * (1 - fill));
                dst = dst with { y = dst.y + dst.height * (1 - fill), height = dst.height * fill };
                break;
            case FillMethod.Radial360:
                DrawRadial(tex, src, c, fill, tint);
                return;
        }
        // raylib places the quad's top left at dest − origin and turns it about dest: dest is the pivot.
        var at = new RL.Rectangle(dst.x + origin.X, dst.y + origin.Y, dst.width, dst.height);
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(src.x, src.y, src.width, src.height), at, origin, c.rotation, tint);
    }

    // Corners keep their shape at the UI's scale, edges stretch one way and the middle both ways.
    // A border wider than the rect shrinks evenly so the corners never overlap.
    static void DrawNineSlice(RL.Texture2D tex, Rect s, (float, float, float, float) border, Rect dst, float scale, RL.Color tint)
    {
        var (l, t, r, b) = border;
        float dl = l * scale, dt = t * scale, dr = r * scale, db = b * scale;
        // Each axis shrinks on its own: borders of 20 + 20 in a width of 30 give 0.75, so 15 each
        // and no middle column.
        float fitX = dl + dr > dst.width && dl + dr > 0 ? dst.width / (dl + dr) : 1f;
        float fitY = dt + db > dst.height && dt + db > 0 ? dst.height / (dt + db) : 1f;
        dl *= fitX; dr *= fitX; dt *= fitY; db *= fitY;
        // Four cut lines per axis bound three cells. Source cuts use the unscaled border and
        // destination cuts the scaled one.
        Span<float> sx = stackalloc float[] { s.x, s.x + l, s.xMax - r, s.xMax };
        Span<float> sy = stackalloc float[] { s.y, s.y + t, s.yMax - b, s.yMax };
        Span<float> dx = stackalloc float[] { dst.x, dst.x + dl, dst.xMax - dr, dst.xMax };
        Span<float> dy = stackalloc float[] { dst.y, dst.y + dt, dst.yMax - db, dst.yMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                var from = new RL.Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                // A negative source size would make raylib mirror the cell, so borders that
                // overlap in the source are skipped here.
                if (from.Width <= 0 || from.Height <= 0) continue;
                RL.Raylib.DrawTexturePro(tex, from, new RL.Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
    }

    // A clock-wise sweep from twelve o'clock, as cooldown dials fill.
    static void DrawRadial(RL.Texture2D tex, Rect s, in UiDrawCommand c, float fill, RL.Color tint)
    {
        var r = c.rect;
        var centre = r.center;
        // Rounding up and dividing by steps makes the last point land exactly on the fill's end:
        // 0.1 gives 4.8, so 5 triangles of 7.2 degrees.
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fill));
        // Begin resets the texture when the draw mode changes, so the texture is set after it.
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(r, 0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(r, MathF.Tau * fill * i / steps);
            // raylib wants counter-clockwise triangles on screen.
            Vertex(centre); Vertex(next); Vertex(prev);
            prev = next;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);

        // Maps a point's position within the rect to the same relative position in the source, so
        // the picture stays still while the sweep uncovers it. The texture coordinate goes first
        // because rlgl attaches the current one to each vertex.
        void Vertex(Vector2 p)
        {
            float u = (s.x + (p.X - r.x) / r.width * s.width) / tex.Width;
            float v = (s.y + (p.Y - r.y) / r.height * s.height) / tex.Height;
            RL.Rlgl.TexCoord2f(u, v);
            RL.Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>
    /// Walks from the centre along the angle to the nearer of the side and the top or bottom. In a
    /// 100 by 40 rect, angle 0 gives the top middle, and 45 degrees meets the top edge 20 right of
    /// centre. The tiny-component checks avoid dividing by almost zero.
    /// </summary>
    static Vector2 EdgePoint(Rect r, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hw = r.width / 2f, hh = r.height / 2f;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return r.center + d * MathF.Min(tx, ty);
    }

    void DrawText(in UiDrawCommand c)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || c.fontSize <= 0 || c.color.a <= 0) return;
        float size = c.fontSize;
        float lineHeight = size * RaylibFont.LineSpacing;
        drawing = FontFor(c.font);
        BreakLines(text, size, c.wrap ? c.rect.width : float.PositiveInfinity);

        float total = lines.Count * lineHeight;
        var r = c.rect;
        // Alignment counts along rows of three, so 5 is row 1, column 2: middle right.
        int row = (int)c.alignment / 3, col = (int)c.alignment % 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - total) / 2f, _ => r.yMax - total };
        var color = RaylibSceneRenderer.ToRaylib(c.color);
        foreach (var (start, length) in lines)
        {
            var line = text.AsSpan(start, length);
            float w = drawing.MeasureLine(line, size);
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - w) / 2f, _ => r.xMax - w };
            // Whole pixels keep glyph edges sharp.
            drawing.DrawLine(line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2f)), size, color);
            y += lineHeight;
        }
    }

    /// <summary>Splits at newlines and, when a width is given, between words so each line fits.</summary>
    void BreakLines(string text, float size, float width)
    {
        lines.Clear();
        int start = 0;
        // The test includes text.Length so that a newline at the very end still yields an empty
        // last line: "a\n" gives (0, 1) and (2, 0).
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            WrapParagraph(text, start, end, size, width);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    void WrapParagraph(string text, int start, int end, float size, float width)
    {
        if (float.IsPositiveInfinity(width) || drawing.MeasureLine(text.AsSpan(start, end - start), size) <= width)
        {
            lines.Add((start, end - start));
            return;
        }
        // lastBreak is the end of the last word that fitted and lastNext where the following one
        // starts; -1 means nothing is on the line yet. If breaks fall at spaces and five letters
        // fit, "aa bb cc" becomes (0, 5) and (6, 2).
        int lineStart = start, lastBreak = -1, lastNext = start, i = start;
        while (i < end)
        {
            int wordEnd = LineBreaks.NextBreak(text, i, end, out int next);
            // Without an earlier break the word is accepted even when too wide, so it overflows on
            // a line of its own.
            if (drawing.MeasureLine(text.AsSpan(lineStart, wordEnd - lineStart), size) > width && lastBreak > lineStart)
            {
                lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastNext;
                lastBreak = -1;
                // i stays put, so the same word is measured again on the new line. With lastBreak
                // at -1 it is then accepted, which keeps the loop from repeating forever.
                continue;
            }
            lastBreak = wordEnd;
            lastNext = next;
            i = next;
        }
        if (lineStart < end) lines.Add((lineStart, end - lineStart));
    }

    /// <summary>
    /// Stores the overlap with the enclosing region, so a child can't draw outside its parent.
    /// Regions that don't touch give a size of zero, not a negative one.
    /// </summary>
    void PushClip(Rect r)
    {
        if (clipDepth > 0)
        {
            var top = clips[clipDepth - 1];
            float x0 = MathF.Max(r.x, top.x), y0 = MathF.Max(r.y, top.y);
            float x1 = MathF.Min(r.xMax, top.xMax), y1 = MathF.Min(r.yMax, top.yMax);
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        if (clipDepth == clips.Length) { Log.Warning("UI clip regions nested too deep; ignoring the innermost"); return; }
        clips[clipDepth++] = r;
        Scissor(r);
    }

    /// <summary>
    /// raylib holds a single scissor rect rather than a stack, so leaving an inner region means
    /// setting the outer one again. A pop with nothing pushed does nothing.
    /// </summary>
    void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) RL.Raylib.EndScissorMode();
        else Scissor(clips[clipDepth - 1]);
    }

    static void Scissor(Rect r)
        => RL.Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
}
