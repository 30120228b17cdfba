using Glintwhistle.Game.Online;
namespace Glintwhistle.Game.Core;

// Contests, leaderboard standing and the player's name.
public sealed partial class Saves
{
    string? username;

    /// <summary>The contests the player can see now, from the last load.</summary>
    public List<Contest> AvailableEvents { get; set; } = new();

    /// <summary>The contest of the event city being played; null in a regular city.</summary>
    public Contest? CurrentContest { get; set; }

    /// <summary>The cached name; setting it also writes it to the database.</summary>
    public string? Username
    {
        get => username;
        set
        {
            username = value;
            if (value != null) Database?.SetUsername(value);
        }
    }

    public async Task<string?> GetUserName() => await RequireDatabase().GetUsername();

    public void DeleteUserData() => Database?.DeleteUserData();

    /// <summary>Announced and running contests for everyone; finished ones only for entrants who have not collected.</summary>
    public async Task<List<Contest>> CalculateAvailableEvents()
    {
        var db = RequireDatabase();
        var result = new List<Contest>();
        foreach (var contest in db.Contests.All.ToList())
        {
            var now = Now;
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

    public List<Contest> GetAvailableEvents()
    {
        AvailableEvents.RemoveAll(c => c.gotReward);
        return AvailableEvents;
    }

    public void EnterEvent(Contest contest)
    {
        Database?.Contests.SetUserContestData(contest, new UserContestData { score = 0, gotReward = false });
        contest.userEntered = true;
        contest.gotReward = false;
    }

    public void SetUserScore(double score)
    {
        if (CurrentContest == null) return;
        Database?.Contests.SetUserScore(CurrentContest, score);
    }

    public void GetReward(Contest contest) => Database?.Contests.GetReward(contest);

    /// <summary>0 for the leader to 1 for the last; a player without an entry counts as last.</summary>
    public async Task<float> GetPlaceAtLeaderboard(Contest contest)
    {
        float place = await RequireDatabase().Contests.GetPlaceAtLeaderboard(contest);
        return place < 0 ? 1f : place;
    }

    public async Task<List<LeaderboardData>> GetLeaderboardData(Contest contest)
        => await RequireDatabase().Contests.GetLeaderboard(contest) ?? new List<LeaderboardData>();
}
