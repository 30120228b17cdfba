using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Globalization;

namespace Glintwhistle.Game.Language;

/// <summary>
/// The interface language: the word table, the fonts and the voiced clips of the language in use.
/// The language is chosen once per preference store (a run of the game, or a test's data folder):
/// the stored "settings.Language" wins, otherwise the desktop locale mapped to one of the game's
/// languages, and a language the settings do not enable falls back to their default. Changing the
/// language stores it, reloads the tables and then tells every listener, so live texts re-fill.
/// Word tables are data/language/text/ followed by the language's name and ".txt".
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

    static ProjectLanguages currentLanguage { get => ThisGame.currentLanguage; set => ThisGame.currentLanguage = value; }
    static Dictionary<string, string> loadedWords { get => ThisGame.loadedWords; set => ThisGame.loadedWords = value; }
    static Dictionary<string, AudioClip> loadedAudio { get => ThisGame.loadedAudio; set => ThisGame.loadedAudio = value; }
    static Dictionary<string, Font> loadedFonts { get => ThisGame.loadedFonts; set => ThisGame.loadedFonts = value; }
    static HashSet<string> reportedMissing => ThisGame.reportedMissing;
    static PreferenceStore? chosenFor { get => ThisGame.chosenFor; set => ThisGame.chosenFor = value; }
    static MultilanguageSettings? settingsOverride { get => GameSession.CurrentOrNull?.Existing<MultilanguageState>()?.settingsOverride; set => ThisGame.settingsOverride = value; }
    // One font object per language and name, so a window loads each once.
    static Dictionary<(ProjectLanguages, string), Font?> madeFonts => ThisGame.madeFonts;
    static MultilanguageSettings? fontsMadeFor { get => ThisGame.fontsMadeFor; set => ThisGame.fontsMadeFor = value; }

    /// <summary>Counts the languages loaded so far, so a text that caches its words knows when to remake them.</summary>
    public static int Version { get => ThisGame.Version; private set => ThisGame.Version = value; }

    /// <summary>Run after every change of language, once its tables are loaded.</summary>
    public static event Action? onLanguageChanged { add => ThisGame.onLanguageChanged += value; remove => ThisGame.onLanguageChanged -= value; }

    /// <summary>The shipped language settings, or the ones a test handed over.</summary>
    public static MultilanguageSettings multilanguageSettings
    {
        get => settingsOverride ?? MultilanguageSettings.Shipped;
        set { settingsOverride = value; chosenFor = null; }
    }

    public static ProjectLanguages CurrentLanguage
    {
        get { EnsureChosen(); return currentLanguage; }
        set => ChangeLanguage(value);
    }

    /// <summary>The words of the language in use, by key.</summary>
    public static IReadOnlyDictionary<string, string> LoadedWords { get { EnsureChosen(); return loadedWords; } }

    protected override void Awake() => EnsureChosen();

    /// <summary>The text of <paramref name="key"/> in the language in use; the empty key gives the empty text, an unknown key gives the key itself (reported once).</summary>
    public static string GetWord(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        EnsureChosen();
        if (loadedWords.TryGetValue(key, out var word)) return word;
        if (reportedMissing.Add(NameOf(currentLanguage) + "/" + key))
            Log.Warning($"[Multilanguage]: no word \"{key}\" in {NameOf(currentLanguage)}");
        return key;
    }

    /// <summary>The word of <paramref name="key"/> with its {0}, {1}… filled in; numbers are formatted by the caller in the game's own format.</summary>
    public static string Format(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, GetWord(key), values);

    public static AudioClip? GetAudio(string key)
    {
        EnsureChosen();
        return loadedAudio.TryGetValue(key, out var clip) ? clip : null;
    }

    /// <summary>The loaded font of that name in the language in use, or none.</summary>
    public static Font? GetFont(string name)
    {
        EnsureChosen();
        return loadedFonts.TryGetValue(name, out var font) ? font : null;
    }

    /// <summary><paramref name="language"/>'s font <paramref name="name"/>, or the default language's when it has none.</summary>
    public static Font? GetFont(string name, ProjectLanguages language)
    {
        var settings = multilanguageSettings;
        if (!ReferenceEquals(fontsMadeFor, settings)) { madeFonts.Clear(); fontsMadeFor = settings; }
        if (madeFonts.TryGetValue((language, name), out var made)) return made;
        var file = settings.FontFile(language, name) ?? settings.FontFile(settings.DefaultLanguage, name);
        made = file == null ? null : new Font(name, DataFolder.File(file), CodepointsUsedBy(language));
        madeFonts[(language, name)] = made;
        return made;
    }

    public static void ChangeLanguage(ProjectLanguages language)
    {
        EnsureChosen();
        SetLanguageNow(language);
    }

    public void SetLanguage(ProjectLanguages language) => ChangeLanguage(language);

    public static bool IsLanguageActive(ProjectLanguages language) => multilanguageSettings.IsLanguageActive(language);

    /// <summary>The word table of <paramref name="language"/>; a language without a file has none.</summary>
    public static Dictionary<string, string> GetWords(ProjectLanguages language)
    {
        var name = NameOf(language);
        return WordTable.Load(DataFolder.File(TEXT_PATH + name + ".txt"), TEXT_PATH + name + ".txt");
    }

    /// <summary>The language the game starts in: stored, else the device's (linked), else the default.</summary>
    public static ProjectLanguages ChooseStartLanguage()
    {
        ProjectLanguages language;
        if (PlayerPrefs.HasKey(PREFS_KEY_NAME))
            language = (ProjectLanguages)PlayerPrefs.GetInt(PREFS_KEY_NAME);
        else
        {
            language = LangUtils.GetSystemLanguage();
            if (linkLanguages.TryGetValue(language, out var linked)) language = linked;
        }
        return IsLanguageActive(language) ? language : multilanguageSettings.DefaultLanguage;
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

    /// <summary>Chooses the language for a fresh preference store (a new run); does nothing once chosen.</summary>
    static void EnsureChosen()
    {
        var store = PlayerPrefs.Store;
        if (ReferenceEquals(chosenFor, store)) return;
        chosenFor = store;
        currentLanguage = ProjectLanguages.Unknown;
        SetLanguageNow(ChooseStartLanguage());
    }

    static void SetLanguageNow(ProjectLanguages language)
    {
        if (!IsLanguageActive(language)) return;
        Log.Info("[Multilanguage]: Selected language - " + NameOf(language));
        PlayerPrefs.SetInt(PREFS_KEY_NAME, (int)language);
        currentLanguage = language;
        LoadResources(language);
        Version++;
        ThisGame.onLanguageChanged?.Invoke();
    }

    static void LoadResources(ProjectLanguages language)
    {
        loadedWords = GetWords(language);
        Log.Info("[Multilanguage]: Loaded " + loadedWords.Count + " words!");
        loadedAudio = LoadAudio(language);
        Log.Info("[Multilanguage]: Loaded " + loadedAudio.Count + " audio files!");
        loadedFonts = new Dictionary<string, Font>(StringComparer.Ordinal);
        foreach (var name in REQUIRED_FONTS)
        {
            var font = GetFont(name, language);
            if (font != null) loadedFonts[name] = font;
        }
        // The interface draws every text with the language's default font.
        Font.Interface = loadedFonts.GetValueOrDefault("default");
    }

    static Dictionary<string, AudioClip> LoadAudio(ProjectLanguages language)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var dir = DataFolder.File(AUDIO_PATH + NameOf(language));
        if (!Directory.Exists(dir)) return clips;
        foreach (var file in Directory.EnumerateFiles(dir, "*.wav").Order(StringComparer.Ordinal))
        {
            try { clips[Path.GetFileNameWithoutExtension(file)] = WavFile.Read(file); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Log.Warning($"[Multilanguage]: {AUDIO_PATH}{NameOf(language)}/{Path.GetFileName(file)} is not a clip the game can play ({e.Message})");
            }
        }
        return clips;
    }

    /// <summary>Every character of <paramref name="language"/>'s word table, so its font loads those and no more.</summary>
    public static IEnumerable<int> CodepointsUsedBy(ProjectLanguages language)
    {
        var set = new HashSet<int>();
        foreach (var word in GetWords(language).Values) set.UnionWith(Font.CodepointsOf(word));
        return set;
    }

    static Dictionary<string, Font> nameFonts => ThisGame.nameFonts;
    static MultilanguageSettings? nameFontsMadeFor { get => ThisGame.nameFontsMadeFor; set => ThisGame.nameFontsMadeFor = value; }

    /// <summary>
    /// A font that draws <paramref name="language"/>'s own name whatever language is in use: one
    /// per font file, holding the letters of every language name drawn with that file.
    /// </summary>
    public static Font? LanguageNameFont(ProjectLanguages language)
    {
        var settings = multilanguageSettings;
        if (!ReferenceEquals(nameFontsMadeFor, settings)) { nameFonts.Clear(); nameFontsMadeFor = settings; }
        var file = settings.FontFile(language, "default") ?? settings.FontFile(settings.DefaultLanguage, "default");
        if (file == null) return null;
        if (nameFonts.TryGetValue(file, out var made)) return made;
        var letters = new HashSet<int>();
        foreach (var other in settings.ActiveLanguages())
            if ((settings.FontFile(other, "default") ?? settings.FontFile(settings.DefaultLanguage, "default")) == file
                && GetWords(other).TryGetValue(LanguageNameKey, out var own))
                letters.UnionWith(Font.CodepointsOf(own));
        made = new Font("language names", DataFolder.File(file), letters);
        nameFonts[file] = made;
        return made;
    }

    /// <summary>The key of a language's name written in that language, for the language menu.</summary>
    public const string LanguageNameKey = "language_name";

    static MultilanguageState ThisGame => GameSession.Current.Part<MultilanguageState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class MultilanguageState
    {
        public ProjectLanguages currentLanguage = ProjectLanguages.Unknown;
        public Dictionary<string, string> loadedWords = new(StringComparer.Ordinal);
        public Dictionary<string, AudioClip> loadedAudio = new(StringComparer.Ordinal);
        public Dictionary<string, Font> loadedFonts = new(StringComparer.Ordinal);
        public PreferenceStore? chosenFor;
        public MultilanguageSettings? settingsOverride;
        public MultilanguageSettings? fontsMadeFor;
        public int Version;
        public Action? onLanguageChanged;
        public MultilanguageSettings? nameFontsMadeFor;
        public readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
        public readonly Dictionary<(ProjectLanguages, string), Font?> madeFonts = new();
        public readonly Dictionary<string, Font> nameFonts = new(StringComparer.Ordinal);
    }
}
