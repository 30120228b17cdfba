using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.Language;

/// <summary>"--language NAME" on the command line: the game starts in that language and keeps it, as if chosen in the settings.</summary>
public static class LanguageOption
{
    public const string Option = "--language";

    /// <summary>Puts the option in a program's table; the language asked for goes into <paramref name="launch"/>, and <see cref="Apply"/> switches to it.</summary>
    public static void AddTo(OptionTable table, string group, LaunchChoices launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var offered = MultilanguageSettings.Shipped;
        table.Add(group, Option, "NAME", "start in that language and keep it (" + string.Join(", ", offered.ActiveLanguages().Select(Multilanguage.NameOf)) + "); otherwise the stored choice, then the desktop's locale", name =>
        {
            if (!Multilanguage.TryParseName(name, out var language) || !offered.IsLanguageActive(language))
                throw new ArgumentException($"{Option} wants one of {string.Join(", ", offered.ActiveLanguages().Select(Multilanguage.NameOf))}, not '{name}'");
            launch.Language = language;
        });
    }

    /// <summary>Switches <paramref name="session"/>'s game to the language its launch choices asked for, once the preferences (the data folder) are known.</summary>
    public static void Apply(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (session.Launch.Language is { } language) session.Words.ChangeLanguage(language);
    }
}
