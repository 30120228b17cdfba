namespace Glintwhistle.Game.Ui;

/// <summary>"--language NAME" on the command line: the game starts in that language and keeps it, as if chosen in the settings.</summary>
public static class LanguageOption
{
    public const string Option = "--language";

    /// <summary>Reads and removes the option; throws naming a language the game does not offer. The choice is applied by <see cref="Apply"/>.</summary>
    public static string[] Take(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != Option) { rest.Add(args[i]); continue; }
            string name = i + 1 < args.Count ? args[++i] : "";
            if (!Multilanguage.TryParseName(name, out var language) || !Multilanguage.IsLanguageActive(language))
                throw new ArgumentException($"{Option} wants one of {string.Join(", ", MultilanguageSettings.Shipped.ActiveLanguages().Select(Multilanguage.NameOf))}, not '{name}'");
            Chosen = language;
        }
        return rest.ToArray();
    }

    public static ProjectLanguages? Chosen { get; private set; }

    /// <summary>Switches to the language asked for, once the preferences (the data folder) are known.</summary>
    public static void Apply()
    {
        if (Chosen is { } language) Multilanguage.ChangeLanguage(language);
    }
}
