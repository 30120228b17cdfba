using Glintwhistle.Engine;
using Glintwhistle.Game.Planet;
using Glintwhistle.Services.Database;
using System.Globalization;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The operators' side of the contests: lists, adds, changes, ends and removes contest
/// definitions under events/, and seeds a contest's scores under events_data/, in whatever
/// database the game uses. Every definition is checked against the cities catalogue before
/// anything is written, and a bad one writes nothing.
/// </summary>
public sealed class ContestBook(IRealtimeDatabase database, CitiesDatabase catalogue)
{
    const string Events = PlayerRecords.EventsKey, Entries = PlayerRecords.EventsDataKey;

    /// <summary>One contest as stored, or why the game would skip it.</summary>
    public sealed record Listed(string Id, ContestDefinition? Contest, string? Problem, int Entries);

    public async Task<List<Listed>> List()
    {
        var events = await database.GetValueAsync(Events);
        var entries = await database.GetValueAsync(Entries);
        var list = new List<Listed>();
        foreach (var child in events.Children)
        {
            int count = entries.Child(child.Key!).ChildrenCount;
            try { list.Add(new Listed(child.Key!, ContestDefinition.FromSnapshot(child), null, count)); }
            catch (Exception e) { list.Add(new Listed(child.Key!, null, e.Message, count)); }
        }
        return list;
    }

    public async Task<ContestDefinition?> Find(string id)
    {
        if (!DatabasePath.IsValidKey(id)) throw new ContestDefinitionException("id", $"'{id}' is not a database key");
        var child = await database.GetValueAsync(Events + "/" + id);
        return child.Exists ? ContestDefinition.FromSnapshot(child) : null;
    }

    /// <summary>Writes a new contest; its id must be new, and must not name old entries either (a save that collected under it would never be paid again).</summary>
    public async Task Add(ContestDefinition contest)
    {
        contest.Validate(catalogue);
        if ((await database.GetValueAsync(Events + "/" + contest.id)).Exists) throw new ContestDefinitionException("id", $"a contest '{contest.id}' exists already; change it or pick another id");
        if ((await database.GetValueAsync(Entries + "/" + contest.id)).Exists) throw new ContestDefinitionException("id", $"'{contest.id}' still has entries from an earlier contest; pick another id");
        await Write(contest);
    }

    /// <summary>Replaces an existing contest's definition; its entries stay.</summary>
    public async Task Change(ContestDefinition contest)
    {
        contest.Validate(catalogue);
        if (!(await database.GetValueAsync(Events + "/" + contest.id)).Exists) throw new ContestDefinitionException("id", $"there is no contest '{contest.id}'");
        await Write(contest);
    }

    /// <summary>Finishes a contest at <paramref name="now"/>: play stops and players collect until its disappear time (moved on by <paramref name="collectFor"/> when that is sooner).</summary>
    public async Task<ContestDefinition> End(string id, DateTime now, TimeSpan collectFor)
    {
        var contest = await Find(id) ?? throw new ContestDefinitionException("id", $"there is no contest '{id}'");
        if (now >= contest.finishTime) throw new ContestDefinitionException("finish", $"'{id}' finished already, at {ContestDefinition.Format(contest.finishTime)}");
        now = Whole(now);
        contest.finishTime = now;
        if (contest.startTime > now) contest.startTime = now;
        if (contest.appearTime > now) contest.appearTime = now;
        // A contest ended before it started still needs a start strictly before its finish.
        if (contest.startTime == now) contest.startTime = contest.appearTime = now.AddSeconds(-1);
        if (contest.disappearTime < now + collectFor) contest.disappearTime = now + collectFor;
        await Change(contest);
        return contest;
    }

    /// <summary>Removes a contest's definition; its entries stay, so its id is never handed out again.</summary>
    public async Task Remove(string id)
    {
        if (await Find(id) == null) throw new ContestDefinitionException("id", $"there is no contest '{id}'");
        await database.RemoveValueAsync(Events + "/" + id);
    }

    /// <summary>One line of a scores file: the player's key, score and, optionally, name.</summary>
    public sealed record ScoreRow(string UserId, double Score, string? Name);

    /// <summary>
    /// Reads "uid,score[,name]" lines (a header line, blank lines and lines starting with '#' are
    /// skipped). Every line is checked before anything is written; the first bad one is named.
    /// </summary>
    public static List<ScoreRow> ParseScores(TextReader csv, string source)
    {
        var rows = new List<ScoreRow>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int lineNumber = 0;
        for (string? line = csv.ReadLine(); line != null; line = csv.ReadLine())
        {
            lineNumber++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var fields = text.Split(',').Select(f => f.Trim()).ToArray();
            string at = $"{source} line {lineNumber}";
            if (rows.Count == 0 && fields.Length >= 2 && fields[1].Equals("score", StringComparison.OrdinalIgnoreCase)) continue;
            if (fields.Length is < 2 or > 3) throw new ContestDefinitionException(at, $"has {fields.Length} fields; write uid,score or uid,score,name (names hold no commas)");
            if (!DatabasePath.IsValidKey(fields[0])) throw new ContestDefinitionException(at, $"'{fields[0]}' is not a player key");
            if (!seen.Add(fields[0])) throw new ContestDefinitionException(at, $"'{fields[0]}' is listed twice");
            if (!double.TryParse(fields[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var score) || !double.IsFinite(score) || score < 0)
                throw new ContestDefinitionException(at, $"'{fields[1]}' is not a score of 0 or more");
            string? name = fields.Length == 3 && fields[2].Length > 0 ? fields[2] : null;
            if (name != null && (name.Length > ContestDefinition.MaxNameLength || name.Any(char.IsControl)))
                throw new ContestDefinitionException(at, $"the name is longer than {ContestDefinition.MaxNameLength} characters or holds a control character");
            rows.Add(new ScoreRow(fields[0], score, name));
        }
        return rows;
    }

    /// <summary>Writes the scores into a contest's entries; an entry that exists keeps its collected flag. Returns how many were written.</summary>
    public async Task<int> ImportScores(string id, IReadOnlyList<ScoreRow> rows)
    {
        if (await Find(id) == null) throw new ContestDefinitionException("id", $"there is no contest '{id}'");
        var existing = await database.GetValueAsync(Entries + "/" + id);
        var writes = new List<Task>();
        foreach (var row in rows)
        {
            string entry = $"{Entries}/{id}/{row.UserId}";
            if (existing.Child(row.UserId).Exists) writes.Add(database.SetValueAsync(entry + "/score", row.Score));
            else writes.Add(database.SetRawJsonValueAsync(entry, JsonFields.ToJson(new UserContestData { score = row.Score, gotReward = false })));
            if (row.Name != null) writes.Add(database.SetValueAsync($"{PlayerRecords.UsersKey}/{row.UserId}/name", row.Name));
        }
        await Task.WhenAll(writes);
        return rows.Count;
    }

    async Task Write(ContestDefinition contest)
    {
        // One write of the whole contest, so a reader never meets new moments with old tiers.
        var rewards = new Dictionary<string, ContestReward>();
        for (int i = 0; i < contest.rewards.Count; i++)
        {
            var tier = contest.rewards[i];
            tier.id = i;
            rewards["tier" + i] = tier;
        }
        var body = "{\"data\":" + JsonFields.ToJson(contest.ToData()) + ",\"rewards\":" + JsonFields.ToJson(rewards) + "}";
        await database.SetRawJsonValueAsync(Events + "/" + contest.id, body);
    }

    static DateTime Whole(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
}
