namespace Glintwhistle.Game.Online;

/// <summary>A reward tier: players whose standing is within <see cref="percentage"/> percent get the gold and tokens.</summary>
public class ContestReward
{
    public int id;
    public int percentage;
    public int goldAmount;
    public int tockenAmount;

    public void Log() => Engine.Log.Info(string.Format("Reward\r\nPercentage: {0}\r\nGoldAmount: {1}\r\nTockenAmount: {2}", percentage, goldAmount, tockenAmount));
}
