namespace Glintwhistle.Game.Meta;

/// <summary>
/// Progress of the achievements, by database id (city c owns ids 19 × c to 19 × c + 18). Kept in
/// memory only for now: the achievements file, the database of required amounts and the window
/// come with the achievements screen. An achievement without a required amount never unlocks.
/// </summary>
public static class AchievementManager
{
    public const int PerCity = 19;

    static readonly Dictionary<int, double> progress = new();
    static readonly Dictionary<int, double> required = new();
    static readonly HashSet<int> unlocked = new();

    /// <summary>The database id of a city achievement.</summary>
    public static int IdOf(int cityId, CityAchievement achievement) => cityId * PerCity + (int)achievement;

    /// <summary>Sets the amount at which an achievement unlocks (the achievements database's job later).</summary>
    public static void SetRequiredState(int achievementID, double requiredState) => required[achievementID] = requiredState;

    public static void IncrementProgress(int achievementID, double value)
    {
        if (unlocked.Contains(achievementID)) return;
        progress.TryGetValue(achievementID, out double current);
        current += value;
        progress[achievementID] = current;
        UnlockIfReached(achievementID, current);
    }

    public static void SetProgress(int achievementID, int value)
    {
        if (unlocked.Contains(achievementID)) return;
        progress[achievementID] = value;
        UnlockIfReached(achievementID, value);
    }

    public static void UnlockAchievement(int achievementID) => unlocked.Add(achievementID);

    public static bool IsAchievementUnlocked(int achievementID) => unlocked.Contains(achievementID);

    public static double GetProgress(int achievementID) => progress.TryGetValue(achievementID, out double v) ? v : 0;

    /// <summary>Forgets all progress, as a fresh device would start.</summary>
    public static void Reset()
    {
        progress.Clear();
        required.Clear();
        unlocked.Clear();
    }

    static void UnlockIfReached(int achievementID, double current)
    {
        if (required.TryGetValue(achievementID, out double need) && need <= current) unlocked.Add(achievementID);
    }
}
