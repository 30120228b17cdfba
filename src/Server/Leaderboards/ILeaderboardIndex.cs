using Glintwhistle.Server.Storage;

namespace Glintwhistle.Server.Leaderboards;

/// <summary>A player's place in one contest: <see cref="Rank"/> is 1-based among <see cref="Count"/> entries.</summary>
public sealed record Standing(string UserId, double Score, long Rank, long Count)
{
    /// <summary>0 for the leader, 1 for the last; 0 when the player is alone.</summary>
    public double Place => Count <= 1 ? 0 : (Rank - 1) / (double)(Count - 1);
}

/// <summary>
/// Contest standings answered without counting rows. Order: higher score first, then the earlier
/// update, then the user id (ordinal). The in-process index and the Redis one give the same answers.
/// </summary>
public interface ILeaderboardIndex : IAsyncDisposable
{
    /// <summary>Fills the index from the stored scores (at start-up; a shared index may already hold them).</summary>
    Task LoadAsync(IEnumerable<ScoreRow> rows);

    Task UpsertAsync(ScoreRow row);

    Task<Standing?> StandingAsync(string contestId, string userId);

    /// <summary>The first <paramref name="count"/> entries, best first.</summary>
    Task<IReadOnlyList<Standing>> TopAsync(string contestId, int count);
}
