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
    public static AchievementBook Book(GameSession game) => ThisGame(game).book ??= AchievementBook.Load(AchievementsDatabase.Shipped);

    public static int IdOf(int cityId, CityAchievement achievement) => AchievementBook.IdOf(cityId, achievement);
    public static void SetRequiredState(GameSession game, int achievementID, double requiredState) => Book(game).SetRequiredState(achievementID, requiredState);
    public static void IncrementProgress(GameSession game, int achievementID, double value) => Book(game).IncrementProgress(achievementID, value);
    public static void SetProgress(GameSession game, int achievementID, int value) => Book(game).SetProgress(achievementID, value);
    public static void UnlockAchievement(GameSession game, int achievementID) => Book(game).UnlockAchievement(achievementID);
    public static void ForgetAchievement(GameSession game, int achievementID) => Book(game).ForgetAchievement(achievementID);
    public static bool IsAchievementUnlocked(GameSession game, int achievementID) => Book(game).IsAchievementUnlocked(achievementID);
    public static double GetProgress(GameSession game, int achievementID) => Book(game).GetProgress(achievementID);

    /// <summary>Writes the book when it changed since the last write; never throws.</summary>
    public static void SaveIfRequired(GameSession game)
    {
        if (ThisGame(game).book is { IsRequiredSave: true } book) book.Save();
    }

    /// <summary>
    /// Puts <paramref name="entries"/> in place of this device's progress, as an imported save
    /// brings them, and writes them at once; false, logged, when the disk refuses.
    /// </summary>
    public static bool Replace(GameSession game, IEnumerable<AchievementSave> entries)
    {
        var book = ThisGame(game).book = AchievementBook.FromEntries(AchievementsDatabase.Shipped, entries);
        return book.Save();
    }

    /// <summary>Forgets the book in memory; the next use reads the device file again, as a restart would.</summary>
    public static void Reset(GameSession game) => ThisGame(game).book = null;

    static AchievementManagerState ThisGame(GameSession game) => game.Part<AchievementManagerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class AchievementManagerState
    {
        public AchievementBook? book;
    }
}
