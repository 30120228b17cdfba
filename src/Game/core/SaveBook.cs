/*
 * Passes each call on to the Saves of whichever session is current at that moment. The session is
 * looked up anew on every call and nothing is cached here, so the same call reaches another save
 * once the current session changes. Code that spans an await should therefore not assume that two
 * calls met the same save.
 */
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The names the game's rules are written in for the running game's save: each reads the
/// <see cref="Saves"/> of the current session. Code that has its session reads that instead.
/// </summary>
public static class SaveBook
{
    public static void Init() => GameSession.Current.Saves.Init();
    /// <summary>
    /// Hands back the task of Saves without awaiting it, so the result, or a failure inside the
    /// task, reaches only a caller that awaits it.
    /// </summary>
    public static Task<bool> Load() => GameSession.Current.Saves.Load();
    public static void ReloadGameSave(Action? action = null) => GameSession.Current.Saves.ReloadGameSave(action);
    public static void SaveGame() => GameSession.Current.Saves.SaveGame();
    public static bool HasConnection() => GameSession.Current.Saves.HasConnection();
    /// <summary>
    /// Can be null, so callers must check before use.
    /// </summary>
    public static PlayerRecords? Database => GameSession.Current.Saves.Database;
    public static string? Username { get => GameSession.Current.Saves.Username; set => GameSession.Current.Saves.Username = value; }
    public static Contest? CurrentContest { get => GameSession.Current.Saves.CurrentContest; set => GameSession.Current.Saves.CurrentContest = value; }
    public static void ResetEventCity(Contest contest, CityData cityData) => GameSession.Current.Saves.ResetEventCity(contest, cityData);
    public static void EnterEvent(Contest contest) => GameSession.Current.Saves.EnterEvent(contest);
    public static void GetReward(Contest contest) => GameSession.Current.Saves.GetReward(contest);
    public static List<Contest> GetAvailableEvents() => GameSession.Current.Saves.GetAvailableEvents();
    public static Task<List<LeaderboardData>> GetLeaderboardData(Contest contest) => GameSession.Current.Saves.GetLeaderboardData(contest);
    public static Task<float> GetPlaceAtLeaderboard(Contest contest) => GameSession.Current.Saves.GetPlaceAtLeaderboard(contest);
    /// <summary>
    /// Takes no contest, unlike EnterEvent and GetReward; which one the score counts for is settled
    /// inside Saves.
    /// </summary>
    public static void SetUserScore(double score) => GameSession.Current.Saves.SetUserScore(score);
    public static void DeleteUserData() => GameSession.Current.Saves.DeleteUserData();
}
