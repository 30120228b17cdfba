using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The names the game's rules are written in for the running game's save: each reads the
/// <see cref="Saves"/> of the current session. Code that has its session reads that instead.
/// </summary>
public static class SaveBook
{
    static Saves Current => GameSession.Current.Saves;

    public static void Init() => Current.Init();
    public static Task<bool> Load() => Current.Load();
    public static void ReloadGameSave(Action? action = null) => Current.ReloadGameSave(action);
    public static void SaveGame() => Current.SaveGame();
    public static bool HasConnection() => Current.HasConnection();
    public static PlayerRecords? Database => Current.Database;
    public static string? Username { get => Current.Username; set => Current.Username = value; }
    public static Contest? CurrentContest { get => Current.CurrentContest; set => Current.CurrentContest = value; }
    public static void ResetEventCity(Contest contest, CityData cityData) => Current.ResetEventCity(contest, cityData);
    public static void EnterEvent(Contest contest) => Current.EnterEvent(contest);
    public static void GetReward(Contest contest) => Current.GetReward(contest);
    public static List<Contest> GetAvailableEvents() => Current.GetAvailableEvents();
    public static Task<List<LeaderboardData>> GetLeaderboardData(Contest contest) => Current.GetLeaderboardData(contest);
    public static Task<float> GetPlaceAtLeaderboard(Contest contest) => Current.GetPlaceAtLeaderboard(contest);
    public static void SetUserScore(double score) => Current.SetUserScore(score);
    public static void DeleteUserData() => Current.DeleteUserData();
}
