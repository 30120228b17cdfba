namespace Glintwhistle.Engine;

/// <summary>
/// A TTF or OTF font file and the characters the game will draw with it (beyond the Latin and
/// Cyrillic letters and symbols every font of the interface carries), so a window backend rasterises
/// only those. <see cref="Interface"/> is the font every interface text is drawn with; the window's
/// own font serves while it is unset. Changing it swaps the font from the next frame on.
/// </summary>
public sealed class Font
{
    public string name { get; }
    public string path { get; }
    /// <summary>Code points beyond the common set, sorted and without repeats.</summary>
    public IReadOnlyList<int> codepoints { get; }

    public Font(string name, string path, IEnumerable<int>? codepoints = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.name = name ?? "";
        this.path = path;
        this.codepoints = (codepoints ?? Array.Empty<int>()).Where(c => c > 0).Distinct().Order().ToArray();
    }

    /// <summary>The code points of <paramref name="text"/> (surrogate pairs joined).</summary>
    public static IEnumerable<int> CodepointsOf(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else yield return text[i];
        }
    }

    /// <summary>The font of the running loop's interface (set on the loop, <see cref="GameLoop.InterfaceFont"/>); null uses the window's own.</summary>
    public static Font? Interface => GameLoop.CurrentOrNull?.InterfaceFont;

    public override string ToString() => $"{name} ({path}, {codepoints.Count} extra characters)";
}
