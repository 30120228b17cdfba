namespace Glintwhistle.Game.Core;

/// <summary>The start-up module for advertising, which the desktop game goes without.</summary>
public sealed class AdsManagerInitModule : AbsentServiceModule
{
    public AdsManagerInitModule() => moduleName = "Ads Manager";
}
