namespace Glintwhistle.Game.City;

/// <summary>
/// The designers' economy (data/economy.json): one preset per pedestal and per repair point, the
/// same in every city, and per city a scale so later cities cost and pay more. Rejects a file
/// that would make the formulas loop for ever, divide by zero or silently read an amount as 0.
/// </summary>
public sealed class EconomyCatalogue : IDataFile
{
    public const string DefaultFileName = "economy.json";

    /// <summary>The intended pacing of the first city, for the designer; the pacing test checks it.</summary>
    [DataOptional] public string _pacing = "";
    /// <summary>The pacing run's milestones in seconds (the median over its seeds), by name; the game never reads them.</summary>
    [DataOptional] public Dictionary<string, double> _measured = new();
    public List<EconomyPreset> pedestals = new();
    public List<EconomyPreset> repairPoints = new();
    /// <summary>Regular cities in catalogue order.</summary>
    public List<CityEconomyScale> cities = new();
    /// <summary>Event cities in catalogue order.</summary>
    public List<CityEconomyScale> eventCities = new();
    /// <summary>Per city past the end of its list, prices and incomes keep growing by these factors.</summary>
    public double laterCityPriceGrowth = 10;
    public double laterCityIncomeGrowth = 8;

    public static EconomyCatalogue LoadDefault() => DataFile.Shipped<EconomyCatalogue>(DefaultFileName);

    /// <summary>The presets of one city, scaled for it and parsed, ready for its sales points.</summary>
    public CityEconomy ForCity(int cityId, bool isEvent)
    {
        if (cityId < 0) throw new ArgumentOutOfRangeException(nameof(cityId), cityId, "a city position is never negative");
        var (price, income) = ScaleOf(isEvent ? eventCities : cities, cityId);
        return new CityEconomy(
            pedestals.Select(p => Ready(p.ForCity(price, income))).ToArray(),
            repairPoints.Select(p => Ready(p.ForCity(price, income))).ToArray());
    }

    static EconomyPreset Ready(EconomyPreset preset) { preset.Init(); return preset; }

    (double price, double income) ScaleOf(List<CityEconomyScale> list, int cityId)
    {
        if (cityId < list.Count) return (list[cityId].priceScale, list[cityId].incomeScale);
        var last = list[^1];
        int beyond = cityId - (list.Count - 1);
        return (last.priceScale * Math.Pow(laterCityPriceGrowth, beyond), last.incomeScale * Math.Pow(laterCityIncomeGrowth, beyond));
    }

    public void Validate(string path)
    {
        CheckPresets(path, "pedestals", pedestals);
        CheckPresets(path, "repairPoints", repairPoints);
        CheckScales(path, "cities", cities);
        CheckScales(path, "eventCities", eventCities);
        Positive(path, "laterCityPriceGrowth", laterCityPriceGrowth);
        Positive(path, "laterCityIncomeGrowth", laterCityIncomeGrowth);
    }

    static void CheckPresets(string path, string list, List<EconomyPreset>? presets)
    {
        if (presets == null || presets.Count != CityShape.PointsPerKind)
            throw new DataFileException(path, list, $"has {presets?.Count ?? 0} presets; a city has exactly {CityShape.PointsPerKind}");
        for (int i = 0; i < presets.Count; i++)
        {
            var p = presets[i] ?? throw new DataFileException(path, $"{list}[{i}]", "is null");
            EconomyPresetRules.Check(p, path, $"{list}[{i}]");
        }
    }

    static void CheckScales(string path, string list, List<CityEconomyScale>? scales)
    {
        if (scales == null || scales.Count == 0) throw new DataFileException(path, list, "needs at least one city scale");
        for (int i = 0; i < scales.Count; i++)
        {
            var s = scales[i] ?? throw new DataFileException(path, $"{list}[{i}]", "is null");
            Positive(path, $"{list}[{i}].priceScale", s.priceScale);
            Positive(path, $"{list}[{i}].incomeScale", s.incomeScale);
        }
    }

    static void Positive(string path, string field, double value)
    {
        if (!double.IsFinite(value) || value <= 0) throw new DataFileException(path, field, $"{value} must be a number above 0");
    }
}
