namespace Glintwhistle.Server.Leaderboards;

/// <summary>The one leaderboard order: higher score, then earlier update, then user id.</summary>
public readonly record struct ScoreKey(double Score, long UpdatedMs, string UserId) : IComparable<ScoreKey>
{
    public int CompareTo(ScoreKey other)
    {
        int c = other.Score.CompareTo(Score);
        if (c != 0) return c;
        c = UpdatedMs.CompareTo(other.UpdatedMs);
        return c != 0 ? c : string.CompareOrdinal(UserId, other.UserId);
    }
}
