using Glintwhistle.Server.Storage;
using Glintwhistle.Server.Tree;
using StackExchange.Redis;

namespace Glintwhistle.Server.Leaderboards;

/// <summary>
/// The shared (Redis) leaderboards kept in step with the scores table, which is the truth. A score
/// is committed to the database first; when Redis cannot take it then, the write still succeeds
/// and the boards are marked stale. Stale boards, and every reconnection (Redis may have restarted
/// empty, or missed other nodes' scores), are refilled from the scores table once Redis answers.
/// Refilling never undoes a newer score: each row carries its update time and the older loses.
/// Reads while Redis is out of reach are refused at once with 503 instead of waiting it out.
/// </summary>
public sealed class RepairingLeaderboardIndex : ILeaderboardIndex
{
    readonly ILeaderboardIndex inner;
    readonly IConnectionMultiplexer redis;
    readonly IServerStore store;
    readonly ILogger log;
    readonly CancellationTokenSource stop = new();
    readonly SemaphoreSlim refilling = new(1, 1);
    readonly Task repairs;
    volatile bool stale;

    public RepairingLeaderboardIndex(ILeaderboardIndex inner, IConnectionMultiplexer redis, IServerStore store, ILogger log, TimeSpan retryEvery)
    {
        this.inner = inner;
        this.redis = redis;
        this.store = store;
        this.log = log;
        redis.ConnectionRestored += (_, _) => { stale = true; _ = RefillAsync(); };
        repairs = RepairLoopAsync(retryEvery);
    }

    /// <summary>True while some score may be missing from the shared boards.</summary>
    public bool IsStale => stale;

    public async Task LoadAsync(IEnumerable<ScoreRow> rows)
    {
        try { await inner.LoadAsync(rows); }
        catch (Exception e) when (IsOutage(e)) { MarkStale(e, "filling the leaderboards"); }
    }

    public async Task UpsertAsync(ScoreRow row)
    {
        if (!redis.IsConnected) { MarkStale(null, "a score"); return; }
        try { await inner.UpsertAsync(row); }
        catch (Exception e) when (IsOutage(e)) { MarkStale(e, "a score"); }
    }

    public Task<Standing?> StandingAsync(string contestId, string userId) => Read(() => inner.StandingAsync(contestId, userId));

    public Task<IReadOnlyList<Standing>> TopAsync(string contestId, int count) => Read(() => inner.TopAsync(contestId, count));

    async Task<T> Read<T>(Func<Task<T>> read)
    {
        if (!redis.IsConnected) throw Unavailable();
        try { return await read(); }
        catch (Exception e) when (IsOutage(e)) { throw Unavailable(); }
    }

    static TreeException Unavailable() => new(503, "the leaderboards are out of reach for a moment; try again shortly");

    static bool IsOutage(Exception e) => e is RedisException or RedisTimeoutException or TimeoutException or ObjectDisposedException;

    void MarkStale(Exception? e, string what)
    {
        if (!stale) log.LogWarning(e, "Redis did not take {What}; the leaderboards will be refilled from the database when it answers", what);
        stale = true;
    }

    /// <summary>Refills every board from the scores table; true when it got through.</summary>
    public async Task<bool> RefillAsync()
    {
        if (!redis.IsConnected || !await refilling.WaitAsync(0)) return false;
        try
        {
            // Cleared first: a write that fails during the refill marks the boards stale again.
            stale = false;
            var rows = (await store.LoadScoresAsync()).Where(r => double.IsFinite(r.Score)).ToList();
            await inner.LoadAsync(rows);
            log.LogInformation("refilled the leaderboards from the database: {Rows} scores", rows.Count);
            return true;
        }
        catch (Exception e) when (IsOutage(e) || e is System.Data.Common.DbException)
        {
            stale = true;
            log.LogWarning(e, "refilling the leaderboards failed; trying again");
            return false;
        }
        finally { refilling.Release(); }
    }

    async Task RepairLoopAsync(TimeSpan every)
    {
        using var timer = new PeriodicTimer(every);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token))
                if (stale) await RefillAsync();
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        await repairs;
        await inner.DisposeAsync();
        stop.Dispose();
    }
}
