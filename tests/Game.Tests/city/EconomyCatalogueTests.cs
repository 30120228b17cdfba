using System.Text.Json.Nodes;
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.City;

public sealed class EconomyCatalogueTests
{
    static JsonNode DefaultDocument() => JsonNode.Parse(File.ReadAllText(DataFolder.File(EconomyCatalogue.DefaultFileName)))!;

    static DataFileException Reject(JsonNode doc)
        => Assert.Throws<DataFileException>(() => EconomyCatalogue.Parse(doc.ToJsonString(), "/designers/economy.json"));

    [Fact]
    public void The_shipped_economy_has_every_sales_point_and_rising_prices()
    {
        var city = EconomyCatalogue.LoadDefault().ForCity(0, false);
        Assert.Equal(10, city.Pedestals.Count);
        Assert.Equal(10, city.RepairPoints.Count);
        foreach (var kind in new[] { city.Pedestals, city.RepairPoints })
        {
            Assert.Equal(0, kind[0].MoneyToBuy);
            for (int i = 1; i < 10; i++)
            {
                Assert.True(kind[i].MoneyToBuy > kind[i - 1].MoneyToBuy, $"point {i} is not dearer than point {i - 1}");
                Assert.True(kind[i].BaseIncome > kind[i - 1].BaseIncome, $"point {i} does not pay more than point {i - 1}");
                Assert.True(kind[i].ManagerCost > kind[i - 1].ManagerCost);
            }
        }
    }

    [Theory]
    [InlineData("pedestals", 3, "costMultiplier", "1.0", "must be above 1")]
    [InlineData("pedestals", 3, "costMultiplier", "0.5", "must be above 1")]
    [InlineData("repairPoints", 0, "costMultiplier", "1.0001", "at least 1.001")]
    [InlineData("pedestals", 9, "timerDivision", "0", "above 0")]
    [InlineData("repairPoints", 4, "maxLevel", "0", "1 or more")]
    [InlineData("pedestals", 0, "maxLevel", "5000", "infinitely much")]
    [InlineData("pedestals", 2, "baseCost", "\"1,5K\"", "is not an amount")]
    [InlineData("pedestals", 2, "baseIncome", "\"ten\"", "is not an amount")]
    [InlineData("pedestals", 5, "managerCost", "\"3QQ\"", "not in the money suffix table")]
    [InlineData("repairPoints", 1, "moneyToBuyStr", "\"-20\"", "0 or more")]
    [InlineData("repairPoints", 1, "moneyToBuyStr", "\"\"", "is empty")]
    [InlineData("pedestals", 1, "saleDuration", "0", "above 0 seconds")]
    [InlineData("pedestals", 1, "timeMultiplier", "0", "above 0")]
    public void A_preset_that_would_break_the_formulas_is_rejected_by_file_preset_and_field(string list, int index, string field, string json, string reason)
    {
        var doc = DefaultDocument();
        doc[list]![index]![field] = JsonNode.Parse(json);

        var e = Reject(doc);

        Assert.StartsWith($"economy.json: {list}[{index}].{field}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_city_needs_exactly_ten_presets_of_each_kind()
    {
        var doc = DefaultDocument();
        doc["repairPoints"]!.AsArray().RemoveAt(9);
        Assert.Contains("repairPoints: has 9 presets", Reject(doc).Message);
    }

    [Fact]
    public void Broken_json_and_bad_scales_name_where_they_are()
    {
        var wrongType = DefaultDocument();
        wrongType["pedestals"]![4]!["goldToBuy"] = "lots";
        Assert.Contains("pedestals[4].goldToBuy", Reject(wrongType).Message);

        var zeroScale = DefaultDocument();
        zeroScale["cities"]![1]!["incomeScale"] = 0;
        Assert.Contains("cities[1].incomeScale", Reject(zeroScale).Message);

        var e = Assert.Throws<DataFileException>(() => EconomyCatalogue.Parse("{ \"pedestals\": [", "economy.json"));
        Assert.StartsWith("economy.json: ", e.Message);
    }
}
