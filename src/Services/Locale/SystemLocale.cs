using System.Globalization;

namespace Glintwhistle.Services;

/// <summary>
/// The desktop's locale: on Linux and macOS the POSIX variables in their order of precedence
/// (LC_ALL, LC_MESSAGES, LANG, with "de_DE.UTF-8" read as "de-DE"), otherwise the user interface
/// culture of the process. "C" and "POSIX" name no language.
/// </summary>
public sealed class SystemLocale : ILocaleService
{
    public static readonly SystemLocale Instance = new();

    public string LanguageTag
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrWhiteSpace(value)) continue;
                return FromPosix(value);
            }
            var culture = CultureInfo.CurrentUICulture;
            return culture == CultureInfo.InvariantCulture ? "" : culture.Name;
        }
    }

    /// <summary>"pt_BR.UTF-8@euro" → "pt-BR"; "C", "POSIX" and "C.UTF-8" → "".</summary>
    public static string FromPosix(string value)
    {
        var tag = value.Trim();
        int cut = tag.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) tag = tag[..cut];
        if (tag is "" or "C" or "POSIX") return "";
        return tag.Replace('_', '-');
    }
}

/// <summary>A locale fixed by the caller, for tests and for a player's command-line choice.</summary>
public sealed class FixedLocale(string languageTag) : ILocaleService
{
    public string LanguageTag { get; } = languageTag ?? "";
}
