using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.Language;

/// <summary>"--language NAME" on the command line: the game starts in that language and keeps it, as if chosen in the settings.</summary>
public static class LanguageOption
{
    public const string Option = "--language";

    /// <summary>Reads and removes the option; throws naming a language the game does not offer. The choice is applied by <see cref="Apply"/>.</summary>
    public static string[] Take(IReadOnlyList<string> args, List<Action>? later = null)
    {
        var table = new OptionTable();
        AddTo(table, "Language", later);
        var rest = new List<string>();
        table.Parse(args, rest);
        return rest.ToArray();
    }

    /// <summary>Puts the option in a program's table.</summary>
    public static void AddTo(OptionTable table, string group, List<Action>? later = null)
    {
        table.Add(group, Option, "NAME", "start in that language and keep it (" + string.Join(", ", MultilanguageSettings.Shipped.ActiveLanguages().Select(Multilanguage.NameOf)) + "); otherwise the stored choice, then the desktop's locale", name =>
        {
            if (!Multilanguage.TryParseName(name, out var language) || !Multilanguage.IsLanguageActive(language))
                throw new ArgumentException($"{Option} wants one of {string.Join(", ", MultilanguageSettings.Shipped.ActiveLanguages().Select(Multilanguage.NameOf))}, not '{name}'");
            if (later != null) later.Add(() => ThisGame.Chosen = language);
            else ThisGame.Chosen = language;
        });
    }

    public static ProjectLanguages? Chosen => ThisGame.Chosen;

    /// <summary>Switches to the language asked for, once the preferences (the data folder) are known.</summary>
    public static void Apply()
    {
        if (Chosen is { } language) Multilanguage.CurrentLanguage = language;
    }

    static LanguageOptionState ThisGame => GameSession.Current.Part<LanguageOptionState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class LanguageOptionState
    {
        public ProjectLanguages? Chosen;
    }
}
