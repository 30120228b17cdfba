namespace Glintwhistle.Game.Core;

/// <summary>The start-up module for the daily reward, which the desktop game goes without.</summary>
public sealed class DailyRewardInitModule : AbsentServiceModule
{
    public DailyRewardInitModule() => moduleName = "Daily Reward";
}
