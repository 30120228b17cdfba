using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.Language;

/// <summary>"--language NAME" on the command line: the game starts in that language and keeps it, as if chosen in the settings.</summary>
public static class LanguageOption
{
    public const string Option = "--language";

    /// <summary>Reads and removes the option; throws naming a language the game does not offer. The choice is applied by <see cref="Apply"/>.</summary>
    public static string[] Take(IReadOnlyList<string> args, List<Action>? later = null)
    {
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != Option) { rest.Add(args[i]); continue; }
            string name = i + 1 < args.Count ? args[++i] : "";
            if (!Multilanguage.TryParseName(name, out var language) || !Multilanguage.IsLanguageActive(language))
                throw new ArgumentException($"{Option} wants one of {string.Join(", ", MultilanguageSettings.Shipped.ActiveLanguages().Select(Multilanguage.NameOf))}, not '{name}'");
            if (later != null) later.Add(() => Chosen = language);
            else Chosen = language;
        }
        return rest.ToArray();
    }

    public static ProjectLanguages? Chosen { get => ThisGame.Chosen; private set => ThisGame.Chosen = value; }

    /// <summary>Switches to the language asked for, once the preferences (the data folder) are known.</summary>
    public static void Apply()
    {
        if (Chosen is { } language) Multilanguage.ChangeLanguage(language);
    }

    static LanguageOptionState ThisGame => GameSession.Current.Part<LanguageOptionState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class LanguageOptionState
    {
        public ProjectLanguages? Chosen;
    }
}
