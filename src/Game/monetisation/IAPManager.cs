using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services.Purchases;
using Glintwhistle.Services.Server;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The purchase facility the shop calls: buy a gold pack by its key, hear when a purchase has been
/// delivered (its gold is then already in the save) or has failed. Behind it the store client
/// <see cref="Purchaser"/> and a pluggable store module; on the desktop the module is the test
/// store, whose receipts the game server checks when the game plays against one.
/// </summary>
public static class IAPManager
{
    public const string Tag = "[IAP Manager]: ";

    static readonly (ProductKeyType Key, string StoreId)[] Keys =
    [
        (ProductKeyType.Gold_50, Purchaser.kProductIDConsumable_P1_50_G),
        (ProductKeyType.Gold_300, Purchaser.kProductIDConsumable_P2_300_G),
        (ProductKeyType.Gold_650, Purchaser.kProductIDConsumable_P3_650_G),
        (ProductKeyType.Gold_1000, Purchaser.kProductIDConsumable_P4_1000_G),
        (ProductKeyType.Gold_2000, Purchaser.kProductIDConsumable_P5_2000_G),
        (ProductKeyType.Gold_5000, Purchaser.kProductIDConsumable_P6_5000_G),
    ];

    /// <summary>Raised on the main thread once per delivered purchase, after its gold was granted.</summary>
    public static event Action<ProductKeyType>? OnPurchaseComplete { add => ThisGame.OnPurchaseComplete += value; remove => ThisGame.OnPurchaseComplete -= value; }
    /// <summary>Raised when a purchase fails or is cancelled, with the reason.</summary>
    public static event Action<ProductKeyType, string>? OnPurchaseFailed { add => ThisGame.OnPurchaseFailed += value; remove => ThisGame.OnPurchaseFailed -= value; }

    /// <summary>The game server's store, set at launch when the game plays against a server.</summary>
    public static GameServerStore? ServerStore { get => ThisGame.ServerStore; set => ThisGame.ServerStore = value; }

    public static bool IsInitialised => Purchaser.instance is { IsDestroyed: false, IsInitialized: true };

    public static string StoreIdOf(ProductKeyType key) => Keys.First(k => k.Key == key).StoreId;

    public static ProductKeyType? KeyOf(string storeId)
    {
        foreach (var (key, id) in Keys) if (string.Equals(id, storeId, StringComparison.Ordinal)) return key;
        return null;
    }

    public static IReadOnlyList<string> StoreIds => Keys.Select(k => k.StoreId).ToArray();

    /// <summary>The pack the shop's gold offer of <paramref name="amount"/> gold sells, or null.</summary>
    public static ProductKeyType? KeyForAmount(float amount) => amount switch
    {
        50 => ProductKeyType.Gold_50,
        300 => ProductKeyType.Gold_300,
        650 => ProductKeyType.Gold_650,
        1000 => ProductKeyType.Gold_1000,
        2000 => ProductKeyType.Gold_2000,
        5000 => ProductKeyType.Gold_5000,
        _ => null,
    };

    /// <summary>
    /// Starts the store client for the run with <paramref name="module"/> (by default the test store,
    /// through the game server's checkout and receipt check when <see cref="ServerStore"/> is set).
    /// A second call while one runs does nothing.
    /// </summary>
    public static void Init(IStoreModule? module = null, Func<StoreReceipt, Task<int?>>? check = null)
    {
        if (Purchaser.instance is { IsDestroyed: false })
        {
            Log.Info(Tag + "Module is already initialized!");
            return;
        }
        var server = ServerStore;
        module ??= new TestStoreModule(server == null ? null : server.BuyTestProductAsync);
        check ??= server == null ? null : server.CheckAsync;
        var go = new GameObject("Purchaser");
        go.AddComponent(new Purchaser { module = module, check = check });
    }

    public static void BuyProduct(ProductKeyType key)
    {
        var purchaser = Purchaser.instance;
        if (purchaser is not { IsDestroyed: false })
        {
            Log.Warning(Tag + "no store is running; nothing bought");
            RaiseFailed(key, "PurchasingUnavailable");
            return;
        }
        purchaser.BuyProductID(StoreIdOf(key));
    }

    /// <summary>Restoring is for the Apple platforms; here it says so and does nothing.</summary>
    public static void RestorePurchases() => Purchaser.instance?.RestorePurchases();

    internal static void RaiseComplete(ProductKeyType key) => ThisGame.OnPurchaseComplete?.Invoke(key);
    internal static void RaiseFailed(ProductKeyType key, string reason) => ThisGame.OnPurchaseFailed?.Invoke(key, reason);

    /// <summary>Ends the store client and forgets the server; for the end of a run and for tests.</summary>
    public static void Shutdown()
    {
        // Without a running game there is no purchase layer to take down.
        if (GameSession.CurrentOrNull == null) return;
        if (Purchaser.instance is { IsDestroyed: false } p) EngineObject.Destroy(p.gameObject);
        Purchaser.Forget();
        ServerStore = null;
    }

    static IAPManagerState ThisGame => GameSession.Current.Part<IAPManagerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class IAPManagerState
    {
        public Action<ProductKeyType>? OnPurchaseComplete;
        public Action<ProductKeyType, string>? OnPurchaseFailed;
        public GameServerStore? ServerStore;
    }
}
