/*
 * Follows a gold purchase from the store's receipt, through an optional check, to the gold in the
 * save, the stored save and at last the confirmation to the store. The tests play the store with
 * TestStoreModule or ReplayingStore, and the server's check with lambdas or HeldCheck, and stop,
 * delay or repeat the steps between. Game, Purchases, Save and Store refer to the newest run, so
 * after Restart the same expressions reach the second game on the same folder. A save must be
 * loaded before the store starts, unless a test takes it away on purpose. WaitFor is used where
 * something must happen, and a fixed number of frames where nothing may.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Services;
using Glintwhistle.Services.Purchases;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Monetisation;

/// <summary>
/// Gold packs through the purchase facility and the test store, with the save stored by the
/// embedded database: gold is granted once per receipt whatever the store delivers, and a
/// purchase paid for but not granted before the game stopped is granted at the next start.
/// </summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// Also provides the folder that later runs reopen, so it stays undisposed until the test ends.
    /// </summary>
    readonly OnlineFixture first = new();
    OnlineFixture? second;
    readonly List<ProductKeyType> completed = new();
    readonly Action<ProductKeyType> onComplete;

    public PurchaseTests()
    {
        // Save assumes a loaded save, so a failed load stops the test here instead of at some
        // later null.
        Assert.True(first.Load());
        onComplete = completed.Add;
        // Only the first game's purchases are heard; after Restart the list gains nothing, so
        // those tests look at the save and the confirmations.
        GameSession.Of(first.Host.Loop).Purchases.PurchaseComplete += onComplete;
    }

    public void Dispose()
    {
        // The later run works in the first one's folder, so it is disposed first.
        second?.Dispose();
        first.Dispose();
    }

    OnlineFixture Game => second ?? first;
    Purchases Purchases => GameSession.Of(Game.Host.Loop).Purchases;
    GameSave Save => Game.Session.Saves.GameSave!;
    /// <summary>
    /// Valid only after the store has been started without a module of the test's own; with a
    /// ReplayingStore the cast throws.
    /// </summary>
    TestStoreModule Store => (TestStoreModule)Purchases.Client!.module!;

    /// <summary>The gold in the save as stored in the database, not as held in memory.</summary>
    int StoredGold(string? savePath = null)
    {
        // Pushes pending writes through first, otherwise the database could still hold the older
        // amount. A caller passes the path itself when the player has signed out and the current
        // path can no longer be relied on.
        Game.Flush();
        return (int)JsonNode.Parse(Game.Read(savePath ?? Game.SavePath).GetRawJsonValue()!)!["gold"]!;
    }

    /// <summary>
    /// Passing null starts the test store. The assertion needs a store that reports ready by
    /// itself, so one made with startsLater goes through Purchases.Init directly.
    /// </summary>
    void StartStore(IStoreModule? module = null)
    {
        Purchases.Init(module);
        Game.Host.RunFrames(2);
        Assert.True(Purchases.IsInitialised);
    }

    /// <summary>The game stops and starts again on the same folder, with its store starting again too.</summary>
    void Restart()
    {
        // Both shutdowns must come before the second fixture is replaced, because Purchases and
        // Game still mean the old run until then. On a further restart the previous second run is
        // disposed, while the first is kept for its folder.
        Purchases.Shutdown();
        Game.Shutdown();
        second?.Dispose();
        second = new OnlineFixture(dir: first.Dir);
        Assert.True(second.Load());
    }

    [Fact]
    public void A_pack_bought_in_the_test_store_grants_its_gold_once_and_the_store_forgets_it()
    {
        StartStore();
        // A starting amount other than zero shows that the pack is added and not assigned: 7 + 300
        // = 307.
        Save.gold = 7;
        Purchases.BuyProduct(ProductKeyType.Gold_300);
        var screen = Store.Showing!;
        Assert.NotNull(screen);
        Assert.Equal(0, Save.gold - 7); // nothing before the player confirms
        screen.Approve();
        // Waits for the confirmation as well as the completion, since the ledger check below needs
        // the store to have let go of the purchase.
        Game.WaitFor(() => completed.Count == 1 && Store.Unconfirmed.Count == 0);

        Assert.Equal(307, Save.gold);
        Assert.Equal(307, StoredGold());
        Assert.Equal([ProductKeyType.Gold_300], completed);
        // The save records the transaction id along with the gold; a receipt delivered again is
        // recognised by it.
        var tx = Assert.Single(Save.grantedPurchases!);
        Assert.StartsWith("local-", tx);
        // Passes when the ledger does not exist and also when it exists without this transaction.
        Assert.False(File.Exists(TestStoreModule.LedgerPath) && File.ReadAllText(TestStoreModule.LedgerPath).Contains(tx));
    }

    [Fact]
    public void Cancelling_the_confirmation_charges_and_grants_nothing()
    {
        StartStore();
        var failed = new List<(ProductKeyType, string)>();
        Action<ProductKeyType, string> onFailed = (k, r) => failed.Add((k, r));
        Purchases.PurchaseFailed += onFailed;
        try
        {
            Purchases.BuyProduct(ProductKeyType.Gold_50);
            Store.Showing!.Cancel();
            // Leaves time for a charge or a grant that should not come.
            Game.Host.RunFrames(5);
        }
        finally { Purchases.PurchaseFailed -= onFailed; }
        Assert.Equal(0, Save.gold);
        Assert.Empty(Store.Unconfirmed);
        Assert.Equal([(ProductKeyType.Gold_50, "UserCancelled")], failed);
    }

    /// <summary>
    /// A store that delivers the same receipts it was given, as often as it is told, and records
    /// what it was asked to sell and what was confirmed. Made with <c>startsLater</c>, it reports
    /// itself ready only when told to.
    /// </summary>
    sealed class ReplayingStore(params StoreReceipt[] deliveries) : IStoreModule
    {
        public readonly List<string> confirmed = new();
        public readonly List<string> purchased = new();
        public bool startsLater;
        IStoreListener? listener;
        public string Name => "Replaying";
        public void Initialize(IStoreListener listener, IReadOnlyList<string> productIds)
        {
            this.listener = listener;
            // Unless held back, the receipts are delivered inside Initialize, before that call has
            // returned.
            if (!startsLater) Ready();
        }
        public void Ready()
        {
            // Readiness is reported first, then the receipts follow in the order given, duplicates
            // included.
            listener!.OnInitialized();
            foreach (var r in deliveries) listener.ProcessPurchase(r);
        }
        public void Deliver(StoreReceipt receipt) => listener!.ProcessPurchase(receipt);
        public bool IsAvailable(string productId) => true;
        /// <summary>
        /// Only notes the request: no receipt follows until a test calls Deliver.
        /// </summary>
        public void Purchase(string productId) => purchased.Add(productId);
        /// <summary>
        /// Notes each confirmation without dropping the receipt, so repeated confirmations can be
        /// counted.
        /// </summary>
        public void Confirm(string transactionId) => confirmed.Add(transactionId);
    }

    /// <summary>A receipt check that answers when the test says so, and counts what it was asked.</summary>
    sealed class HeldCheck
    {
        public readonly List<TaskCompletionSource<int?>> asked = new();
        public Task<int?> Check(StoreReceipt receipt)
        {
            // Keeps the waiting code from running inside the test's SetResult call; the answer is
            // taken up while the host runs its frames.
            var answer = new TaskCompletionSource<int?>(TaskCreationOptions.RunContinuationsAsynchronously);
            asked.Add(answer);
            return answer.Task;
        }
    }

    /// <summary>
    /// Builds the product id from the amount, so 650 gives the prefix followed by "650_gold".
    /// </summary>
    static StoreReceipt Receipt(string tx, int gold) => new(tx, GoldProducts.Prefix + gold + "_gold", null, 1, null);

    [Fact]
    public void A_receipt_delivered_twice_and_replayed_after_a_restart_grants_once()
    {
        // Three deliveries but two transactions: 650 + 50 = 700 gold. The duplicate is still
        // confirmed, which is why three confirmations are awaited.
        var twice = new ReplayingStore(Receipt("t-1", 650), Receipt("t-1", 650), Receipt("t-2", 50));
        StartStore(twice);
        // At least two completions, not exactly two, so a wrong third one reaches the comparison
        // below instead of hanging the wait.
        Game.WaitFor(() => twice.confirmed.Count == 3 && completed.Count >= 2);
        Game.Host.RunFrames(3);
        Assert.Equal(700, Save.gold);
        Assert.Equal(700, StoredGold());
        Assert.Equal([ProductKeyType.Gold_650, ProductKeyType.Gold_50], completed);

        Restart();
        // A fresh store repeats both receipts. The ids read back from the stored save mark them as
        // granted, so they are confirmed without adding gold.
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
        Purchases.BuyProduct(ProductKeyType.Gold_1000);
        Store.Showing!.Approve();
        // The game stops on this very frame: paid, kept by the store, not granted.
        Assert.Single(Store.Unconfirmed);
        Assert.Equal(0, Save.gold);

        Restart();
        StartStore();
        // The new run's store hands the kept receipt over again; an empty list means it was
        // granted and confirmed.
        Game.WaitFor(() => Store.Unconfirmed.Count == 0);
        Assert.Equal(1000, Save.gold);
        Assert.Equal(1000, StoredGold());

        // And once granted and confirmed, a further start grants nothing more.
        Restart();
        StartStore();
        // There is no event to wait for when nothing should happen, so ten frames give a wrong
        // grant time to appear.
        Game.Host.RunFrames(10);
        Assert.Equal(1000, Save.gold);
    }

    [Fact]
    public void Receipts_wait_for_the_save_and_unknown_products_are_consumed_without_gold()
    {
        // Kept aside so that the same save can be put back once the receipts have arrived without
        // one.
        var saved = Game.Session.Saves.GameSave;
        Game.Session.Saves.GameSave = null;
        var store = new ReplayingStore(Receipt("t-9", 2000), new StoreReceipt("t-x", "com.example.other", null, 1, null));
        StartStore(store);
        Game.Host.RunFrames(10);
        Assert.Equal(["t-x"], store.confirmed); // the unknown one at once; the pack waits for a save

        Game.Session.Saves.GameSave = saved;
        Game.WaitFor(() => store.confirmed.Count == 2);
        // Runs on after the confirmation so that a second grant or confirmation would still be
        // noticed.
        Game.Host.RunFrames(10);
        Assert.Equal(["t-x", "t-9"], store.confirmed);
        Assert.Equal(2000, Save.gold);
    }

    [Fact]
    public void A_receipt_the_check_refuses_grants_nothing_and_stays_with_the_store()
    {
        var failed = new List<(ProductKeyType, string)>();
        Action<ProductKeyType, string> onFailed = (k, r) => failed.Add((k, r));
        Purchases.PurchaseFailed += onFailed;
        var store = new ReplayingStore(Receipt("t-forged", 5000), Receipt("t-good", 300));
        // The check returns the gold to grant, or null to refuse. The forged receipt comes first,
        // so the good one also shows that a refusal does not hold up those behind it.
        Purchases.Init(store, r => Task.FromResult(r.TransactionId == "t-good" ? (int?)300 : null));
        Game.WaitFor(() => store.confirmed.Contains("t-good"));
        Game.Host.RunFrames(10);
        Purchases.PurchaseFailed -= onFailed;
        Assert.Equal(300, Save.gold);
        // The refused receipt is missing here: confirming it would make the store forget a
        // purchase that was never granted.
        Assert.Equal(["t-good"], store.confirmed);
        Assert.Equal(["t-good"], Save.grantedPurchases);
        Assert.Equal([(ProductKeyType.Gold_5000, "ReceiptRefused")], failed);
    }

    [Fact]
    public void A_check_slower_than_a_frame_grants_the_gold_once()
    {
        var store = new ReplayingStore(Receipt("t-slow", 650));
        int asked = 0;
        // The delay is real time, so frames pass while the answer is outstanding; a count of one
        // shows that the receipt is not checked again in each of them.
        Purchases.Init(store, async r => { asked++; await Task.Delay(50); return 650; });
        Game.WaitFor(() => store.confirmed.Count == 1);
        Game.Host.RunFrames(10);
        Assert.Equal(650, Save.gold);
        Assert.Equal(650, StoredGold());
        Assert.Equal(1, asked);
        Assert.Equal(["t-slow"], store.confirmed);
    }

    [Fact]
    public void A_receipt_that_could_not_be_checked_is_checked_again_after_the_retry_interval_and_granted_once()
    {
        var store = new ReplayingStore(Receipt("t-retry", 300));
        var askedAt = new List<float>();
        Purchases.Init(store, r =>
        {
            askedAt.Add(Time.unscaledTime);
            // The first call fails with an exception, which differs from the null of a refusal:
            // the receipt is kept waiting and tried again.
            return askedAt.Count == 1 ? Task.FromException<int?>(new HttpRequestException("the game server is unreachable")) : Task.FromResult<int?>(300);
        });
        // One second short of the interval, so only the first attempt may have been made and the
        // receipt still waits.
        Game.Host.RunSeconds(Purchaser.CheckRetrySeconds - 1);
        Assert.Single(askedAt);
        Assert.Equal(0, Save.gold);
        Assert.Equal(1, Purchases.Client!.WaitingCount);

        Game.Host.RunSeconds(2);
        Assert.Equal(2, askedAt.Count);
        // The clock is read as float seconds: a difference of whole frames may come out a hair under the interval.
        Assert.InRange(askedAt[1] - askedAt[0], Purchaser.CheckRetrySeconds - 0.001f, Purchaser.CheckRetrySeconds + 0.1f);
        Game.WaitFor(() => store.confirmed.Count == 1);
        // Runs past another whole interval to show that a granted receipt is not checked a third
        // time.
        Game.Host.RunSeconds(Purchaser.CheckRetrySeconds + 1);
        Assert.Equal(300, Save.gold);
        Assert.Equal(2, askedAt.Count);
        Assert.Equal(["t-retry"], store.confirmed);
    }

    /// <summary>
    /// Both cases change the save between the question and the answer, so a decision based on the
    /// save as it was when the check began would be wrong.
    /// </summary>
    [Theory]
    [InlineData("holds it")]
    [InlineData("is gone")]
    public void The_save_is_looked_at_again_when_the_check_answers(string theSave)
    {
        var check = new HeldCheck();
        var store = new ReplayingStore(Receipt("t-late", 2000));
        Purchases.Init(store, check.Check);
        Game.WaitFor(() => check.asked.Count == 1);

        // While the server answers, the save is replaced by one that already holds the purchase, or is unloaded.
        var loaded = Game.Session.Saves.GameSave;
        if (theSave == "holds it") (Save.grantedPurchases ??= new()).Add("t-late");
        else Game.Session.Saves.GameSave = null;
        check.asked[0].SetResult(2000);
        Game.Host.RunFrames(10);
        // Read through the kept reference because Save is null in the second case. Neither case
        // may add gold: one save already has the purchase, the other is no longer loaded.
        Assert.Equal(0, loaded!.gold);

        if (theSave == "holds it")
        {
            // Already granted, so the store is told to forget the receipt although this run added
            // nothing.
            Assert.Equal(["t-late"], store.confirmed);
            return;
        }
        // Not granted, not forgotten: it waits for a save and is checked again then.
        Assert.Empty(store.confirmed);
        Game.Session.Saves.GameSave = loaded;
        Game.WaitFor(() => check.asked.Count == 2);
        check.asked[1].SetResult(2000);
        Game.WaitFor(() => store.confirmed.Count == 1);
        Assert.Equal(2000, Save.gold);
        Assert.Equal(["t-late"], Save.grantedPurchases);
    }

    [Fact]
    public void A_grant_whose_save_was_not_written_stays_with_the_store_and_is_granted_at_the_next_start()
    {
        var check = new HeldCheck();
        var store = new ReplayingStore(Receipt("t-out", 300));
        Purchases.Init(store, check.Check);
        Game.WaitFor(() => check.asked.Count == 1);
        Game.Session.Saves.SaveGame(); // an earlier write of the save, done and stored
        Game.Flush();

        // The player signs out while the server checks: the gold cannot be stored for them.
        var savePath = Game.SavePath;
        Game.Session.Online.Auth!.SignOut();
        check.asked[0].SetResult(300);
        Game.Host.RunFrames(10);
        // The stored amount is still the 0 of the earlier write. Since the grant did not reach the
        // database, the receipt must stay unconfirmed, or the paid gold would be lost.
        Assert.Equal(0, StoredGold(savePath));
        Assert.Empty(store.confirmed);

        Restart();
        var replay = new ReplayingStore(Receipt("t-out", 300));
        // This check answers at once, so the replayed receipt goes straight through and its gold
        // is stored this time.
        Purchases.Init(replay, r => Task.FromResult<int?>(300));
        Game.WaitFor(() => replay.confirmed.Count == 1);
        Assert.Equal(300, Save.gold);
        Assert.Equal(300, StoredGold());
    }

    [Fact]
    public void Buying_waits_for_the_store_to_be_ready_and_still_works_after_a_scene_change()
    {
        var store = new ReplayingStore { startsLater = true };
        Purchases.Init(store);
        Game.Host.RunFrames(2);
        Assert.False(Purchases.IsInitialised);
        Purchases.BuyProduct(ProductKeyType.Gold_50);
        // The early request is dropped and not queued: after the store becomes ready, the list
        // holds only the later purchase.
        Assert.Empty(store.purchased);

        store.Ready();
        Game.Host.Scenes.Register("Elsewhere", _ => { });
        Game.Host.Scenes.LoadScene("Elsewhere");
        Game.Host.RunFrames(2);
        Assert.True(Purchases.IsInitialised);
        int paidFor = 0;
        // The callback belongs to this one purchase and must run once, when its receipt has been
        // granted.
        Purchases.Client!.BuyP5_2000(() => paidFor++);
        Assert.Equal([Purchaser.kProductIDConsumable_P5_2000_G], store.purchased);
        // The store delivers only now, after the scene change, so the listener it was given at the
        // start must still be working.
        store.Deliver(Receipt("t-after", 2000));
        Game.WaitFor(() => store.confirmed.Count == 1 && paidFor == 1);
        Game.Host.RunFrames(3);
        Assert.Equal(2000, Save.gold);
        Assert.Equal(1, paidFor);
    }

    [Fact]
    public void Buying_before_the_store_runs_and_restoring_only_log()
    {
        using var log = new MemoryLogSink();
        // The store has not been started, so this must return without throwing and without leaving
        // a purchase to be granted later.
        Purchases.BuyProduct(ProductKeyType.Gold_50);
        StartStore();
        Purchases.RestorePurchases();
        // The match ends at "Current = ", so whatever the message adds after it does not matter.
        Assert.Contains(log.Lines, l => l.text.Contains("RestorePurchases FAIL. Not supported on this platform. Current = "));
        Assert.Equal(0, Save.gold);
    }
}
