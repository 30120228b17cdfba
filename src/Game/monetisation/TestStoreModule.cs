using Glintwhistle.Engine;
using Glintwhistle.Services.Purchases;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The store of our own on the desktop, where there is no platform store: a purchase shows a
/// confirmation that says nothing is charged, and confirming it issues a receipt. With the game
/// server the server's test store issues it, signed; without, the receipt is made here. Paid
/// purchases are kept in a small file of this device until the game confirms them, and delivered
/// again when the store starts, as a platform store re-delivers unconfirmed purchases.
/// </summary>
public sealed class TestStoreModule : IStoreModule
{
    public const string LedgerFileName = "test_store_purchases.json";

    readonly Func<string, Task<StoreReceipt>>? issuer;
    readonly List<StoreReceipt> unconfirmed = new();
    IStoreListener? listener;
    HashSet<string> products = new(StringComparer.Ordinal);

    /// <param name="issuer">Where receipts come from (the game server's checkout); null makes them on this device.</param>
    public TestStoreModule(Func<string, Task<StoreReceipt>>? issuer = null) => this.issuer = issuer;

    public string Name => "Test Store";
    public static string LedgerPath => Path.Combine(AppPaths.UserDataDir, LedgerFileName);

    /// <summary>The confirmation on screen now, if any.</summary>
    public TestStoreScreen? Showing { get; private set; }
    /// <summary>Paid purchases the game has not confirmed yet.</summary>
    public IReadOnlyList<StoreReceipt> Unconfirmed => unconfirmed;

    public void Initialize(IStoreListener listener, IReadOnlyList<string> productIds)
    {
        this.listener = listener;
        products = new HashSet<string>(productIds, StringComparer.Ordinal);
        unconfirmed.Clear();
        try { unconfirmed.AddRange(ReadLedger()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its file the store could not keep a paid purchase: it sells nothing this run.
            listener.OnInitializeFailed("the purchases file cannot be opened: " + e.Message);
            return;
        }
        listener.OnInitialized();
        foreach (var receipt in unconfirmed.ToList()) listener.ProcessPurchase(receipt);
    }

    public bool IsAvailable(string productId) => products.Contains(productId);

    public void Purchase(string productId)
    {
        if (listener == null) return;
        if (Showing is { IsDestroyed: false })
        {
            listener.OnPurchaseFailed(productId, "ExistingPurchasePending");
            return;
        }
        int gold = GoldProducts.GoldOf(productId) ?? 0;
        var go = new GameObject("Test Store");
        EngineObject.DontDestroyOnLoad(go);
        Showing = go.AddComponent(new TestStoreScreen
        {
            gold = gold,
            productId = productId,
            approved = () => { Showing = null; _ = Pay(productId); },
            cancelled = () => { Showing = null; listener?.OnPurchaseFailed(productId, "UserCancelled"); },
        });
    }

    async Task Pay(string productId)
    {
        StoreReceipt receipt;
        try
        {
            receipt = issuer != null ? await issuer(productId)
                : new StoreReceipt("local-" + Guid.NewGuid().ToString("N"), productId, null, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), null);
        }
        catch (Exception e) when (e is Services.Server.GameServerException or HttpRequestException or TaskCanceledException)
        {
            listener?.OnPurchaseFailed(productId, "PaymentDeclined: " + e.Message);
            return;
        }
        // Kept before the game hears of it: if the game stops now, the next start delivers it.
        unconfirmed.Add(receipt);
        WriteLedger();
        listener?.ProcessPurchase(receipt);
    }

    public void Confirm(string transactionId)
    {
        if (unconfirmed.RemoveAll(r => r.TransactionId == transactionId) > 0) WriteLedger();
    }

    static List<StoreReceipt> ReadLedger()
    {
        var list = new List<StoreReceipt>();
        if (!File.Exists(LedgerPath)) return list;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(LedgerPath)) is not JsonArray a) throw new InvalidDataException("not a list");
            foreach (var item in a)
            {
                if (StoreReceipt.FromJson(item) is { } r) list.Add(r);
                else Log.Warning($"[Test Store]: {LedgerPath} holds an entry that is not a receipt; skipped it");
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or InvalidDataException)
        {
            // The file is kept for a person to look at; a new one starts beside it.
            var aside = LedgerPath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(LedgerPath, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"[Test Store]: {LedgerPath} could not be read ({e.Message}); kept it as {aside}");
        }
        return list;
    }

    void WriteLedger()
    {
        var a = new JsonArray(unconfirmed.Select(r => (JsonNode)r.ToJson()).ToArray());
        try { AtomicFile.WriteAllText(LedgerPath, a.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Test Store]: the purchases file could not be written: {e.Message}");
        }
    }
}
