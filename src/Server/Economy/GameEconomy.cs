using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Glintwhistle.Server.Economy;

/// <summary>
/// The game's economy as the server reads it from the game's own data files: the sales points of
/// data/economy.json with each city's scale, the shop's free gold and its offers (data/shop.json), the amount suffixes (data/currency_suffixes.json),
/// the achievements' rewards (data/achievements.json), the sponsor break's length (data/ads.json)
/// and the tutorial's carpet reward.
/// </summary>
public sealed class GameEconomy
{
    sealed record Scale(double Price, double Income);

    readonly PointPreset[] pedestals, repairs;
    /// <summary>The presets scaled for each city a save has held so far (a save's lists are as long as the game makes them).</summary>
    readonly ConcurrentDictionary<(int Id, bool IsEvent), (double PriceScale, PointPreset[] Pedestals, PointPreset[] Repairs)> scaled = new();
    const int MostCitiesKept = 256;
    readonly Scale[] cities, eventCities;
    readonly double laterPrice, laterIncome;
    readonly string path;
    readonly string[] suffixes;

    public CitiesCatalogue Catalogue { get; }
    public int FreeGold { get; }
    public double FreeGoldHours { get; }
    /// <summary>The most gold one ad token buys in the shop.</summary>
    public double GoldPerToken { get; }
    /// <summary>The most seconds of a city's income one gold buys in the shop.</summary>
    public double IncomeSecondsPerGold { get; }
    public int MostAchievementGold { get; }
    public double CarpetReward { get; }
    /// <summary>How long a rewarded sponsor break runs before it pays its token (data/ads.json).</summary>
    public double BreakSeconds { get; }

    GameEconomy(string dir, CitiesCatalogue catalogue)
    {
        Catalogue = catalogue;
        path = Path.Combine(dir, "economy.json");
        var suffixPath = Path.Combine(dir, "currency_suffixes.json");
        using (var doc = GameDataFile.Open(suffixPath))
            suffixes = GameDataFile.Array(doc.RootElement, "amounts", suffixPath).Select(e => e.GetString() ?? "").ToArray();
        using (var doc = GameDataFile.Open(path))
        {
            var root = doc.RootElement;
            pedestals = GameDataFile.Array(root, "pedestals", path).Select((p, i) => Preset(p, $"pedestals[{i}]")).ToArray();
            repairs = GameDataFile.Array(root, "repairPoints", path).Select((p, i) => Preset(p, $"repairPoints[{i}]")).ToArray();
            cities = Scales(root, "cities");
            eventCities = Scales(root, "eventCities");
            laterPrice = GameDataFile.Number(root, "laterCityPriceGrowth", path, "");
            laterIncome = GameDataFile.Number(root, "laterCityIncomeGrowth", path, "");
            if (pedestals.Length == 0 || repairs.Length == 0 || cities.Length == 0 || eventCities.Length == 0)
                throw new InvalidDataException($"{path}: pedestals, repairPoints, cities and eventCities each need an entry");
        }
        var shopPath = Path.Combine(dir, "shop.json");
        using (var shop = GameDataFile.Open(shopPath))
        {
            var root = shop.RootElement;
            FreeGold = GameDataFile.Whole(root, "freeGold", shopPath, "");
            FreeGoldHours = GameDataFile.Positive(root, "freeGoldHours", shopPath, "");
            GoldPerToken = BestOffer(root, "adTokenOffers", shopPath);
            IncomeSecondsPerGold = BestOffer(root, "moneyOffers", shopPath);
        }
        var achievementsPath = Path.Combine(dir, "achievements.json");
        using (var achievements = GameDataFile.Open(achievementsPath))
            MostAchievementGold = GameDataFile.Array(achievements.RootElement, "achievements", achievementsPath).Select(a => GameDataFile.Whole(a, "reward", achievementsPath, "achievements")).DefaultIfEmpty(0).Max();
        var adsPath = Path.Combine(dir, "ads.json");
        using (var ads = GameDataFile.Open(adsPath))
            BreakSeconds = GameDataFile.Positive(GameDataFile.Field(ads.RootElement, "sponsorBreak", adsPath, ""), "rewardedSeconds", adsPath, "sponsorBreak");
        var tutorialPath = Path.Combine(dir, "tutorial.json");
        using (var tutorial = GameDataFile.Open(tutorialPath))
            CarpetReward = GameDataFile.Number(tutorial.RootElement, "carpetReward", tutorialPath, "");
    }

    /// <summary>The most an offer of the shop gives for one of what it costs.</summary>
    static double BestOffer(JsonElement root, string field, string path)
        => GameDataFile.Array(root, field, path).Select((o, i) => GameDataFile.Number(o, "amount", path, $"{field}[{i}]") / GameDataFile.Positive(o, "cost", path, $"{field}[{i}]"))
            .DefaultIfEmpty(0).Max();

    public static GameEconomy Load(string dir) => new(dir, CitiesCatalogue.Load(Path.Combine(dir, "cities.json")));

    Scale[] Scales(JsonElement root, string field)
        => GameDataFile.Array(root, field, path).Select((s, i) => new Scale(GameDataFile.Number(s, "priceScale", path, $"{field}[{i}]"), GameDataFile.Number(s, "incomeScale", path, $"{field}[{i}]"))).ToArray();

    /// <summary>A city's price scale and its pedestals' and repair points' presets, scaled as the game scales them (cities past the list keep growing).</summary>
    public (double PriceScale, PointPreset[] Pedestals, PointPreset[] Repairs) City(int cityId, bool isEvent)
    {
        if (cityId < MostCitiesKept) return scaled.GetOrAdd((cityId, isEvent), key => Scaled(key.Id, key.IsEvent));
        return Scaled(cityId, isEvent);
    }

    (double, PointPreset[], PointPreset[]) Scaled(int cityId, bool isEvent)
    {
        var list = isEvent ? eventCities : cities;
        Scale scale = cityId < list.Length ? list[cityId]
            : new Scale(list[^1].Price * Math.Pow(laterPrice, cityId - (list.Length - 1)), list[^1].Income * Math.Pow(laterIncome, cityId - (list.Length - 1)));
        return (scale.Price, pedestals.Select(p => p.Scaled(scale.Price, scale.Income)).ToArray(), repairs.Select(p => p.Scaled(scale.Price, scale.Income)).ToArray());
    }

    PointPreset Preset(JsonElement p, string at) => new(
        Amount(p, "baseCost", at), Amount(p, "baseIncome", at),
        (float)GameDataFile.Number(p, "costMultiplier", path, at), (float)GameDataFile.Number(p, "incomeMultiplier", path, at),
        Amount(p, "moneyToBuyStr", at), GameDataFile.Whole(p, "goldToBuy", path, at), Amount(p, "managerCost", at),
        (float)GameDataFile.Positive(p, "saleDuration", path, at), (float)GameDataFile.Number(p, "minSaleDuration", path, at),
        (float)GameDataFile.Positive(p, "timeMultiplier", path, at), TimerDivision(p, at), GameDataFile.Whole(p, "maxLevel", path, at));

    int TimerDivision(JsonElement p, string at)
        => GameDataFile.Whole(p, "timerDivision", path, at) is var n && n > 0 ? n : throw new InvalidDataException($"{path}: {at}.timerDivision is {n}; it must be above 0");

    /// <summary>An amount as the designers write it: a number with an optional suffix (K, M, B, T, then aa, ab … for each further thousand).</summary>
    double Amount(JsonElement p, string field, string at)
    {
        var text = GameDataFile.Text(p, field, path, at).Trim();
        int cut = text.Length;
        while (cut > 0 && char.IsLetter(text[cut - 1])) cut--;
        if (!double.TryParse(text[..cut], NumberStyles.Float, CultureInfo.InvariantCulture, out double n))
            throw new InvalidDataException($"{path}: {at}.{field} '{text}' is not an amount");
        return n * Math.Pow(1000, SuffixPower(text[cut..], $"{at}.{field}"));
    }

    int SuffixPower(string suffix, string at)
    {
        int k = suffix.Length == 0 ? 0 : Array.IndexOf(suffixes, suffix);
        return k >= 0 ? k : throw new InvalidDataException($"{path}: {at} has the suffix '{suffix}', which data/currency_suffixes.json does not list");
    }
}
