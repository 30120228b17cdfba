using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// The game's TTF font rasterised at several sizes, so text from 12 to 64 pixels is drawn from an
/// atlas at or just above its size and stays crisp. Also the real metrics the UI lays text out with.
/// </summary>
internal sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    /// <summary>Line boxes are this many font sizes tall, for measuring and drawing alike.</summary>
    public const float LineSpacing = 1.2f;

    static readonly int[] AtlasSizes = { 12, 16, 20, 24, 32, 40, 48, 64 };
    // The order the sizes claim room in the interface atlas: the body and button sizes of
    // 1280×720 to 1920×1080 first, so a font too large for all of them keeps those in one batch.
    static readonly int[] AtlasOrder = { 3, 4, 2, 5, 1, 6, 0, 7 };
    // Empty texels around each glyph, so smooth sampling never reaches a neighbour (raylib's own default).
    const int GlyphPadding = 4;
    readonly RL.Font[] atlases;
    // Which sizes have their glyphs in the interface atlas rather than in a texture of their own.
    readonly bool[] shared;
    byte[] utf8 = new byte[512];

    RaylibFont(RL.Font[] atlases, bool[] shared)
    {
        this.atlases = atlases;
        this.shared = shared;
    }

    /// <summary>
    /// The font at <paramref name="path"/> with the common characters and <paramref name="extra"/> ones.
    /// With an <paramref name="atlas"/> each size's glyphs go into it while there is room, so text
    /// is drawn in the same batch as the interface's shapes and pictures.
    /// </summary>
    public static RaylibFont Load(string path, IEnumerable<int>? extra = null, RaylibUiAtlas? atlas = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"the game font is missing: {path}", path);
        var codepoints = extra == null ? Codepoints() : Codepoints().Concat(extra).Distinct().ToArray();
        var file = File.ReadAllBytes(path);
        var atlases = new RL.Font[AtlasSizes.Length];
        var shared = new bool[AtlasSizes.Length];
        var loaded = new bool[AtlasSizes.Length];
        try
        {
            foreach (int i in AtlasOrder)
            {
                atlases[i] = LoadSize(file, path, AtlasSizes[i], codepoints, atlas, out shared[i]);
                loaded[i] = true;
            }
        }
        catch
        {
            var done = Enumerable.Range(0, AtlasSizes.Length).Where(i => loaded[i]).ToArray();
            new RaylibFont(done.Select(i => atlases[i]).ToArray(), done.Select(i => shared[i]).ToArray()).Dispose();
            throw;
        }
        return new RaylibFont(atlases, shared);
    }

    static RL.Font LoadSize(byte[] file, string path, int size, int[] codepoints, RaylibUiAtlas? atlas, out bool inAtlas)
    {
        RL.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = RL.Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, RL.FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"the font {path} could not be loaded at {size} px");
        var font = new RL.Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
        RL.Rectangle* recs = null;
        inAtlas = atlas != null && atlas.TryPlaceGlyphs(glyphs, codepoints.Length, GlyphPadding, out recs);
        if (inAtlas)
        {
            font.Recs = recs;
            font.Texture = atlas!.texture;
            return font;
        }
        // raylib's own packing, into a texture for this size alone.
        var image = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        font.Recs = recs;
        font.Texture = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        if (font.Texture.Id == 0)
        {
            RL.Raylib.UnloadFont(font);
            throw new InvalidDataException($"the font {path} could not be uploaded at {size} px");
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Latin-1, Latin Extended-A, Cyrillic and the symbols the interface uses (€ ✓ × … arrows, stars).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x20AC, 0x2713, 0x2714, 0x2715, 0x2026, 0x2022, 0x00B7, 0x2212, 0x2013, 0x2014,
            0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x25B2, 0x25B6,
            0x25BC, 0x25C0, 0x2605, 0x2606, 0x2764, 0x221E, 0x2264, 0x2265, 0x00D7,
        });
        return list.Distinct().ToArray();
    }

    /// <summary>How many sizes each font is rasterised at.</summary>
    public static int SizeCount => AtlasSizes.Length;

    /// <summary>How many of this font's sizes have their glyphs in the interface atlas.</summary>
    public int SizesInAtlas => shared.Count(s => s);

    RL.Font Pick(float size)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= size - 0.5f) return atlases[i];
        return atlases[^1];
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineSpacing);
        float widest = 0;
        int lines = 0;
        var span = text.AsSpan();
        while (true)
        {
            int nl = span.IndexOf('\n');
            var line = nl < 0 ? span : span[..nl];
            widest = MathF.Max(widest, MeasureLine(line, fontSize));
            lines++;
            if (nl < 0) break;
            span = span[(nl + 1)..];
        }
        return new Vector2(widest, lines * fontSize * LineSpacing);
    }

    public float MeasureLine(ReadOnlySpan<char> line, float fontSize)
    {
        if (line.IsEmpty) return 0;
        fixed (byte* p = Encode(line)) return RL.Raylib.MeasureTextEx(Pick(fontSize), (sbyte*)p, fontSize, 0).X;
    }

    public void DrawLine(ReadOnlySpan<char> line, Vector2 position, float fontSize, RL.Color color)
    {
        if (line.IsEmpty) return;
        fixed (byte* p = Encode(line)) RL.Raylib.DrawTextEx(Pick(fontSize), (sbyte*)p, position, fontSize, 0, color);
    }

    // A reused, zero-terminated UTF-8 copy, so drawing text allocates nothing.
    byte[] Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        for (int i = 0; i < atlases.Length; i++)
        {
            var f = atlases[i];
            if (!shared[i]) { RL.Raylib.UnloadFont(f); continue; }
            // The atlas owns the texture; the glyphs and their places are the font's.
            RL.Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            RL.Raylib.MemFree(f.Recs);
        }
    }
}
