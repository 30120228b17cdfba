namespace Glintwhistle.Game.Meta;

/// <summary>
/// The player's achievement progress for the whole run, under its usual names. Progress belongs to
/// the player rather than to a city scene, so one book serves every scene; each city is handed
/// this book when it is built.
/// </summary>
public static class AchievementManager
{
    public const int PerCity = AchievementBook.PerCity;

    /// <summary>The run's book.</summary>
    public static AchievementBook Book { get; private set; } = new();

    public static int IdOf(int cityId, CityAchievement achievement) => AchievementBook.IdOf(cityId, achievement);
    public static void SetRequiredState(int achievementID, double requiredState) => Book.SetRequiredState(achievementID, requiredState);
    public static void IncrementProgress(int achievementID, double value) => Book.IncrementProgress(achievementID, value);
    public static void SetProgress(int achievementID, int value) => Book.SetProgress(achievementID, value);
    public static void UnlockAchievement(int achievementID) => Book.UnlockAchievement(achievementID);
    public static bool IsAchievementUnlocked(int achievementID) => Book.IsAchievementUnlocked(achievementID);
    public static double GetProgress(int achievementID) => Book.GetProgress(achievementID);

    /// <summary>Forgets all progress, as a fresh device would start.</summary>
    public static void Reset() => Book = new AchievementBook();
}
