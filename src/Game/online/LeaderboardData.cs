namespace Glintwhistle.Game.Online;

/// <summary>One row of a contest leaderboard.</summary>
public class LeaderboardData
{
    public bool isUser;
    public string userId = "";
    public int place;
    public string playerName = "";
    public double score;
}
