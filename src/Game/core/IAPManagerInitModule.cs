using Glintwhistle.Game.Monetisation;

namespace Glintwhistle.Game.Core;

/// <summary>The start-up module for in-app purchases: it starts the store client with the desktop's test store.</summary>
public sealed class IAPManagerInitModule : InitModule
{
    public IAPManagerInitModule() => moduleName = "IAP Manager";

    public override void CreateComponent(Initialiser initialiser) => initialiser.Session.Purchases.Init();
}
