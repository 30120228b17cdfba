/*
 * Compares the prices of each later city with the unscaled presets in the catalogue, including one
 * city past the end of the list. Pedestals and repair points are joined in the same order on every
 * side, so one index names the same sales point throughout.
 */
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.City;

/// <summary>Every money price of a later city is the shared preset's price times that city's price scale.</summary>
public sealed class CityPriceScaleTests
{
    [Fact]
    public void Later_cities_multiply_manager_purchase_and_level_up_prices_of_both_kinds_by_their_price_scale()
    {
        var catalogue = EconomyCatalogue.LoadDefault();
        var basePresets = catalogue.pedestals.Concat(catalogue.repairPoints).ToList();
        var first = catalogue.ForCity(0, false);
        var firstPresets = first.Pedestals.Concat(first.RepairPoints).ToList();
        double firstScale = catalogue.cities[0].priceScale;
        int beyond = catalogue.cities.Count + 1;
        var scales = catalogue.cities.Select((c, i) => (id: i, scale: c.priceScale)).ToList();
        // The last listed index is Count - 1 and this city is Count + 1, so the growth factor is
        // applied twice to the last listed scale.
        scales.Add((beyond, catalogue.cities[^1].priceScale * Math.Pow(catalogue.laterCityPriceGrowth, beyond - (catalogue.cities.Count - 1))));
        foreach (var (id, scale) in scales.Where(s => s.id > 0))
        {
            // A scale of 1 would let the checks below pass even if no scaling took place.
            Assert.NotEqual(1, scale);
            var city = catalogue.ForCity(id, false);
            var scaled = city.Pedestals.Concat(city.RepairPoints).ToList();
            for (int i = 0; i < basePresets.Count; i++)
            {
                var p = basePresets[i];
                string at = $"city {id}, preset {i}";
                Near(UIController.StringToDouble(p.managerCost) * scale, scaled[i].ManagerCost, at + " manager");
                Near(UIController.StringToDouble(p.moneyToBuyStr) * scale, scaled[i].MoneyToBuy, at + " purchase");
                Near(UIController.StringToDouble(p.baseCost) * scale, scaled[i].BaseCost, at + " base cost");
                // Level-up prices are read from the first city, so its own scale is divided out
                // before the later one is applied.
                Near(firstPresets[i].GetCost(10) / firstScale * scale, scaled[i].GetCost(10), at + " level-up");
                Near(firstPresets[i].GetCost(3, 10) / firstScale * scale, scaled[i].GetCost(3, 10), at + " ten level-ups");
            }
        }
    }

    /// <summary>
    /// The floor of 1 keeps a usable tolerance when the expected price is zero.
    /// </summary>
    static void Near(double expected, double actual, string what, double relative = 1e-9)
        => Assert.True(Math.Abs(expected - actual) <= relative * Math.Max(1, Math.Abs(expected)), $"{what}: {actual}, expected {expected}");
}
