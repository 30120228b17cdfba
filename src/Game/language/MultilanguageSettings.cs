namespace Glintwhistle.Game.Language;

/// <summary>
/// The language settings (data/languages.json): which languages the game offers, the one it
/// falls back to, and each language's fonts. A language without a font of some name uses the
/// default language's.
/// </summary>
public sealed class MultilanguageSettings : IDataFile
{
    public const string FileName = "languages.json";

    /// <summary>Language names as in <see cref="ProjectLanguages"/>, in the order the language menu lists them.</summary>
    public string[] activeLanguages = { "English" };
    public string defaultLanguage = "English";
    public LanguageFontFile[] fonts = Array.Empty<LanguageFontFile>();

    List<LanguageCase> cases = new() { new LanguageCase { projectLanguages = ProjectLanguages.English } };
    ProjectLanguages fallback = ProjectLanguages.English;

    // Read once from the shipped data and never changed after, so games side by side share it.
    static MultilanguageSettings? shipped;
    public static MultilanguageSettings Shipped => shipped ??= DataFile.Shipped<MultilanguageSettings>(FileName);

    /// <summary>The enabled languages as read from the file.</summary>
    public IReadOnlyList<LanguageCase> ActiveLanguageCases => cases;
    public ProjectLanguages DefaultLanguage => fallback;

    public bool IsLanguageActive(ProjectLanguages language) => cases.Any(c => c.projectLanguages == language);
    public IReadOnlyList<ProjectLanguages> ActiveLanguages() => cases.Select(c => c.projectLanguages).ToArray();

    /// <summary>The file (under data/) of <paramref name="language"/>'s font <paramref name="name"/>, or null.</summary>
    public string? FontFile(ProjectLanguages language, string name)
        => fonts.FirstOrDefault(f => f.name == name && Multilanguage.TryParseName(f.language, out var l) && l == language)?.file;

    public void Validate(string path)
    {
        if (activeLanguages.Length == 0) throw new DataFileException(path, "activeLanguages", "must name at least one language");
        var list = new List<LanguageCase>();
        for (int i = 0; i < activeLanguages.Length; i++)
        {
            if (!Multilanguage.TryParseName(activeLanguages[i], out var l) || l == ProjectLanguages.Unknown)
                throw new DataFileException(path, $"activeLanguages[{i}]", $"\"{activeLanguages[i]}\" is not a language of the game");
            if (list.Any(c => c.projectLanguages == l)) throw new DataFileException(path, $"activeLanguages[{i}]", $"{activeLanguages[i]} is listed twice");
            list.Add(new LanguageCase { projectLanguages = l });
        }
        if (!Multilanguage.TryParseName(defaultLanguage, out var d) || list.All(c => c.projectLanguages != d))
            throw new DataFileException(path, "defaultLanguage", $"\"{defaultLanguage}\" must be one of the active languages");
        for (int i = 0; i < fonts.Length; i++)
        {
            var f = fonts[i];
            if (!Multilanguage.TryParseName(f.language, out _)) throw new DataFileException(path, $"fonts[{i}].language", $"\"{f.language}\" is not a language of the game");
            if (string.IsNullOrWhiteSpace(f.name)) throw new DataFileException(path, $"fonts[{i}].name", "must name the font (\"default\")");
            if (string.IsNullOrWhiteSpace(f.file) || f.file.Contains("..") || Path.IsPathRooted(f.file))
                throw new DataFileException(path, $"fonts[{i}].file", "must be a file inside the data folder");
            if (!File.Exists(DataFolder.File(f.file))) throw new DataFileException(path, $"fonts[{i}].file", $"{f.file} does not exist");
        }
        if (FontFileIn(d) == null) throw new DataFileException(path, "fonts", $"the default language {defaultLanguage} needs a \"default\" font");
        cases = list;
        fallback = d;

        string? FontFileIn(ProjectLanguages l) => fonts.FirstOrDefault(f => f.name == "default" && Multilanguage.TryParseName(f.language, out var x) && x == l)?.file;
    }
}
