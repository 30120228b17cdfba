using System.Text.Json.Serialization;

namespace Glintwhistle.Game.Meta;

/// <summary>One reward of the daily cycle.</summary>
public abstract class DailyRewardCase
{
    [JsonIgnore] public Reward rewardType;

    [JsonIgnore] public Reward RewardType => rewardType;

    /// <summary>Grants the case's reward; the game offers no claim, so no case pays anything yet.</summary>
    public abstract void GetReward();
}
