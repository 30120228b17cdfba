using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Every other value the game keeps on this device rather than in the cloud save, with its key
/// and default in one place: sign-in links, language, the daily reward, confirmed hints, each
/// city's manager upgrade level and the chest room's first launch.
/// </summary>
public static class LocalPreferences
{
    public const string ManagerLevelSuffix = ":ManagerLevel";
    public const string HintPrefix = "Hint:";
    public const string LanguageKey = "settings.Language";
    public const string AuthGoogleKey = "authGoogle";
    public const string AuthAppleKey = "authApple";
    public const string AuthPasswordKey = "authPassword";
    public const string DailyRewardDateKey = "dailyRewardDate";
    public const string DailyRewardStateKey = "dailyRewardState";
    public const string ChestRoomLaunchedKey = "chestRoomLaunched";
    public const string MoneyNotationKey = "settings.MoneyNotation";

    public static string ManagerLevelKey(string citySceneName) => citySceneName + ManagerLevelSuffix;
    public static string HintKey(string hintId) => HintPrefix + hintId;

    public static int GetManagerLevel(string citySceneName) => PlayerPrefs.GetInt(ManagerLevelKey(citySceneName), 1);
    public static void SetManagerLevel(string citySceneName, int level) => PlayerPrefs.SetInt(ManagerLevelKey(citySceneName), level);

    public static bool IsHintConfirmed(string hintId) => PlayerPrefs.GetInt(HintKey(hintId), 0) == 1;
    public static void ConfirmHint(string hintId) => PlayerPrefs.SetInt(HintKey(hintId), 1);

    public static bool HasLanguage => PlayerPrefs.HasKey(LanguageKey);
    public static int GetLanguage(int fallback) => PlayerPrefs.GetInt(LanguageKey, fallback);
    public static void SetLanguage(int language) => PlayerPrefs.SetInt(LanguageKey, language);

    public static bool IsLinked(string authKey) => PlayerPrefs.GetInt(authKey, 0) == 1;
    public static void SetLinked(string authKey, bool linked) => PlayerPrefs.SetInt(authKey, linked ? 1 : 0);

    public static string GetDailyRewardDate() => PlayerPrefs.GetString(DailyRewardDateKey, "0");
    public static void SetDailyRewardDate(string stamp) => PlayerPrefs.SetString(DailyRewardDateKey, stamp);
    public static int GetDailyRewardState() => PlayerPrefs.GetInt(DailyRewardStateKey, -1);
    public static void SetDailyRewardState(int state) => PlayerPrefs.SetInt(DailyRewardStateKey, state);

    /// <summary>The notation the player chose on this device; the letter suffixes when none was chosen or the stored value is unknown.</summary>
    public static MoneyNotation GetMoneyNotation()
    {
        var stored = (MoneyNotation)PlayerPrefs.GetInt(MoneyNotationKey, (int)MoneyNotation.Suffixes);
        return Enum.IsDefined(stored) ? stored : MoneyNotation.Suffixes;
    }

    /// <summary>Has <paramref name="style"/> write every money text in <paramref name="notation"/> from now on, and on this device's next runs.</summary>
    public static void SetMoneyNotation(MoneyStyle style, MoneyNotation notation)
    {
        style.Notation = notation;
        PlayerPrefs.SetInt(MoneyNotationKey, (int)notation);
    }

    /// <summary>Puts the stored notation in use in <paramref name="style"/>; the desktop program does this once its data folder is known.</summary>
    public static void ApplyMoneyNotation(MoneyStyle style) => style.Notation = GetMoneyNotation();

    public static bool WasChestRoomLaunched() => PlayerPrefs.GetInt(ChestRoomLaunchedKey, 0) == 1;
    public static void MarkChestRoomLaunched() => PlayerPrefs.SetInt(ChestRoomLaunchedKey, 1);
}
