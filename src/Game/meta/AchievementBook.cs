namespace Glintwhistle.Game.Meta;

/// <summary>
/// Progress of the achievements, by database id (city c owns ids 19 × c to 19 × c + 18), kept in
/// memory. An achievement without a required amount never unlocks.
/// </summary>
public sealed class AchievementBook
{
    public const int PerCity = 19;

    readonly Dictionary<int, double> progress = new();
    readonly Dictionary<int, double> required = new();
    readonly HashSet<int> unlocked = new();

    /// <summary>The database id of a city achievement.</summary>
    public static int IdOf(int cityId, CityAchievement achievement) => cityId * PerCity + (int)achievement;

    /// <summary>Sets the amount at which an achievement unlocks.</summary>
    public void SetRequiredState(int achievementID, double requiredState) => required[achievementID] = requiredState;

    public void IncrementProgress(int achievementID, double value)
    {
        if (unlocked.Contains(achievementID)) return;
        progress.TryGetValue(achievementID, out double current);
        current += value;
        progress[achievementID] = current;
        UnlockIfReached(achievementID, current);
    }

    public void SetProgress(int achievementID, int value)
    {
        if (unlocked.Contains(achievementID)) return;
        progress[achievementID] = value;
        UnlockIfReached(achievementID, value);
    }

    /// <summary>Raises the progress to <paramref name="value"/> unless it is already higher or the achievement is unlocked.</summary>
    public void RaiseTo(int achievementID, int value)
    {
        if (!IsAchievementUnlocked(achievementID) && value > GetProgress(achievementID)) SetProgress(achievementID, value);
    }

    public void UnlockAchievement(int achievementID) => unlocked.Add(achievementID);

    public bool IsAchievementUnlocked(int achievementID) => unlocked.Contains(achievementID);

    public double GetProgress(int achievementID) => progress.TryGetValue(achievementID, out double v) ? v : 0;

    void UnlockIfReached(int achievementID, double current)
    {
        if (required.TryGetValue(achievementID, out double need) && need <= current) unlocked.Add(achievementID);
    }
}
