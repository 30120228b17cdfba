using System.Text.Json.Nodes;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;

namespace Glintwhistle.Game.Tests.Scenes;

public class CityLayoutTests
{
    static readonly string Shipped = File.ReadAllText(DataFolder.File(CityLayoutLoader.LayoutFile));

    static string With(Action<JsonObject> change)
    {
        var doc = JsonNode.Parse(Shipped)!.AsObject();
        change(doc);
        return doc.ToJsonString();
    }

    [Fact]
    public void The_shipped_plan_and_dressing_load_and_dress_every_catalogue_city()
    {
        var layout = CityLayoutLoader.Parse(Shipped, "city.json");
        Assert.Equal(10, layout.pedestals.Length);
        var dressing = CityLayoutLoader.ShippedDressing;
        foreach (var c in CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities))
            Assert.True(dressing.cities.ContainsKey(c.sceneName), c.sceneName);
    }

    public static TheoryData<string, string> Breakages() => new()
    {
        { "pedestals", "{\"pedestals\": [[10,0,-8]]}" },
        { "pedestals[3]", "{\"pedestals\": [[10,0,-8],[20,0,-8],[30,0,-8],[40,0,-30],[50,0,-8],[60,0,-8],[70,0,-8],[80,0,-8],[90,0,-8],[100,0,-8]]}" },
        { "carpetLength", "{\"carpetLength\": 12}" },
        { "roadLength", "{\"roadLength\": 10}" },
        { "promotionSign", "{\"promotionSign\": [2,0.85,-10]}" },
        { "managerDesk", "{\"managerDesk\": [8,0,-3]}" },
        { "path", "{\"path\": [[-8,0,-18],[112,0,-18]]}" },
        { "carRepairPath", "{\"carRepairPath\": [[0,0,23.75],[240,0,23.75]]}" },
        { "repairPoints[0]", "{\"repairPoints\": [[10,0,30],[22,0,42],[34,0,42],[46,0,42],[58,0,42],[70,0,42],[82,0,42],[94,0,42],[106,0,42],[118,0,42]]}" },
        { "entrance", "{\"entrance\": [1,2]}" },
        { "colour", "{\"mystery\": 1}" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_plan_that_breaks_a_fixed_point_is_refused_naming_the_file_and_field(string field, string patch)
    {
        var json = With(doc =>
        {
            foreach (var (key, value) in JsonNode.Parse(patch)!.AsObject().ToList()) doc[key] = value?.DeepClone();
        });
        var error = Assert.Throws<DataFileException>(() => CityLayoutLoader.Parse(json, "city.json"));
        Assert.StartsWith("city.json: ", error.Message);
        if (field != "colour") Assert.Equal(field, error.Field);
        else Assert.Contains("mystery", error.Message);
    }

    [Fact]
    public void A_dressing_with_a_bad_colour_names_the_city_and_field()
    {
        var error = Assert.Throws<DataFileException>(() => CityLayoutLoader.ParseDressing("{\"cities\":{\"Paris\":{\"floor\":\"blue\"}}}", "dressing.json"));
        Assert.Equal("cities.Paris.floor", error.Field);
    }
}
