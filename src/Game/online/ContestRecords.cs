using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The contests in the database and the player's part in them: the list of contests, the player's
/// entry (score, reward collected), their standing and the leaderboard's rows. Belongs to the
/// player's records (<see cref="PlayerRecords.Contests"/>), whose database and signed-in player it uses.
/// </summary>
public sealed class ContestRecords
{
    readonly PlayerRecords records;

    public ContestRecords(PlayerRecords records) => this.records = records ?? throw new ArgumentNullException(nameof(records));

    /// <summary>The contests the last load found, each with its data and rewards.</summary>
    public List<Contest> All { get; set; } = new();

    // ---- events -----------------------------------------------------------------------------

    public async Task<bool> LoadEvents()
    {
        var snap = await records.Root.Child(PlayerRecords.EventsKey).GetValueAsync();
        if (snap == null || !snap.Exists) return false;
        All = new List<Contest>();
        foreach (var child in snap.Children)
        {
            try
            {
                var contest = new Contest(child.Key!, () => records.Now);
                var data = child.Child("data");
                if (!data.Exists) throw new InvalidDataException("it has no data");
                contest.SetData(JsonFields.FromJson<ContestData>(data.GetRawJsonValue()!));
                contest.InitRewards(child.Child("rewards"));
                contest.Init(records.Session.Loop);
                All.Add(contest);
            }
            catch (Exception e)
            {
                Log.Error($"[Database]: event {child.Key} was skipped: {e.Message}");
            }
        }
        return true;
    }

    public async Task<UserContestData?> UserEnteredEvent(Contest contest)
    {
        var entry = EntryOf(contest);
        if (entry == null) return null;
        var snap = await entry.GetValueAsync();
        return snap.Exists ? JsonFields.FromJson<UserContestData>(snap.GetRawJsonValue()!) : null;
    }

    public void SetUserContestData(Contest contest, UserContestData data)
    {
        var entry = EntryOf(contest);
        if (entry == null) return;
        PlayerRecords.Forget(entry.SetRawJsonValueAsync(JsonFields.ToJson(data)), "writing the contest entry");
    }

    public void SetUserScore(Contest contest, double score)
    {
        var entry = EntryOf(contest);
        if (entry == null) return;
        PlayerRecords.Forget(entry.Child("score").SetValueAsync(score), "writing the score");
    }

    public void GetReward(Contest contest)
    {
        var entry = EntryOf(contest);
        if (entry != null) PlayerRecords.Forget(entry.Child("gotReward").SetValueAsync(true), "marking the reward collected");
        contest.gotReward = true;
    }

    /// <summary>
    /// events_data/cid/uid. A contest without an id or a user without one has no entry: reading
    /// events_data/uid instead would mix up contests and players.
    /// </summary>
    DatabaseReference? EntryOf(Contest? contest)
    {
        var uid = records.UserId;
        if (uid == null || contest == null || !DatabasePath.IsValidKey(contest.id)) return null;
        return records.Root.Child(PlayerRecords.EventsDataKey).Child(contest.id).Child(uid);
    }

    // ---- leaderboard ------------------------------------------------------------------------

    public async Task<List<LeaderboardData>?> GetLeaderboard(Contest contest)
    {
        Log.Info("[Leaderboard] Before getting score data");
        var snap = await ScoresOf(contest);
        Log.Info("[Leaderboard] After getting score data");
        if (snap == null || !snap.Exists)
        {
            Log.Info("[Leaderboard] Score doesn't exists");
            return null;
        }
        var uid = records.UserId;
        var byScore = snap.Children.Reverse().Select(c => (child: c, score: ScoreOf(c))).ToList();
        // Players on the same score share a place (the number of better scores plus one), as they
        // share a standing; the player stands first among equals, so a tie never hides them.
        int mine = byScore.FindIndex(e => e.child.Key == uid);
        if (mine > 0)
        {
            int first = mine;
            while (first > 0 && byScore[first - 1].score == byScore[mine].score) first--;
            var me = byScore[mine];
            byScore.RemoveAt(mine);
            byScore.Insert(first, me);
        }
        var rows = new List<LeaderboardData>();
        bool metUser = false;
        int place = 0;
        for (int i = 0; i < byScore.Count; i++)
        {
            var (child, score) = byScore[i];
            if (i == 0 || score != byScore[i - 1].score) place = i + 1;
            var row = new LeaderboardData { userId = child.Key ?? "", score = score, place = place, isUser = child.Key == uid };
            metUser |= row.isUser;
            if (i < PlayerRecords.LeaderboardTopRows) { rows.Add(row); continue; }
            if (!metUser) continue;
            rows.Add(row);
            break;
        }

        var names = new List<Task<DataSnapshot>>();
        for (int i = 0; i < rows.Count; i++)
        {
            Log.Info(string.Format("[Leaderboard] Before username task init {0}", i));
            names.Add(records.Root.Child(PlayerRecords.UsersKey).Child(rows[i].userId).Child("name").GetValueAsync());
            Log.Info(string.Format("[Leaderboard] After username task init {0}", i));
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var name = await names[i];
            rows[i].playerName = name.Exists && name.Value is string s && s.Length > 0 ? PlayerRecords.BoundedName(s) : "PLAYER " + (i + 1);
        }
        return rows;
    }

    /// <summary>
    /// The player's standing: their rank over the number of entries minus one, 0 for the leader to
    /// 1 for the last; -1 without an entry. The rank counts the entries with a higher score, so
    /// players on the same score share a standing whatever order their keys put them in.
    /// </summary>
    public async Task<float> GetPlaceAtLeaderboard(Contest contest)
    {
        // Counting needs no order, so the entries are read as they are stored.
        if (contest == null || !DatabasePath.IsValidKey(contest.id)) return -1;
        var snap = await records.Root.Child(PlayerRecords.EventsDataKey).Child(contest.id).GetValueAsync();
        var uid = records.UserId;
        if (snap == null || !snap.Exists || uid == null) return -1;
        var count = StandingCount.Scan(snap.GetRawJsonUtf8()!, uid);
        if (!count.Found) return -1;
        return count.Entries <= 1 ? 0f : count.Above / (float)(count.Entries - 1);
    }

    Task<DataSnapshot?> ScoresOf(Contest contest)
    {
        if (contest == null || !DatabasePath.IsValidKey(contest.id)) return Task.FromResult<DataSnapshot?>(null);
        return records.Root.Child(PlayerRecords.EventsDataKey).Child(contest.id).OrderByChild("score").GetValueAsync()!;
    }

    static double ScoreOf(DataSnapshot entry) => entry.Child("score").Value switch
    {
        long l => l,
        double d => d,
        var other => throw new InvalidDataException($"the score of {entry.Key} is {other ?? "missing"}, not a number"),
    };
}
