using Glintwhistle.Engine;
using Glintwhistle.Game.Meta;

namespace Glintwhistle.Game.Core;

/// <summary>The start-up module of the daily reward: puts the cycle on the start-up's lasting object and sets it up.</summary>
public sealed class DailyRewardInitModule : InitModule
{
    /// <summary>The cycle's settings; the shipped ones (data/daily_reward.json) when none are given.</summary>
    public DailyRewardSettings? settings;

    public DailyRewardInitModule() => moduleName = "Daily Reward";

    public override void CreateComponent(Initialiser initialiser) => CreateOn(initialiser.gameObject);

    /// <summary>Adds the <see cref="DailyReward"/> to <paramref name="host"/> (the start-up's lasting object) and starts it with the module's settings.</summary>
    public DailyReward CreateOn(GameObject host)
    {
        var reward = host.AddComponent<DailyReward>();
        reward.Init(settings ?? DailyRewardSettings.Shipped);
        return reward;
    }
}
