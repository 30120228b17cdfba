namespace Glintwhistle.Game.Language;

/// <summary>A text's font size in one language, where that language's words need another size.</summary>
public sealed class MultilanguageFontSizeOverride
{
    public ProjectLanguages language;
    public int fontSize;
}
