using Glintwhistle.Engine;
using Glintwhistle.Services;
using System.Globalization;

namespace Glintwhistle.Game.Language;

/// <summary>Which language the device speaks, read from a locale (the game's is its words' <see cref="Words.Locale"/>).</summary>
public static class LangUtils
{
    static readonly string[] MuslimLanguageNames = { "Arabic", "Albanian", "Bengali", "Indonesian", "Kyrgyz", "Kazakh", "Sinhala", "Turkish" };

    /// <summary>
    /// The device language: the locale's system-language name converted by name; failing that,
    /// the locale's language name in English; failing that, English with a warning.
    /// </summary>
    public static ProjectLanguages GetSystemLanguage(ILocaleService locale)
    {
        if (Multilanguage.TryParseName(SystemLanguageName(locale), out var language) && language != ProjectLanguages.Unknown) return language;
        var display = GetDeviceDisplayLanguage(locale);
        if (Multilanguage.TryParseName(display, out language) && language != ProjectLanguages.Unknown)
        {
            Log.Info($"Android language is {display} detected as {Multilanguage.NameOf(language)}");
            return language;
        }
        Log.Warning("[Multilanguage]: Unable to get device language!");
        return ProjectLanguages.English;
    }

    /// <summary>The locale's language named the way system languages are ("ChineseSimplified", "Norwegian", "SerboCroatian"); empty when unknown.</summary>
    public static string SystemLanguageName(ILocaleService locale)
    {
        var culture = Culture(locale);
        if (culture == null) return "";
        string tag = culture.Name;
        string two = culture.TwoLetterISOLanguageName;
        switch (two)
        {
            case "zh":
                bool traditional = tag.Contains("Hant", StringComparison.OrdinalIgnoreCase) || tag.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                    || tag.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || tag.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
                return traditional ? "ChineseTraditional" : "ChineseSimplified";
            case "nb" or "nn" or "no": return "Norwegian";
            case "sr" or "hr" or "bs" or "sh": return "SerboCroatian";
            case "bn": return "Bangla";
        }
        return Neutral(culture).EnglishName;
    }

    /// <summary>The locale's language name in English ("German" for de-AT); empty when the locale names none.</summary>
    public static string GetDeviceDisplayLanguage(ILocaleService locale)
    {
        var culture = Culture(locale);
        return culture == null ? "" : Neutral(culture).EnglishName;
    }

    public static bool IsMuslim(string languageName) => MuslimLanguageNames.Contains(languageName, StringComparer.Ordinal);
    public static bool IsMuslim(ProjectLanguages language) => IsMuslim(Multilanguage.NameOf(language));

    static CultureInfo? Culture(ILocaleService locale)
    {
        var tag = locale.LanguageTag;
        if (string.IsNullOrWhiteSpace(tag)) return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(tag);
            return culture.Equals(CultureInfo.InvariantCulture) ? null : culture;
        }
        catch (CultureNotFoundException) { return null; }
    }

    static CultureInfo Neutral(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && !culture.Parent.Equals(CultureInfo.InvariantCulture)) culture = culture.Parent;
        return culture;
    }
}
