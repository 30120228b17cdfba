using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Globalization;

namespace Glintwhistle.Game.Language;

/// <summary>
/// The interface language's names: each reads the running game's <see cref="Words"/> (its
/// session's), which chooses the language, loads its tables, fonts and clips and tells listeners of
/// a change; code that has its session reads <c>Session.Words</c> instead. The rest here is about
/// languages themselves: their file names, tables and letters. Word tables are
/// data/language/text/ followed by the language's name and ".txt". As a component it makes sure the
/// language is chosen when its scene starts.
/// </summary>
public sealed class Multilanguage : SceneSingleton<Multilanguage>
{
    public const string TEXT_PATH = "language/text/", AUDIO_PATH = "language/audio/", FONT_PATH = "language/fonts/";
    public const string PREFS_KEY_NAME = LocalPreferences.LanguageKey;
    public static readonly IReadOnlyList<string> REQUIRED_FONTS = new[] { "default" };

    public static readonly IReadOnlyDictionary<ProjectLanguages, ProjectLanguages> linkLanguages = new Dictionary<ProjectLanguages, ProjectLanguages>
    {
        [ProjectLanguages.Belarusian] = ProjectLanguages.Russian,
        [ProjectLanguages.Catalan] = ProjectLanguages.Spanish,
        [ProjectLanguages.Chinese] = ProjectLanguages.ChineseSimplified,
    };

    static Words Current => GameSession.Current.Words;

    public static ProjectLanguages CurrentLanguage { get => Current.CurrentLanguage; set => Current.ChangeLanguage(value); }

    protected override void Awake() => this.Session.Words.EnsureChosen();

    /// <summary>The text of <paramref name="key"/> in the language in use; the empty key gives the empty text, an unknown key gives the key itself (reported once).</summary>
    public static string GetWord(string key) => string.IsNullOrEmpty(key) ? "" : Current.Get(key);

    /// <summary>The word of <paramref name="key"/> with its {0}, {1}… filled in, for the services not yet handed their session; the rest read <c>Session.Words.Format</c>.</summary>
    public static string Format(string key, params object[] values) => Current.Format(key, values);

    public static AudioClip? GetAudio(string key) => Current.GetAudio(key);

    /// <summary>The loaded font of that name in the language in use, or none.</summary>
    public static Font? GetFont(string name) => Current.GetFont(name);

    /// <summary><paramref name="language"/>'s font <paramref name="name"/>, or the default language's when it has none.</summary>
    public static Font? GetFont(string name, ProjectLanguages language) => Current.GetFont(name, language);

    public void SetLanguage(ProjectLanguages language) => this.Session.Words.ChangeLanguage(language);

    public static bool IsLanguageActive(ProjectLanguages language) => (GameSession.CurrentOrNull?.WordsIfMade?.Settings ?? MultilanguageSettings.Shipped).IsLanguageActive(language);

    /// <summary>The word table of <paramref name="language"/>; a language without a file has none.</summary>
    public static Dictionary<string, string> GetWords(ProjectLanguages language)
    {
        var name = NameOf(language);
        return WordTable.Load(DataFolder.File(TEXT_PATH + name + ".txt"), TEXT_PATH + name + ".txt");
    }

    /// <summary>The name the files of a language use: the enumeration's, with "Hungarian" for the value spelt two ways.</summary>
    public static string NameOf(ProjectLanguages language)
        => language == ProjectLanguages.Hungarian ? "Hungarian" : Enum.IsDefined(language) ? language.ToString() : ((int)language).ToString(CultureInfo.InvariantCulture);

    /// <summary>A language by its name, ignoring case; numbers are not names.</summary>
    public static bool TryParseName(string? name, out ProjectLanguages language)
    {
        language = ProjectLanguages.Unknown;
        if (string.IsNullOrWhiteSpace(name) || !name.All(char.IsAsciiLetter)) return false;
        return Enum.TryParse(name, ignoreCase: true, out language);
    }

    /// <summary>Every character of <paramref name="language"/>'s word table, so its font loads those and no more.</summary>
    public static IEnumerable<int> CodepointsUsedBy(ProjectLanguages language)
    {
        var set = new HashSet<int>();
        foreach (var word in GetWords(language).Values) set.UnionWith(Font.CodepointsOf(word));
        return set;
    }

    /// <summary>The key of a language's name written in that language, for the language menu.</summary>
    public const string LanguageNameKey = "language_name";
}
