namespace Glintwhistle.Game.Core;

/// <summary>The start-up module for in-app purchases, which the desktop game goes without.</summary>
public sealed class IAPManagerInitModule : AbsentServiceModule
{
    public IAPManagerInitModule() => moduleName = "IAP Manager";
}
