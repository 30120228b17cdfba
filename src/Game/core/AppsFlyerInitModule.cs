namespace Glintwhistle.Game.Core;

/// <summary>The start-up module for install attribution, which the desktop game goes without.</summary>
public sealed class AppsFlyerInitModule : AbsentServiceModule
{
    public AppsFlyerInitModule() => moduleName = "Appsflyer Manager";
}
