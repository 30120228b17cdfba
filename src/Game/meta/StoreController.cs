using Glintwhistle.Engine;

namespace Glintwhistle.Game.Meta;

/// <summary>
/// The store's core: which skins are unlocked and which one of each kind is selected, kept in
/// "StoreData.dat" (written atomically; a damaged file is kept aside and the store starts again
/// from its default skins). On the first launch the default skins are unlocked and selected.
/// Buying unlocks and selects a skin and charges nothing: the store has no coin balance yet.
/// </summary>
public sealed class StoreController
{
    public const string FileName = "StoreData.dat";

    readonly StoreSaveData data;

    public StoreDatabase Database { get; }

    /// <summary>A skin was selected.</summary>
    public event Action<StoreProduct>? OnProductSelected;

    public StoreController(StoreDatabase database)
    {
        Database = database;
        database.Init(this);
        var stored = BinaryRecordFile.Load<StoreSaveData>(FileName);
        data = stored ?? new StoreSaveData();
        if (stored != null) return;
        foreach (int id in database.GetDefaultSkinsIDs())
        {
            data.UnlockProduct(id);
            var p = GetProduct(id);
            if (p?.type == StoreProductType.CharacterSkin && data.selectedCharacterSkinId < 0) data.selectedCharacterSkinId = id;
            if (p?.type == StoreProductType.EnvironmentSkin && data.selectedEnvironmentSkinId < 0) data.selectedEnvironmentSkinId = id;
        }
        Save();
    }

    public StoreProduct? GetProduct(int id) => Database.products.FirstOrDefault(p => p.id == id);

    public bool IsProductUnlocked(int id) => data.IsProductUnlocked(id);

    public int GetSelectedProductSkinID(StoreProductType type)
        => type == StoreProductType.CharacterSkin ? data.selectedCharacterSkinId : data.selectedEnvironmentSkinId;

    /// <summary>The selected skin of the kind, or the kind's first skin when none is.</summary>
    public StoreProduct? GetSelectedProduct(StoreProductType type)
        => GetProduct(GetSelectedProductSkinID(type)) ?? Database.products.FirstOrDefault(p => p.type == type);

    /// <summary>Unlocks and selects <paramref name="product"/>; false for a placeholder or a skin already unlocked.</summary>
    public bool TryToBuyProduct(StoreProduct product)
    {
        if (product.behaviourType == BehaviourType.Dummy || !product.CanBeUnlocked() || product.IsUnlocked()) return false;
        data.UnlockProduct(product.id);
        product.Unlock();
        Select(product);
        return true;
    }

    /// <summary>Selects an unlocked skin of its kind.</summary>
    public void Select(StoreProduct product)
    {
        if (!IsProductUnlocked(product.id)) return;
        if (product.type == StoreProductType.CharacterSkin) data.selectedCharacterSkinId = product.id;
        else data.selectedEnvironmentSkinId = product.id;
        Save();
        OnProductSelected?.Invoke(product);
    }

    void Save() => BinaryRecordFile.Save(FileName, data);
}
