namespace Glintwhistle.Game.Core;

/// <summary>The start-up module for push notifications, which the desktop game goes without.</summary>
public sealed class OneSignalInitModule : AbsentServiceModule
{
    public OneSignalInitModule() => moduleName = "OneSignal Manager";
}
