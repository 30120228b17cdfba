using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services.Purchases;
using Glintwhistle.Services.Server;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// One game's purchase facility, which the shop calls: buy a gold pack by its key, hear when a
/// purchase has been delivered (its gold is then already in the save) or has failed. Behind it the
/// store client <see cref="Purchaser"/> and a pluggable store module; on the desktop the module is
/// the test store, whose receipts the game server checks when the game plays against one. The
/// game's session holds one.
/// </summary>
public sealed class Purchases
{
    Purchaser? client;

    /// <summary>Raised on the main thread once per delivered purchase, after its gold was granted.</summary>
    public event Action<ProductKeyType>? PurchaseComplete;
    /// <summary>Raised when a purchase fails or is cancelled, with the reason.</summary>
    public event Action<ProductKeyType, string>? PurchaseFailed;

    /// <summary>The game server's store, set at launch when the game plays against a server.</summary>
    public GameServerStore? ServerStore { get; set; }

    /// <summary>True while a test store's confirmation waits for its answer; the city's keys leave the back key to it.</summary>
    public bool TestStoreShowing => TestStoreScreens > 0;

    /// <summary>The test store's confirmations on screen.</summary>
    internal int TestStoreScreens { get; set; }

    /// <summary>The running store client, or none.</summary>
    public Purchaser? Client => client is { IsDestroyed: false } ? client : null;

    public bool IsInitialised => Client is { IsInitialized: true };

    /// <summary>
    /// Starts the store client for the run with <paramref name="module"/> (by default the test store,
    /// through the game server's checkout and receipt check when <see cref="ServerStore"/> is set).
    /// A second call while one runs does nothing.
    /// </summary>
    public void Init(IStoreModule? module = null, Func<StoreReceipt, Task<int?>>? check = null)
    {
        if (Client != null)
        {
            Log.Info(IAPManager.Tag + "Module is already initialized!");
            return;
        }
        var server = ServerStore;
        module ??= new TestStoreModule(server == null ? null : server.BuyTestProductAsync);
        check ??= server == null ? null : server.CheckAsync;
        var go = new GameObject("Purchaser");
        go.AddComponent(new Purchaser { module = module, check = check });
    }

    public void BuyProduct(ProductKeyType key)
    {
        if (Client is not { } purchaser)
        {
            Log.Warning(IAPManager.Tag + "no store is running; nothing bought");
            RaiseFailed(key, "PurchasingUnavailable");
            return;
        }
        purchaser.BuyProductID(IAPManager.StoreIdOf(key));
    }

    /// <summary>Restoring is for the Apple platforms; here it says so and does nothing.</summary>
    public void RestorePurchases() => Client?.RestorePurchases();

    /// <summary>Ends the store client and forgets the server; for the end of a run and for tests.</summary>
    public void Shutdown()
    {
        if (Client is { } p) EngineObject.Destroy(p.gameObject);
        client = null;
        ServerStore = null;
    }

    /// <summary>Takes <paramref name="purchaser"/> as the game's store client unless one runs already; false when it is a second one.</summary>
    internal bool Claim(Purchaser purchaser)
    {
        if (Client is { } running && !ReferenceEquals(running, purchaser)) return false;
        client = purchaser;
        return true;
    }

    internal void Release(Purchaser purchaser)
    {
        if (ReferenceEquals(client, purchaser)) client = null;
    }

    internal void RaiseComplete(ProductKeyType key) => PurchaseComplete?.Invoke(key);
    internal void RaiseFailed(ProductKeyType key, string reason) => PurchaseFailed?.Invoke(key, reason);
}
