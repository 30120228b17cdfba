namespace Glintwhistle.Game.Language;

/// <summary>One font of one language in the language settings: its name ("default") and its file under data/.</summary>
public sealed class LanguageFontFile
{
    public string language = "";
    public string name = "";
    public string file = "";
}
