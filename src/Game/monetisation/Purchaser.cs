using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Services.Purchases;
using System.Collections;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The store client, one for the whole run: it registers the six gold packs with the store
/// module, starts purchases, and turns each delivered receipt into gold exactly once. A receipt
/// is granted only when a save is loaded; its transaction goes into the save with the gold, a
/// transaction the save already holds grants nothing, and the store is told to forget the
/// purchase only once the save that holds it has been stored. With a receipt check (the game
/// server) a receipt is granted only when the check vouches for it.
/// </summary>
public sealed class Purchaser : GameBehaviour
{
    public const string kProductIDConsumable_P1_50_G = GoldProducts.Prefix + "50_gold";
    public const string kProductIDConsumable_P2_300_G = GoldProducts.Prefix + "300_gold";
    public const string kProductIDConsumable_P3_650_G = GoldProducts.Prefix + "650_gold";
    public const string kProductIDConsumable_P4_1000_G = GoldProducts.Prefix + "1000_gold";
    public const string kProductIDConsumable_P5_2000_G = GoldProducts.Prefix + "2000_gold";
    public const string kProductIDConsumable_P6_5000_G = GoldProducts.Prefix + "5000_gold";
    /// <summary>How long a receipt whose check could not be made waits before it is checked again.</summary>
    public const float CheckRetrySeconds = 15f;

    public IStoreModule? module;
    public Func<StoreReceipt, Task<int?>>? check;

    /// <summary>The callback of the purchase in progress, called on the frame after its gold was granted.</summary>
    public Action? successResult;
    public bool rewardDone;

    readonly List<StoreReceipt> waiting = new();
    readonly List<ProductKeyType> delivered = new();
    bool busy;
    float retryAt;

    public bool IsInitialized { get; private set; }
    /// <summary>Receipts delivered by the store and not granted or refused yet.</summary>
    public int WaitingCount => waiting.Count + (busy ? 1 : 0);

    readonly Listener listener;

    public Purchaser() => listener = new Listener(this);

    protected override void Awake()
    {
        // One store client per game: a second one goes at once.
        if (!Session.Purchases.Claim(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        if (ReferenceEquals(Session.Purchases.Client, this) && !IsInitialized) InitializePurchasing();
    }

    protected override void OnDestroy() => Session.Purchases.Release(this);

    public void InitializePurchasing()
    {
        if (IsInitialized || module == null) return;
        module.Initialize(listener, IAPManager.StoreIds);
    }

    public void BuyP1_50(Action result) => Buy(kProductIDConsumable_P1_50_G, result);
    public void BuyP2_300(Action result) => Buy(kProductIDConsumable_P2_300_G, result);
    public void BuyP3_650(Action result) => Buy(kProductIDConsumable_P3_650_G, result);
    public void BuyP4_1000(Action result) => Buy(kProductIDConsumable_P4_1000_G, result);
    public void BuyP5_2000(Action result) => Buy(kProductIDConsumable_P5_2000_G, result);
    public void BuyP6_5000(Action result) => Buy(kProductIDConsumable_P6_5000_G, result);

    void Buy(string productId, Action result)
    {
        successResult = result;
        BuyProductID(productId);
    }

    public void BuyProductID(string productId)
    {
        if (!IsInitialized || module == null)
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        if (!module.IsAvailable(productId))
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format("Purchasing product asychronously: '{0}'", productId));
        module.Purchase(productId);
    }

    /// <summary>Restoring asks an Apple store for earlier purchases; no other platform has that.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized)
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Environment.OSVersion.Platform);
    }

    void ProcessPurchase(StoreReceipt receipt)
    {
        if (GoldProducts.GoldOf(receipt.ProductId) == null)
        {
            Log.Info(string.Format("ProcessPurchase: FAIL. Unrecognized product: '{0}'", receipt.ProductId));
            module?.Confirm(receipt.TransactionId);
            return;
        }
        Log.Info(string.Format("ProcessPurchase: PASS. Product: '{0}'", receipt.ProductId));
        waiting.Add(receipt);
    }

    public override void Update()
    {
        if (rewardDone)
        {
            rewardDone = false;
            var done = successResult;
            successResult = null;
            var keys = delivered.ToArray();
            delivered.Clear();
            done?.Invoke();
            foreach (var key in keys) Session.Purchases.RaiseComplete(key);
        }
        if (busy || waiting.Count == 0 || Time.unscaledTime < retryAt) return;
        if (Session.Saves.GameSave == null || !Session.Saves.SaveBelongsToSignedInUser) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        busy = true;
        StartCoroutine(Grant(next));
    }

    IEnumerator Grant(StoreReceipt receipt)
    {
        try
        {
            if (AlreadyGranted(receipt))
            {
                Log.Info($"{IAPManager.Tag}{receipt.TransactionId} was granted before; no more gold");
                module?.Confirm(receipt.TransactionId);
                yield break;
            }
            int gold = GoldProducts.GoldOf(receipt.ProductId)!.Value;
            if (check != null)
            {
                var asked = check(receipt);
                while (!asked.IsCompleted) yield return null;
                if (!asked.IsCompletedSuccessfully)
                {
                    // The check could not be made: the receipt waits and is asked about again.
                    Log.Warning($"{IAPManager.Tag}the receipt of {receipt.TransactionId} could not be checked ({asked.Exception?.GetBaseException().Message}); trying again later");
                    waiting.Add(receipt);
                    retryAt = Time.unscaledTime + CheckRetrySeconds;
                    yield break;
                }
                if (asked.Result is not int vouched)
                {
                    // Left with the store: a refused receipt is never granted, but nor is it thrown away.
                    Log.Error($"{IAPManager.Tag}the game server refused the receipt of {receipt.TransactionId}; no gold");
                    Session.Purchases.RaiseFailed(IAPManager.KeyOf(receipt.ProductId)!.Value, "ReceiptRefused");
                    yield break;
                }
                gold = vouched;
                // The save may have changed while the server answered.
                if (Session.Saves.GameSave == null || AlreadyGranted(receipt))
                {
                    if (Session.Saves.GameSave == null) waiting.Add(receipt);
                    else module?.Confirm(receipt.TransactionId);
                    yield break;
                }
            }
            var write = GrantGold(receipt, gold);
            delivered.Add(IAPManager.KeyOf(receipt.ProductId)!.Value);
            rewardDone = true;
            if (write == null) yield break;
            while (!write.IsCompleted) yield return null;
            if (write.IsCompletedSuccessfully) module?.Confirm(receipt.TransactionId);
        }
        finally { busy = false; }
    }

    bool AlreadyGranted(StoreReceipt receipt) => Session.Saves.GameSave?.grantedPurchases?.Contains(receipt.TransactionId) ?? false;

    /// <summary>Adds the gold and the transaction to the save in one write; the write, or null when none was made.</summary>
    Task? GrantGold(StoreReceipt receipt, int gold)
    {
        var saves = Session.Saves;
        var save = saves.GameSave!;
        (save.grantedPurchases ??= new List<string>()).Add(receipt.TransactionId);
        GameStats.Earn(save, GoldSource.Purchases, gold);
        Session.SaveSync.Granted(SaveMerge.PurchaseKey(receipt.TransactionId), gold, 0);
        var before = saves.Database?.Saves.LastSaveWrite;
        var city = GameController.In(Loop) is { IsDestroyed: false } gc && ReferenceEquals(gc.Context.Save, save) ? gc.Context : null;
        if (city != null) city.Wallet.Gold += gold; // writes the save
        else
        {
            save.gold = Math.Max(0, save.gold + gold);
            saves.SaveGame();
        }
        Log.Info($"{IAPManager.Tag}granted {gold} gold for {receipt.TransactionId}; gold now {save.gold}");
        var write = saves.Database?.Saves.LastSaveWrite;
        return write != null && !ReferenceEquals(write, before) ? write : null;
    }

    // The store's callbacks, kept off the component's own surface.
    sealed class Listener(Purchaser owner) : IStoreListener
    {
        public void OnInitialized()
        {
            owner.IsInitialized = true;
            Log.Info("OnInitialized: PASS");
        }

        public void OnInitializeFailed(string reason) => Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);

        public void ProcessPurchase(StoreReceipt receipt) => owner.ProcessPurchase(receipt);

        public void OnPurchaseFailed(string productId, string reason)
        {
            Log.Info(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", productId, reason));
            if (IAPManager.KeyOf(productId) is { } key) owner.Session.Purchases.RaiseFailed(key, reason);
        }
    }
}
