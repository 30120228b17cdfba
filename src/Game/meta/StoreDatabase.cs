/*
 * Holds two typed skin lists and answers queries over them through one combined view, in which
 * character skins come before environment skins. StoreController calls Init first, so that each
 * product can ask it whether it is unlocked, and reads the default ids only when no store save was
 * loaded. The page queries filter the combined view afresh on each call, and Validate throws at
 * the first broken rule in the data.
 */
using Glintwhistle.Engine;
using System.Text.Json.Serialization;

namespace Glintwhistle.Game.Meta;

/// <summary>The skin store's catalogue and prices (data/store.json).</summary>
public sealed class StoreDatabase : IDataFile
{
    public const string FileName = "store.json";

    [DataOptional] public string _about = "";
    public List<CharacterSkinProduct> characterSkins = new();
    public List<EnvironmentSkinProduct> environmentSkins = new();
    public int characterSkinPrice;
    public int environmentSkinPrice;
    public int coinsForAdsAmount;

    /// <summary>
    /// Builds a new list on each read, so adding to or removing from the result can't alter the
    /// catalogue; the product objects in it are the catalogue's own.
    /// </summary>
    [JsonIgnore] public IReadOnlyList<StoreProduct> products => characterSkins.Cast<StoreProduct>().Concat(environmentSkins).ToList();

    // Read once from the shipped data and never changed after, so games side by side share it.
    static StoreDatabase? shipped;
    public static StoreDatabase Shipped => shipped ??= DataFile.Shipped<StoreDatabase>(FileName);

    public int GetProductPrice(StoreProductType type) => type == StoreProductType.CharacterSkin ? characterSkinPrice : environmentSkinPrice;

    public void Init(StoreController core)
    {
        // Until this runs a skin's store is null and its IsUnlocked answers false.
        foreach (var p in products) p.Init(core);
        Log.Info("[Store Database]: Initialized!");
    }

    public List<int> GetDefaultSkinsIDs()
    {
        // Order matters: StoreController unlocks each of these ids but selects only the first of
        // each kind. With defaults 4 and 7 both character skins, in that order, both are unlocked
        // and 4 is selected.
        var ids = products.Where(p => p.isDefault).Select(p => p.id).ToList();
        if (ids.Count == 0) Log.Error("[Store Module]: No default skins was found. You probably need to add at least one. Default skins will be unlocked and selected on the first launch.");
        return ids;
    }

    /// <summary>A random product that is neither a placeholder nor unlocked, or none.</summary>
    public StoreProduct? GetRandomLockedProduct()
    {
        var locked = products.Where(p => p.behaviourType != BehaviourType.Dummy && !p.IsUnlocked()).ToList();
        return locked.Count == 0 ? null : locked[RandomSource.Range(0, locked.Count)];
    }

    public List<StoreProduct> GetProductsByPage(StorePageName page, StoreProductType type) => products.Where(p => p.Page == page && p.type == type).ToList();

    public List<StoreProduct> GetAllProductsByPage(StorePageName page) => products.Where(p => p.Page == page).ToList();

    /// <summary>
    /// Each defined page gets a key, with an empty list when it has no product of this type.
    /// </summary>
    public Dictionary<StorePageName, List<StoreProduct>> GetProductsByPageDictionary(StoreProductType type)
        => Enum.GetValues<StorePageName>().ToDictionary(page => page, page => GetProductsByPage(page, type));

    /// <summary>For each product type, how many pages hold at least one of its products.</summary>
    public List<int> GetPagesAmountPerProducts()
        => Enum.GetValues<StoreProductType>().Select(t => Enum.GetValues<StorePageName>().Count(page => GetProductsByPage(page, t).Count > 0)).ToList();

    public void Validate(string path)
    {
        // One set spans both lists because StoreController.GetProduct and the saved unlocks go by
        // id alone, whatever the kind.
        var ids = new HashSet<int>();
        void Check(IReadOnlyList<StoreProduct> list, string field)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                if (!ids.Add(p.id)) throw new DataFileException(path, $"{field}[{i}].id", $"{p.id} is already another skin's id");
                if (string.IsNullOrWhiteSpace(p.productName)) throw new DataFileException(path, $"{field}[{i}].productName", "is empty");
                // The page is a plain number in the data, and a cast to the enum accepts any int,
                // so an undefined page would leave the skin out of the page dictionary.
                if (!Enum.IsDefined((StorePageName)p.page)) throw new DataFileException(path, $"{field}[{i}].page", $"is {p.page}; pages are 0 and 1");
            }
        }
        Check(characterSkins, nameof(characterSkins));
        Check(environmentSkins, nameof(environmentSkins));
        if (characterSkins.Count == 0) throw new DataFileException(path, nameof(characterSkins), "is empty; the store opens on its character skins");
        if (characterSkinPrice < 0) throw new DataFileException(path, nameof(characterSkinPrice), "is below 0");
        if (environmentSkinPrice < 0) throw new DataFileException(path, nameof(environmentSkinPrice), "is below 0");
        if (coinsForAdsAmount < 0) throw new DataFileException(path, nameof(coinsForAdsAmount), "is below 0");
    }
}
