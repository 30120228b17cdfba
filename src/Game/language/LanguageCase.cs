namespace Glintwhistle.Game.Language;

/// <summary>One entry of the enabled languages.</summary>
public sealed class LanguageCase
{
    public ProjectLanguages projectLanguages;
}
