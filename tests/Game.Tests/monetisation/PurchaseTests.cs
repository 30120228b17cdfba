using System.Text.Json.Nodes;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Services.Purchases;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Monetisation;

/// <summary>
/// Gold packs through the purchase facility and the test store, with the save stored by the
/// embedded database: gold is granted once per receipt whatever the store delivers, and a
/// purchase paid for but not granted before the game stopped is granted at the next start.
/// </summary>
public sealed class PurchaseTests : IDisposable
{
    readonly OnlineFixture first = new();
    OnlineFixture? second;
    readonly List<ProductKeyType> completed = new();
    readonly Action<ProductKeyType> onComplete;

    public PurchaseTests()
    {
        Assert.True(first.Load());
        onComplete = completed.Add;
        IAPManager.OnPurchaseComplete += onComplete;
    }

    public void Dispose()
    {
        IAPManager.OnPurchaseComplete -= onComplete;
        IAPManager.Shutdown();
        second?.Dispose();
        first.Dispose();
    }

    OnlineFixture Game => second ?? first;
    static GameSave Save => SaveBook.GameSave!;
    static TestStoreModule Store => (TestStoreModule)Purchaser.instance!.module!;

    /// <summary>The gold in the save as stored in the database, not as held in memory.</summary>
    int StoredGold()
    {
        Game.Flush();
        return (int)JsonNode.Parse(Game.Read(Game.SavePath).GetRawJsonValue()!)!["gold"]!;
    }

    void StartStore(IStoreModule? module = null)
    {
        IAPManager.Init(module);
        Game.Host.RunFrames(2);
        Assert.True(IAPManager.IsInitialised);
    }

    /// <summary>The game stops and starts again on the same folder, with its store starting again too.</summary>
    void Restart()
    {
        IAPManager.Shutdown();
        Game.Shutdown();
        second?.Dispose();
        second = new OnlineFixture(dir: first.Dir);
        Assert.True(second.Load());
    }

    [Fact]
    public void A_pack_bought_in_the_test_store_grants_its_gold_once_and_the_store_forgets_it()
    {
        StartStore();
        Save.gold = 7;
        IAPManager.BuyProduct(ProductKeyType.Gold_300);
        var screen = Store.Showing!;
        Assert.NotNull(screen);
        Assert.Equal(0, Save.gold - 7); // nothing before the player confirms
        screen.Approve();
        Game.WaitFor(() => completed.Count == 1 && Store.Unconfirmed.Count == 0);

        Assert.Equal(307, Save.gold);
        Assert.Equal(307, StoredGold());
        Assert.Equal([ProductKeyType.Gold_300], completed);
        var tx = Assert.Single(Save.grantedPurchases!);
        Assert.StartsWith("local-", tx);
        Assert.False(File.Exists(TestStoreModule.LedgerPath) && File.ReadAllText(TestStoreModule.LedgerPath).Contains(tx));
    }

    [Fact]
    public void Cancelling_the_confirmation_charges_and_grants_nothing()
    {
        StartStore();
        var failed = new List<(ProductKeyType, string)>();
        Action<ProductKeyType, string> onFailed = (k, r) => failed.Add((k, r));
        IAPManager.OnPurchaseFailed += onFailed;
        try
        {
            IAPManager.BuyProduct(ProductKeyType.Gold_50);
            Store.Showing!.Cancel();
            Game.Host.RunFrames(5);
        }
        finally { IAPManager.OnPurchaseFailed -= onFailed; }
        Assert.Equal(0, Save.gold);
        Assert.Empty(Store.Unconfirmed);
        Assert.Equal([(ProductKeyType.Gold_50, "UserCancelled")], failed);
    }

    /// <summary>A store that delivers the same receipts it was given, as often as it is told, and records what was confirmed.</summary>
    sealed class ReplayingStore(params StoreReceipt[] deliveries) : IStoreModule
    {
        public readonly List<string> confirmed = new();
        public string Name => "Replaying";
        public void Initialize(IStoreListener listener, IReadOnlyList<string> productIds)
        {
            listener.OnInitialized();
            foreach (var r in deliveries) listener.ProcessPurchase(r);
        }
        public bool IsAvailable(string productId) => true;
        public void Purchase(string productId) { }
        public void Confirm(string transactionId) => confirmed.Add(transactionId);
    }

    static StoreReceipt Receipt(string tx, int gold) => new(tx, GoldProducts.Prefix + gold + "_gold", null, 1, null);

    [Fact]
    public void A_receipt_delivered_twice_and_replayed_after_a_restart_grants_once()
    {
        var twice = new ReplayingStore(Receipt("t-1", 650), Receipt("t-1", 650), Receipt("t-2", 50));
        StartStore(twice);
        Game.WaitFor(() => twice.confirmed.Count == 3);
        Assert.Equal(700, Save.gold);
        Assert.Equal(700, StoredGold());

        Restart();
        var replay = new ReplayingStore(Receipt("t-1", 650), Receipt("t-2", 50));
        StartStore(replay);
        Game.WaitFor(() => replay.confirmed.Count == 2);
        Assert.Equal(700, Save.gold);
        Assert.Equal(["t-1", "t-2"], Save.grantedPurchases);
    }

    [Fact]
    public void A_purchase_paid_but_not_granted_when_the_game_stopped_is_granted_at_the_next_start()
    {
        StartStore();
        IAPManager.BuyProduct(ProductKeyType.Gold_1000);
        Store.Showing!.Approve();
        // The game stops on this very frame: paid, kept by the store, not granted.
        Assert.Single(Store.Unconfirmed);
        Assert.Equal(0, Save.gold);

        Restart();
        StartStore();
        Game.WaitFor(() => Store.Unconfirmed.Count == 0);
        Assert.Equal(1000, Save.gold);
        Assert.Equal(1000, StoredGold());

        // And once granted and confirmed, a further start grants nothing more.
        Restart();
        StartStore();
        Game.Host.RunFrames(10);
        Assert.Equal(1000, Save.gold);
    }

    [Fact]
    public void Receipts_wait_for_the_save_and_unknown_products_are_consumed_without_gold()
    {
        var saved = SaveBook.GameSave;
        SaveBook.GameSave = null;
        var store = new ReplayingStore(Receipt("t-9", 2000), new StoreReceipt("t-x", "com.example.other", null, 1, null));
        StartStore(store);
        Game.Host.RunFrames(10);
        Assert.Equal(["t-x"], store.confirmed); // the unknown one at once; the pack waits for a save

        SaveBook.GameSave = saved;
        Game.WaitFor(() => store.confirmed.Count == 2);
        Assert.Equal(2000, Save.gold);
    }

    [Fact]
    public void A_receipt_the_check_refuses_grants_nothing_and_stays_with_the_store()
    {
        var store = new ReplayingStore(Receipt("t-forged", 5000), Receipt("t-good", 300));
        IAPManager.Init(store, r => Task.FromResult(r.TransactionId == "t-good" ? (int?)300 : null));
        Game.WaitFor(() => store.confirmed.Contains("t-good"));
        Game.Host.RunFrames(10);
        Assert.Equal(300, Save.gold);
        Assert.Equal(["t-good"], store.confirmed);
        Assert.Equal(["t-good"], Save.grantedPurchases);
    }

    [Fact]
    public void Buying_before_the_store_runs_and_restoring_only_log()
    {
        using var log = new MemoryLogSink();
        IAPManager.BuyProduct(ProductKeyType.Gold_50);
        StartStore();
        IAPManager.RestorePurchases();
        Assert.Contains(log.Lines, l => l.text.Contains("RestorePurchases FAIL. Not supported on this platform. Current = "));
        Assert.Equal(0, Save.gold);
    }
}
