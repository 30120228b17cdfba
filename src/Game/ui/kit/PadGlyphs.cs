using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// The controller's buttons drawn as the prompts show them: the face buttons as coloured discs
/// with their letter, the shoulders and triggers as keycaps with LB, RB, LT, RT, Start as three
/// bars, Select as two squares, the D-pad as a cross and the stick as a ringed disc. Made of
/// panels and labels only, so every language's font draws them.
/// </summary>
public static class PadGlyphs
{
    /// <summary>What a prompt can show: a button, or the stick and D-pad that move the focus.</summary>
    public enum Glyph { A, B, X, Y, LB, RB, LT, RT, Start, Select, DPad, Stick }

    static readonly Color Cap = new(0.22f, 0.24f, 0.30f);
    static readonly Color Edge = new(0.85f, 0.87f, 0.92f);

    public static Glyph Of(PadButton button) => button switch
    {
        PadButton.A => Glyph.A,
        PadButton.B => Glyph.B,
        PadButton.X => Glyph.X,
        PadButton.Y => Glyph.Y,
        PadButton.LeftShoulder => Glyph.LB,
        PadButton.RightShoulder => Glyph.RB,
        PadButton.LeftTrigger => Glyph.LT,
        PadButton.RightTrigger => Glyph.RT,
        PadButton.Start => Glyph.Start,
        PadButton.Select => Glyph.Select,
        _ => Glyph.DPad,
    };

    /// <summary>How wide a glyph of <paramref name="size"/> units high is drawn.</summary>
    public static float WidthOf(Glyph glyph, float size) => glyph is Glyph.LB or Glyph.RB or Glyph.LT or Glyph.RT or Glyph.Start or Glyph.Select ? size * 1.5f : size;

    /// <summary>A row of glyphs, <paramref name="size"/> units high, centred in <paramref name="parent"/>.</summary>
    public static RectTransform Row(string name, Transform parent, IReadOnlyList<Glyph> glyphs, float size)
    {
        float gap = size * 0.25f;
        float width = glyphs.Sum(g => WidthOf(g, size)) + gap * Math.Max(0, glyphs.Count - 1);
        var row = UiKit.Rect(name, parent, UiKit.Centre, new Vector2(width, size), Vector2.Zero);
        float x = -width / 2f;
        foreach (var g in glyphs)
        {
            float w = WidthOf(g, size);
            Build(g, row, size, new Vector2(x + w / 2f, 0f));
            x += w + gap;
        }
        return row;
    }

    /// <summary>One glyph, <paramref name="size"/> units high, its centre at <paramref name="position"/> in its parent.</summary>
    public static RectTransform Build(Glyph glyph, Transform parent, float size, Vector2 position)
    {
        var box = UiKit.Rect(glyph.ToString(), parent, UiKit.Centre, new Vector2(WidthOf(glyph, size), size), position);
        switch (glyph)
        {
            case Glyph.A: Disc(box, size, new Color(0.18f, 0.62f, 0.28f), "A"); break;
            case Glyph.B: Disc(box, size, new Color(0.80f, 0.20f, 0.20f), "B"); break;
            case Glyph.X: Disc(box, size, new Color(0.18f, 0.42f, 0.85f), "X"); break;
            case Glyph.Y: Disc(box, size, new Color(0.80f, 0.62f, 0.05f), "Y", dark: true); break;
            case Glyph.LB or Glyph.RB or Glyph.LT or Glyph.RT: KeyCap(box, size, glyph.ToString()); break;
            case Glyph.Start:
                KeyCap(box, size, "");
                for (int i = -1; i <= 1; i++) Bar(box, new Vector2(size * 0.6f, size * 0.09f), new Vector2(0, i * size * 0.2f));
                break;
            case Glyph.Select:
                KeyCap(box, size, "");
                Square(box, size * 0.36f, new Vector2(-size * 0.09f, size * 0.08f));
                Square(box, size * 0.36f, new Vector2(size * 0.09f, -size * 0.08f));
                break;
            case Glyph.DPad:
                Bar(box, new Vector2(size * 0.96f, size * 0.34f), Vector2.Zero, Cap, Edge);
                Bar(box, new Vector2(size * 0.34f, size * 0.96f), Vector2.Zero, Cap, Edge);
                Bar(box, new Vector2(size * 0.3f, size * 0.3f), Vector2.Zero, Cap);
                break;
            case Glyph.Stick:
                Disc(box, size, Cap, "L");
                var ring = UiKit.Fill("Ring", box, size * 0.1f).gameObject.AddComponent<Image>();
                ring.color = Edge;
                ring.cornerRadius = size * 0.4f;
                ring.outlineWidth = MathF.Max(2f, size * 0.06f);
                ring.raycastTarget = false;
                break;
        }
        return box;
    }

    static void Disc(RectTransform box, float size, Color face, string letter, bool dark = false)
    {
        var disc = UiKit.FillPanel("Face", box, face, size / 2f);
        disc.raycastTarget = false;
        var edge = UiKit.FillPanel("Edge", box, Edge, size / 2f);
        edge.outlineWidth = MathF.Max(2f, size * 0.06f);
        edge.raycastTarget = false;
        if (letter.Length > 0) UiKit.Label("Letter", box, letter, (int)MathF.Round(size * 0.62f), dark ? UiPalette.TextDark : UiPalette.Text);
    }

    static void KeyCap(RectTransform box, float size, string label)
    {
        var cap = UiKit.FillPanel("Face", box, Cap, size * 0.3f);
        cap.raycastTarget = false;
        var edge = UiKit.FillPanel("Edge", box, Edge, size * 0.3f);
        edge.outlineWidth = MathF.Max(2f, size * 0.06f);
        edge.raycastTarget = false;
        if (label.Length > 0) UiKit.Label("Label", box, label, (int)MathF.Round(size * 0.5f), UiPalette.Text);
    }

    static void Bar(RectTransform box, Vector2 size, Vector2 position, Color? color = null, Color? outline = null)
    {
        var bar = UiKit.Panel("Bar", box, UiKit.Centre, size, position, color ?? UiPalette.Text, MathF.Min(size.X, size.Y) * 0.3f);
        bar.raycastTarget = false;
        if (outline is not { } o) return;
        var edge = UiKit.Panel("Bar Edge", box, UiKit.Centre, size, position, o, MathF.Min(size.X, size.Y) * 0.3f);
        edge.outlineWidth = MathF.Max(2f, MathF.Min(size.X, size.Y) * 0.15f);
        edge.raycastTarget = false;
    }

    static void Square(RectTransform box, float side, Vector2 position)
    {
        var square = UiKit.Panel("Square", box, UiKit.Centre, new Vector2(side, side), position, Edge, side * 0.15f);
        square.outlineWidth = MathF.Max(2f, side * 0.15f);
        square.raycastTarget = false;
    }
}
