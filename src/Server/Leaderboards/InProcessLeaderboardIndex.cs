/*
 * Answers rank and top-list queries from memory. Writes go through Upsert, which changes a
 * contest's tree and its per-user dictionary together under the write lock, while Standing and
 * TopAsync read under the read lock. The dictionary supplies a player's exact current key, and the
 * tree turns that key into a position. The work finishes before each method returns, so the tasks
 * handed back are already completed.
 */
using Glintwhistle.Server.Storage;

namespace Glintwhistle.Server.Leaderboards;

/// <summary>One node's leaderboards: an order-statistic tree per contest, rebuilt from the scores table at start-up.</summary>
public sealed class InProcessLeaderboardIndex : ILeaderboardIndex
{
    /// <summary>
    /// Both members hold the same keys, one per user; change them only together.
    /// </summary>
    sealed class Board
    {
        public readonly OrderStatisticTree<ScoreKey> Order = new();
        public readonly Dictionary<string, ScoreKey> ByUser = new(StringComparer.Ordinal);
    }

    readonly Dictionary<string, Board> boards = new(StringComparer.Ordinal);
    readonly ReaderWriterLockSlim gate = new();

    public Task LoadAsync(IEnumerable<ScoreRow> rows)
    {
        // The lock is taken per row, so a query may see a partly filled board.
        foreach (var row in rows) Upsert(row);
        return Task.CompletedTask;
    }

    public Task UpsertAsync(ScoreRow row)
    {
        Upsert(row);
        return Task.CompletedTask;
    }

    void Upsert(ScoreRow row)
    {
        var key = new ScoreKey(row.Score, row.UpdatedMs, row.UserId);
        gate.EnterWriteLock();
        try
        {
            if (!boards.TryGetValue(row.ContestId, out var board)) boards[row.ContestId] = board = new Board();
            if (board.ByUser.TryGetValue(row.UserId, out var old))
            {
                // A late arrival of an older update must not undo a newer one.
                if (old.UpdatedMs > row.UpdatedMs) return;
                // The tree finds entries by score, time and id together, so only the old key
                // removes the old entry; without this the player would be listed twice.
                board.Order.Remove(old);
            }
            board.Order.Add(key);
            board.ByUser[row.UserId] = key;
        }
        finally { gate.ExitWriteLock(); }
    }

    public Task<Standing?> StandingAsync(string contestId, string userId) => Task.FromResult(Standing(contestId, userId));

    public Standing? Standing(string contestId, string userId)
    {
        gate.EnterReadLock();
        try
        {
            if (!boards.TryGetValue(contestId, out var board) || !board.ByUser.TryGetValue(userId, out var key)) return null;
            // With two entries ahead, CountBefore gives 2 and the rank is 3.
            return new Standing(userId, key.Score, board.Order.CountBefore(key) + 1, board.Order.Count);
        }
        finally { gate.ExitReadLock(); }
    }

    public Task<IReadOnlyList<Standing>> TopAsync(string contestId, int count)
    {
        gate.EnterReadLock();
        try
        {
            if (!boards.TryGetValue(contestId, out var board)) return Task.FromResult<IReadOnlyList<Standing>>([]);
            int n = Math.Min(count, board.Order.Count);
            var list = new List<Standing>(n);
            for (int i = 0; i < n; i++)
            {
                var k = board.Order.ElementAt(i);
                list.Add(new Standing(k.UserId, k.Score, i + 1, board.Order.Count));
            }
            return Task.FromResult<IReadOnlyList<Standing>>(list);
        }
        finally { gate.ExitReadLock(); }
    }

    public ValueTask DisposeAsync()
    {
        // Call only after reads and writes have finished, since the lock cannot be entered
        // afterwards.
        gate.Dispose();
        return ValueTask.CompletedTask;
    }
}
