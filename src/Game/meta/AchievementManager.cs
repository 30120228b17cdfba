using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.Meta;

/// <summary>
/// The player's achievement progress for the whole run, under its usual names. Progress belongs to
/// the player rather than to a city scene, so one book serves every scene; it is read from the
/// device the first time it is needed and each city is handed it when it is built.
/// </summary>
public static class AchievementManager
{
    public const int PerCity = AchievementBook.PerCity;
    public const string FILE_NAME = AchievementBook.FileName;


    /// <summary>The run's book, read from "Achievements.dat" on first use.</summary>
    public static AchievementBook Book => ThisGame.book ??= AchievementBook.Load(AchievementsDatabase.Shipped);

    public static int IdOf(int cityId, CityAchievement achievement) => AchievementBook.IdOf(cityId, achievement);
    public static void SetRequiredState(int achievementID, double requiredState) => Book.SetRequiredState(achievementID, requiredState);
    public static void IncrementProgress(int achievementID, double value) => Book.IncrementProgress(achievementID, value);
    public static void SetProgress(int achievementID, int value) => Book.SetProgress(achievementID, value);
    public static void UnlockAchievement(int achievementID) => Book.UnlockAchievement(achievementID);
    public static void ForgetAchievement(int achievementID) => Book.ForgetAchievement(achievementID);
    public static bool IsAchievementUnlocked(int achievementID) => Book.IsAchievementUnlocked(achievementID);
    public static double GetProgress(int achievementID) => Book.GetProgress(achievementID);

    /// <summary>Writes the book when it changed since the last write; never throws.</summary>
    public static void SaveIfRequired()
    {
        if (ThisGame.book is { IsRequiredSave: true }) ThisGame.book.Save();
    }

    /// <summary>
    /// Puts <paramref name="entries"/> in place of this device's progress, as an imported save
    /// brings them, and writes them at once; false, logged, when the disk refuses.
    /// </summary>
    public static bool Replace(IEnumerable<AchievementSave> entries)
    {
        ThisGame.book = AchievementBook.FromEntries(AchievementsDatabase.Shipped, entries);
        return ThisGame.book.Save();
    }

    /// <summary>Forgets the book in memory; the next use reads the device file again, as a restart would.</summary>
    public static void Reset() => ThisGame.book = null;

    static AchievementManagerState ThisGame => GameSession.Current.Part<AchievementManagerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class AchievementManagerState
    {
        public AchievementBook? book;
    }
}
