using Glintwhistle.Server.Storage;
using StackExchange.Redis;
using System.Globalization;
using System.Text;

namespace Glintwhistle.Server.Leaderboards;

/// <summary>
/// Leaderboards shared by every node: one Redis sorted set per contest. Redis orders equal scores
/// by member, so the member spells the tie-break: the update time counted down from a far
/// future, then the user id with each character mirrored and a closing mark, so that
/// <c>ZREVRANK</c> puts the earlier update and then the smaller id first. A hash maps each player
/// to their current member; a script swaps the two atomically.
/// </summary>
public sealed class RedisLeaderboardIndex(IConnectionMultiplexer redis, string keyPrefix) : ILeaderboardIndex
{
    const long FarFuture = 999_999_999_999_999;
    const char Closing = '\u007f';

    static readonly LuaScript UpsertScript = LuaScript.Prepare(@"
local old = redis.call('HGET', @members, @user)
if old then
  local sep = string.find(old, '|', 1, true)
  if tonumber(string.sub(old, 1, sep - 1)) > tonumber(@updated) then return 0 end
  redis.call('ZREM', @board, string.sub(old, sep + 1))
end
redis.call('ZADD', @board, @score, @member)
redis.call('HSET', @members, @user, @updated .. '|' .. @member)
return 1");

    static readonly LuaScript StandingScript = LuaScript.Prepare(@"
local entry = redis.call('HGET', @members, @user)
if not entry then return false end
local member = string.sub(entry, string.find(entry, '|', 1, true) + 1)
local rank = redis.call('ZREVRANK', @board, member)
if not rank then return false end
return { rank, redis.call('ZCARD', @board), redis.call('ZSCORE', @board, member) }");

    IDatabase Db => redis.GetDatabase();
    RedisKey Board(string contestId) => keyPrefix + "board:" + contestId;
    RedisKey Members(string contestId) => keyPrefix + "members:" + contestId;

    public static string MemberOf(string userId, long updatedMs)
    {
        var sb = new StringBuilder(16 + userId.Length + 1);
        sb.Append((FarFuture - updatedMs).ToString("D15", CultureInfo.InvariantCulture));
        foreach (char c in userId)
        {
            if (c is < ' ' or > '~') throw new ArgumentException("user ids on a shared leaderboard are printable ASCII", nameof(userId));
            sb.Append((char)(0x7f - c));
        }
        return sb.Append(Closing).ToString();
    }

    public static (string UserId, long UpdatedMs) Decode(string member)
    {
        long updated = FarFuture - long.Parse(member.AsSpan(0, 15), CultureInfo.InvariantCulture);
        var sb = new StringBuilder(member.Length - 16);
        for (int i = 15; i < member.Length && member[i] != Closing; i++) sb.Append((char)(0x7f - member[i]));
        return (sb.ToString(), updated);
    }

    public async Task LoadAsync(IEnumerable<ScoreRow> rows)
    {
        var batch = new List<Task>();
        foreach (var row in rows)
        {
            batch.Add(UpsertAsync(row));
            if (batch.Count >= 1000) { await Task.WhenAll(batch); batch.Clear(); }
        }
        await Task.WhenAll(batch);
    }

    public Task UpsertAsync(ScoreRow row) => Db.ScriptEvaluateAsync(UpsertScript, new
    {
        board = Board(row.ContestId),
        members = Members(row.ContestId),
        user = row.UserId,
        updated = row.UpdatedMs.ToString(CultureInfo.InvariantCulture),
        score = row.Score.ToString("R", CultureInfo.InvariantCulture),
        member = MemberOf(row.UserId, row.UpdatedMs),
    });

    public async Task<Standing?> StandingAsync(string contestId, string userId)
    {
        var result = await Db.ScriptEvaluateAsync(StandingScript, new { board = Board(contestId), members = Members(contestId), user = userId });
        if (result.IsNull) return null;
        var parts = (RedisResult[])result!;
        // Through RedisValue, which reads Redis's own spelling of an infinite score ("inf") as well.
        return new Standing(userId, (double)(RedisValue)parts[2], (long)parts[0] + 1, (long)parts[1]);
    }

    public async Task<IReadOnlyList<Standing>> TopAsync(string contestId, int count)
    {
        if (count <= 0) return [];
        var db = Db;
        var card = db.SortedSetLengthAsync(Board(contestId));
        var top = await db.SortedSetRangeByRankWithScoresAsync(Board(contestId), 0, count - 1, Order.Descending);
        long total = await card;
        return top.Select((e, i) => new Standing(Decode(e.Element!).UserId, e.Score, i + 1, total)).ToList();
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
