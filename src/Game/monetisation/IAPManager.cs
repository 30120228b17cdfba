using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The gold packs on sale and their store ids, and the usual names of the running game's
/// purchases: each game's purchase facility is its <see cref="Purchases"/> (<c>Session.Purchases</c>).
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

    /// <summary>The running game's <see cref="Purchases.PurchaseComplete"/>.</summary>
    public static event Action<ProductKeyType>? OnPurchaseComplete { add => GameSession.Current.Purchases.PurchaseComplete += value; remove => GameSession.Current.Purchases.PurchaseComplete -= value; }
    /// <summary>The running game's <see cref="Purchases.PurchaseFailed"/>.</summary>
    public static event Action<ProductKeyType, string>? OnPurchaseFailed { add => GameSession.Current.Purchases.PurchaseFailed += value; remove => GameSession.Current.Purchases.PurchaseFailed -= value; }

    /// <summary>Buys a gold pack in the running game (see <see cref="Purchases.BuyProduct"/>).</summary>
    public static void BuyProduct(ProductKeyType key) => GameSession.Current.Purchases.BuyProduct(key);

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
}
