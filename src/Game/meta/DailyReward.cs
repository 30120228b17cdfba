using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using System.Globalization;

namespace Glintwhistle.Game.Meta;

/// <summary>
/// The daily claim cycle, kept in two device preferences: when the last reward was claimed (device
/// clock, seconds since 1970 as decimal text) and which case of the cycle it was. A reward is due
/// a cooldown after the last claim; each claim moves one case on, wrapping after the last; a
/// player away for more than two cooldowns plus the grace time starts the cycle again. At start-up
/// it only logs whether a reward is due and resets a lapsed cycle: nothing in the game claims it.
/// </summary>
public sealed class DailyReward : GameBehaviour, ISceneSingleton<DailyReward>
{
    public const string PREFS_LAST_DATE = LocalPreferences.DailyRewardDateKey;
    public const string PREFS_LAST_STATE = LocalPreferences.DailyRewardStateKey;
    public const string LogTag = "[Daily Reward]: ";

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static DailyReward? instance => ISceneSingleton<DailyReward>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static DailyReward? In(GameLoop? loop) => ISceneSingleton<DailyReward>.In(loop);

    /// <summary>The device clock the cycle reads; tests set a fixed one.</summary>
    public static IClock Clock => GameSession.CurrentOrNull?.Clock ?? SystemClock.Instance;

    DailyRewardSettings? dailyRewardSettings;

    public DailyRewardSettings? DailyRewardSettings => dailyRewardSettings;

    public void Init(DailyRewardSettings settings)
    {
        dailyRewardSettings = settings;
        double last = LastDate(), now = Now;
        Log.Info(LogTag + "Has reward - " + (HasReward() ? "True" : "False"));
        if (now >= last + settings.rewardCooldown && now > last + settings.rewardOffset + 2.0 * settings.rewardCooldown) ResetProgression();
    }

    static double Now => TimeUtils.GetUnixTimestampFromDateTime(Clock.Now);

    static int Cooldown => instance?.dailyRewardSettings?.rewardCooldown ?? 86400;
    static int CaseCount => Math.Max(1, instance?.dailyRewardSettings?.rewardCases.Count ?? 1);

    /// <summary>The time of the last claim; a stored text that is not a number counts as never claimed.</summary>
    static double LastDate()
    {
        string text = LocalPreferences.GetDailyRewardDate();
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double last) && double.IsFinite(last)) return last;
        Log.Warning(LogTag + $"the stored claim time '{text}' is not a number; counting it as no claim");
        return 0;
    }

    public static bool HasReward() => HasReward(Cooldown);
    public static bool HasReward(int rewardCooldown) => LastDate() + rewardCooldown <= Now;

    public static void GetReward() => GetReward(CaseCount);

    /// <summary>Records a claim of the next case now; the caller asks <see cref="HasReward()"/> first.</summary>
    public static void GetReward(int rewardAmount)
    {
        LocalPreferences.SetDailyRewardState(GetNextState(rewardAmount));
        LocalPreferences.SetDailyRewardDate(Now.ToString("R", CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    public static int GetNextState(int rewardAmount) => (LocalPreferences.GetDailyRewardState() + 1) % Math.Max(1, rewardAmount);

    public static int GetCurrentState() => GetCurrentState(CaseCount);
    public static int GetCurrentState(int rewardAmount) => LocalPreferences.GetDailyRewardState() % Math.Max(1, rewardAmount);

    public static void ResetProgression()
    {
        LocalPreferences.SetDailyRewardDate("0");
        LocalPreferences.SetDailyRewardState(-1);
        PlayerPrefs.Save();
    }

    /// <summary>Testing aid: the last claimed case is <paramref name="state"/> and a reward is due at once.</summary>
    public static void SetDebugState(int state, int rewardCooldown)
    {
        LocalPreferences.SetDailyRewardState(state);
        LocalPreferences.SetDailyRewardDate((Now - rewardCooldown).ToString("R", CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>Whole seconds until the next reward is due; 0 once it is.</summary>
    public static int GetTimeToReward(int rewardCooldown) => (int)Math.Max(0, Math.Ceiling(LastDate() + rewardCooldown - Now));
}
