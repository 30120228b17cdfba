namespace Glintwhistle.Game.Meta;

/// <summary>A daily reward of coins.</summary>
public sealed class CoinsDailyRewardCase : DailyRewardCase
{
    public int coinsAmount;

    public CoinsDailyRewardCase() => rewardType = Reward.Coin;

    public int CoinsAmount => coinsAmount;

    // There is no coin balance for it to go to: nothing in the game claims a daily reward.
    public override void GetReward() { }
}
