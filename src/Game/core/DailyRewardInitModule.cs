using Glintwhistle.Engine;
using Glintwhistle.Game.Meta;

namespace Glintwhistle.Game.Core;

/// <summary>The start-up module of the daily reward: puts the cycle on the start-up's lasting object and sets it up.</summary>
public sealed class DailyRewardInitModule
{
    public string moduleName = "Daily Reward";
    public DailyRewardSettings? settings;

    /// <summary>Adds the <see cref="DailyReward"/> to <paramref name="host"/> and starts it with the module's settings (the shipped ones without).</summary>
    public DailyReward CreateComponent(GameObject host)
    {
        var reward = host.AddComponent<DailyReward>();
        reward.Init(settings ?? DailyRewardSettings.Shipped);
        return reward;
    }
}
