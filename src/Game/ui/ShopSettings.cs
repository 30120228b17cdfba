using Glintwhistle.Game.Monetisation;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The shop's offers (data/shop.json) in their order in the list: the gold packs with their price
/// in dollars, the gold offers paid in ad tokens, the money offers paid in gold (amount in seconds
/// of the city's income), and the free gold with its period.
/// </summary>
public sealed class ShopSettings : IDataFile
{
    public const string FileName = "shop.json";

    public int freeGold = 5;
    public float freeGoldHours = 4;
    public List<ShopOfferInfo> goldPacks = new();
    public List<ShopOfferInfo> adTokenOffers = new();
    public List<ShopOfferInfo> moneyOffers = new();

    // Read once from the shipped data and never changed after, so games side by side share it.
    static ShopSettings? shipped;
    public static ShopSettings Shipped => shipped ??= DataFile.Shipped<ShopSettings>(FileName);

    public TimeSpan FreeGoldPeriod => TimeSpan.FromHours(freeGoldHours);

    public void Validate(string path)
    {
        if (freeGold <= 0) throw new DataFileException(path, "freeGold", $"is {freeGold}; the free gold must be at least 1");
        // The negated comparison makes NaN fail too, since NaN > 0 is false.
        if (!(freeGoldHours > 0) || freeGoldHours > 24 * 7) throw new DataFileException(path, "freeGoldHours", $"is {freeGoldHours}; it must be more than 0 and at most a week");
        // Dollar prices may have cents, so this list does not ask for whole costs. These three
        // calls also reject null entries, which the loop below relies on when it reads each pack's
        // amount.
        Offers(path, "goldPacks", goldPacks, wholeCost: false);
        Offers(path, "adTokenOffers", adTokenOffers, wholeCost: true);
        Offers(path, "moneyOffers", moneyOffers, wholeCost: true);
        for (int i = 0; i < goldPacks.Count; i++)
            if (IAPManager.KeyForAmount(goldPacks[i].amount) == null)
                throw new DataFileException(path, $"goldPacks[{i}].amount", $"is {goldPacks[i].amount}; the store sells packs of 50, 300, 650, 1000, 2000 and 5000 gold");
    }

    static void Offers(string path, string field, List<ShopOfferInfo> offers, bool wholeCost)
    {
        if (offers.Count == 0) throw new DataFileException(path, field, "is empty; the shop needs at least one offer of each kind");
        for (int i = 0; i < offers.Count; i++)
        {
            var o = offers[i];
            if (o == null) throw new DataFileException(path, $"{field}[{i}]", "must be an object");
            if (!(o.cost > 0) || float.IsInfinity(o.cost)) throw new DataFileException(path, $"{field}[{i}].cost", $"is {o.cost}; a price is more than 0");
            // A cost of 2.5 floors to 2 and is rejected; 3 equals its floor and passes.
            if (wholeCost && o.cost != MathF.Floor(o.cost)) throw new DataFileException(path, $"{field}[{i}].cost", $"is {o.cost}; gold and ad tokens are whole numbers");
            if (!(o.amount > 0) || float.IsInfinity(o.amount)) throw new DataFileException(path, $"{field}[{i}].amount", $"is {o.amount}; an offer gives more than 0");
        }
    }
}
