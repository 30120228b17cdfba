namespace Glintwhistle.Game.Online;

/// <summary>A player's entry in a contest, stored under events_data/cid/uid.</summary>
public class UserContestData
{
    public double score;
    public bool gotReward;
}
