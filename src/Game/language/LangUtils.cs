using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using System.Globalization;

namespace Glintwhistle.Game.Language;

/// <summary>Which language the device speaks, read from the desktop's locale.</summary>
public static class LangUtils
{
    static readonly string[] MuslimLanguageNames = { "Arabic", "Albanian", "Bengali", "Indonesian", "Kyrgyz", "Kazakh", "Sinhala", "Turkish" };

    /// <summary>Where the locale comes from; tests and the command line put a fixed one here.</summary>
    public static ILocaleService Locale { get => ThisGame.Locale; set => ThisGame.Locale = value; }

    /// <summary>
    /// The device language: the locale's system-language name converted by name; failing that,
    /// the locale's language name in English; failing that, English with a warning.
    /// </summary>
    public static ProjectLanguages GetSystemLanguage()
    {
        if (Multilanguage.TryParseName(SystemLanguageName(), out var language) && language != ProjectLanguages.Unknown) return language;
        var display = GetDeviceDisplayLanguage();
        if (Multilanguage.TryParseName(display, out language) && language != ProjectLanguages.Unknown)
        {
            Log.Info($"Android language is {display} detected as {Multilanguage.NameOf(language)}");
            return language;
        }
        Log.Warning("[Multilanguage]: Unable to get device language!");
        return ProjectLanguages.English;
    }

    /// <summary>The locale's language named the way system languages are ("ChineseSimplified", "Norwegian", "SerboCroatian"); empty when unknown.</summary>
    public static string SystemLanguageName()
    {
        var culture = Culture();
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
    public static string GetDeviceDisplayLanguage()
    {
        var culture = Culture();
        return culture == null ? "" : Neutral(culture).EnglishName;
    }

    public static bool IsMuslim(string languageName) => MuslimLanguageNames.Contains(languageName, StringComparer.Ordinal);
    public static bool IsMuslim(ProjectLanguages language) => IsMuslim(Multilanguage.NameOf(language));

    static CultureInfo? Culture()
    {
        var tag = Locale.LanguageTag;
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

    static LangUtilsState ThisGame => GameSession.Current.Part<LangUtilsState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class LangUtilsState
    {
        public ILocaleService Locale = SystemLocale.Instance;
    }
}
