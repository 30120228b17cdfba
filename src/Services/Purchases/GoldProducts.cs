namespace Glintwhistle.Services.Purchases;

/// <summary>The six consumable gold packs the store sells: store identifier and the gold each gives.</summary>
public static class GoldProducts
{
    public const string Prefix = "com.tembrolax.glintwhistlemarch.product_";

    public static readonly IReadOnlyList<(string StoreId, int Gold)> All =
        new[] { 50, 300, 650, 1000, 2000, 5000 }.Select(g => (Prefix + g + "_gold", g)).ToArray();

    /// <summary>The gold of the pack with this store identifier (ordinal match), or null for none.</summary>
    public static int? GoldOf(string? storeId)
    {
        foreach (var (id, gold) in All)
            if (string.Equals(id, storeId, StringComparison.Ordinal)) return gold;
        return null;
    }
}
