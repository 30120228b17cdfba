using Glintwhistle.Game.Online;
namespace Glintwhistle.Game.Core;

// Contests, leaderboard standing and the player's name.
public sealed partial class SaveBook
{
    public static List<Contest> availableEvents { get => ThisGameOnline.availableEvents; set => ThisGameOnline.availableEvents = value; }
    public static string? username => ThisGameOnline.username;

    /// <summary>The contest of the event city being played; null in a regular city.</summary>
    public static Contest? CurrentContest { get => ThisGameOnline.CurrentContest; set => ThisGameOnline.CurrentContest = value; }

    /// <summary>The cached name; setting it also writes it to the database.</summary>
    public static string? Username
    {
        get => username;
        set
        {
            ThisGameOnline.username = value;
            if (value != null) Database?.SetUsername(value);
        }
    }

    public static async Task<string?> GetUserName() => await RequireDatabase().GetUsername();

    public static void DeleteUserData() => Database?.DeleteUserData();

    /// <summary>Announced and running contests for everyone; finished ones only for entrants who have not collected.</summary>
    public static async Task<List<Contest>> CalculateAvailableEvents()
    {
        var db = RequireDatabase();
        var result = new List<Contest>();
        foreach (var contest in db.Contests.All.ToList())
        {
            var now = PlayerRecords.GetCurrentTime();
            if (contest.appearTime <= now && now <= contest.disappearTime)
            {
                var entry = await db.Contests.UserEnteredEvent(contest);
                if (now < contest.finishTime || (entry != null && !entry.gotReward)) result.Add(contest);
                contest.userEntered = entry != null;
                contest.gotReward = entry is { gotReward: true };
            }
            if (!result.Contains(contest)) contest.Unsubscribe();
        }
        return result;
    }

    public static List<Contest> GetAvailableEvents()
    {
        availableEvents.RemoveAll(c => c.gotReward);
        return availableEvents;
    }

    public static void EnterEvent(Contest contest)
    {
        Database?.Contests.SetUserContestData(contest, new UserContestData { score = 0, gotReward = false });
        contest.userEntered = true;
        contest.gotReward = false;
    }

    public static void SetUserScore(double score)
    {
        if (CurrentContest == null) return;
        Database?.Contests.SetUserScore(CurrentContest, score);
    }

    public static void GetReward(Contest contest) => Database?.Contests.GetReward(contest);

    /// <summary>0 for the leader to 1 for the last; a player without an entry counts as last.</summary>
    public static async Task<float> GetPlaceAtLeaderboard(Contest contest)
    {
        float place = await RequireDatabase().Contests.GetPlaceAtLeaderboard(contest);
        return place < 0 ? 1f : place;
    }

    public static async Task<List<LeaderboardData>> GetLeaderboardData(Contest contest)
        => await RequireDatabase().Contests.GetLeaderboard(contest) ?? new List<LeaderboardData>();

    static SaveBookOnlineState ThisGameOnline => GameSession.Current.Part<SaveBookOnlineState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class SaveBookOnlineState
    {
        public List<Contest> availableEvents = new();
        public string? username;
        public Contest? CurrentContest;
    }
}
