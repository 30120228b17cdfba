using Glintwhistle.Engine;
using Glintwhistle.Services;
using System.Globalization;

namespace Glintwhistle.Game.Language;

/// <summary>
/// The interface language of one game: the word table, the fonts and the voiced clips of the
/// language in use. The language is chosen once per preference store (a run of the game, or a
/// test's data folder): the stored "settings.Language" wins, otherwise the desktop locale mapped to
/// one of the game's languages, and a language the settings do not enable falls back to their
/// default. Changing the language stores it, reloads the tables and then tells every listener, so
/// live texts re-fill. The game's session holds one; <see cref="Multilanguage"/>'s names read the
/// running game's.
/// </summary>
public sealed class Words
{
    readonly GameLoop loop;
    ProjectLanguages currentLanguage = ProjectLanguages.Unknown;
    Dictionary<string, string> loadedWords = new(StringComparer.Ordinal);
    Dictionary<string, AudioClip> loadedAudio = new(StringComparer.Ordinal);
    Dictionary<string, Font> loadedFonts = new(StringComparer.Ordinal);
    PreferenceStore? chosenFor;
    MultilanguageSettings? settingsOverride;
    MultilanguageSettings? fontsMadeFor, nameFontsMadeFor;
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    // One font object per language and name, so a window loads each once.
    readonly Dictionary<(ProjectLanguages, string), Font?> madeFonts = new();
    readonly Dictionary<string, Font> nameFonts = new(StringComparer.Ordinal);

    public Words(GameLoop loop) => this.loop = loop ?? throw new ArgumentNullException(nameof(loop));

    /// <summary>Counts the languages loaded so far, so a text that caches its words knows when to remake them.</summary>
    public int Version { get; private set; }

    /// <summary>Run after every change of language, once its tables are loaded.</summary>
    public event Action? LanguageChanged;

    /// <summary>Where the device's locale comes from, which a first start maps to a language; the system's unless a test puts a fixed one here.</summary>
    public ILocaleService Locale { get; set; } = SystemLocale.Instance;

    /// <summary>The shipped language settings, or the ones a test handed over.</summary>
    public MultilanguageSettings Settings
    {
        get => settingsOverride ?? MultilanguageSettings.Shipped;
        set { settingsOverride = value; chosenFor = null; }
    }

    public ProjectLanguages CurrentLanguage
    {
        get { EnsureChosen(); return currentLanguage; }
        set => ChangeLanguage(value);
    }

    /// <summary>The words of the language in use, by key.</summary>
    public IReadOnlyDictionary<string, string> Loaded { get { EnsureChosen(); return loadedWords; } }

    PreferenceStore Preferences => loop.Storage.Preferences;

    /// <summary>The text of <paramref name="key"/> in the language in use; the empty key gives the empty text, an unknown key gives the key itself (reported once).</summary>
    public string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        EnsureChosen();
        if (loadedWords.TryGetValue(key, out var word)) return word;
        if (reportedMissing.Add(Multilanguage.NameOf(currentLanguage) + "/" + key))
            Log.Warning($"[Multilanguage]: no word \"{key}\" in {Multilanguage.NameOf(currentLanguage)}");
        return key;
    }

    /// <summary>The word of <paramref name="key"/> with its {0}, {1}… filled in; numbers are formatted by the caller in the game's own format.</summary>
    public string Format(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, Get(key), values);

    public AudioClip? GetAudio(string key)
    {
        EnsureChosen();
        return loadedAudio.TryGetValue(key, out var clip) ? clip : null;
    }

    /// <summary>The loaded font of that name in the language in use, or none.</summary>
    public Font? GetFont(string name)
    {
        EnsureChosen();
        return loadedFonts.TryGetValue(name, out var font) ? font : null;
    }

    /// <summary><paramref name="language"/>'s font <paramref name="name"/>, or the default language's when it has none.</summary>
    public Font? GetFont(string name, ProjectLanguages language)
    {
        var settings = Settings;
        if (!ReferenceEquals(fontsMadeFor, settings)) { madeFonts.Clear(); fontsMadeFor = settings; }
        if (madeFonts.TryGetValue((language, name), out var made)) return made;
        var file = settings.FontFile(language, name) ?? settings.FontFile(settings.DefaultLanguage, name);
        made = file == null ? null : new Font(name, DataFolder.File(file), Multilanguage.CodepointsUsedBy(language));
        madeFonts[(language, name)] = made;
        return made;
    }

    public void ChangeLanguage(ProjectLanguages language)
    {
        EnsureChosen();
        SetLanguageNow(language);
    }

    /// <summary>Tells the listeners to lay out their words again, as after a change of language (the text size changed).</summary>
    public void RelayOut() => LanguageChanged?.Invoke();

    public bool IsLanguageActive(ProjectLanguages language) => Settings.IsLanguageActive(language);

    /// <summary>The language the game starts in: stored, else the device's (linked), else the default.</summary>
    public ProjectLanguages ChooseStartLanguage()
    {
        ProjectLanguages language;
        var prefs = Preferences;
        if (prefs.HasKey(Multilanguage.PREFS_KEY_NAME))
            language = (ProjectLanguages)prefs.GetInt(Multilanguage.PREFS_KEY_NAME);
        else
        {
            language = LangUtils.GetSystemLanguage(Locale);
            if (Multilanguage.linkLanguages.TryGetValue(language, out var linked)) language = linked;
        }
        return IsLanguageActive(language) ? language : Settings.DefaultLanguage;
    }

    /// <summary>Chooses the language for a fresh preference store (a new run); does nothing once chosen.</summary>
    internal void EnsureChosen()
    {
        var store = Preferences;
        if (ReferenceEquals(chosenFor, store)) return;
        chosenFor = store;
        currentLanguage = ProjectLanguages.Unknown;
        SetLanguageNow(ChooseStartLanguage());
    }

    void SetLanguageNow(ProjectLanguages language)
    {
        if (!IsLanguageActive(language)) return;
        Log.Info("[Multilanguage]: Selected language - " + Multilanguage.NameOf(language));
        Preferences.SetInt(Multilanguage.PREFS_KEY_NAME, (int)language);
        currentLanguage = language;
        LoadResources(language);
        Version++;
        LanguageChanged?.Invoke();
    }

    void LoadResources(ProjectLanguages language)
    {
        loadedWords = Multilanguage.GetWords(language);
        Log.Info("[Multilanguage]: Loaded " + loadedWords.Count + " words!");
        loadedAudio = LoadAudio(language);
        Log.Info("[Multilanguage]: Loaded " + loadedAudio.Count + " audio files!");
        loadedFonts = new Dictionary<string, Font>(StringComparer.Ordinal);
        foreach (var name in Multilanguage.REQUIRED_FONTS)
        {
            var font = GetFont(name, language);
            if (font != null) loadedFonts[name] = font;
        }
        // The interface draws every text with the language's default font.
        loop.InterfaceFont = loadedFonts.GetValueOrDefault("default");
    }

    static Dictionary<string, AudioClip> LoadAudio(ProjectLanguages language)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var dir = DataFolder.File(Multilanguage.AUDIO_PATH + Multilanguage.NameOf(language));
        if (!Directory.Exists(dir)) return clips;
        foreach (var file in Directory.EnumerateFiles(dir, "*.wav").Order(StringComparer.Ordinal))
        {
            try { clips[Path.GetFileNameWithoutExtension(file)] = WavFile.Read(file); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Log.Warning($"[Multilanguage]: {Multilanguage.AUDIO_PATH}{Multilanguage.NameOf(language)}/{Path.GetFileName(file)} is not a clip the game can play ({e.Message})");
            }
        }
        return clips;
    }

    /// <summary>
    /// A font that draws <paramref name="language"/>'s own name whatever language is in use: one
    /// per font file, holding the letters of every language name drawn with that file.
    /// </summary>
    public Font? LanguageNameFont(ProjectLanguages language)
    {
        var settings = Settings;
        if (!ReferenceEquals(nameFontsMadeFor, settings)) { nameFonts.Clear(); nameFontsMadeFor = settings; }
        var file = settings.FontFile(language, "default") ?? settings.FontFile(settings.DefaultLanguage, "default");
        if (file == null) return null;
        if (nameFonts.TryGetValue(file, out var made)) return made;
        var letters = new HashSet<int>();
        foreach (var other in settings.ActiveLanguages())
            if ((settings.FontFile(other, "default") ?? settings.FontFile(settings.DefaultLanguage, "default")) == file
                && Multilanguage.GetWords(other).TryGetValue(Multilanguage.LanguageNameKey, out var own))
                letters.UnionWith(Font.CodepointsOf(own));
        made = new Font("language names", DataFolder.File(file), letters);
        nameFonts[file] = made;
        return made;
    }
}
