namespace Glintwhistle.Game.Meta;

/// <summary>
/// The daily reward cycle's designer data (data/daily_reward.json): how long after a claim the next
/// reward is due, the grace time before a missed day breaks the cycle, and the rewards in order.
/// </summary>
public sealed class DailyRewardSettings : IDataFile
{
    public const string FileName = "daily_reward.json";

    [DataOptional] public string _about = "";
    /// <summary>Seconds from one claim until the next reward is available.</summary>
    public int rewardCooldown = 86400;
    /// <summary>Grace seconds added before a missed day starts the cycle again.</summary>
    public int rewardOffset = 600;
    public List<CoinsDailyRewardCase> rewardCases = new();

    public int RewardCooldown => rewardCooldown;
    public int RewardOffset => rewardOffset;
    public IReadOnlyList<DailyRewardCase> RewardCases => rewardCases;

    // Read once from the shipped data and never changed after, so games side by side share it.
    static DailyRewardSettings? shipped;

    public static DailyRewardSettings Shipped => shipped ??= DataFile.Shipped<DailyRewardSettings>(FileName);

    public void Validate(string path)
    {
        if (rewardCooldown <= 0) throw new DataFileException(path, "rewardCooldown", $"is {rewardCooldown}; a cooldown is at least one second");
        if (rewardOffset < 0) throw new DataFileException(path, "rewardOffset", $"is {rewardOffset}; the grace time is 0 seconds or more");
        if (rewardCases.Count == 0) throw new DataFileException(path, "rewardCases", "is empty; the cycle needs at least one reward");
        for (int i = 0; i < rewardCases.Count; i++)
            if (rewardCases[i].coinsAmount < 0) throw new DataFileException(path, $"rewardCases[{i}].coinsAmount", $"is {rewardCases[i].coinsAmount}; an amount is 0 or more");
    }
}
