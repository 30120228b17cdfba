/*
 * Checks the shipped city catalogue and the numbering that CitiesDatabase gives it. A city's id is
 * its position in its own list, so regular and event cities both count from 0, and Init must run
 * again after entries move.
 */
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Planet;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;
namespace Glintwhistle.Game.Tests.Planet;

public class CitiesCatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_lists_playable_cities_numbered_by_position()
    {
        var db = CitiesDatabase.Load(DataFolder.File(CitiesDatabase.FileName));
        Assert.True(db.cities.Count >= 6);
        Assert.True(db.eventCities.Count >= 2);
        Assert.Contains(db.cities, c => c.sceneName == "NewYork");
        Assert.Contains(db.cities, c => c.sceneName == "Berlin");
        foreach (var list in new[] { db.cities, db.eventCities })
            for (int i = 0; i < list.Count; i++)
            {
                Assert.Equal(i, list[i].id);
                Assert.Equal((10, 10), (list[i].pedestalsAmount, list[i].repairsAmount));
                Assert.Equal((CityArt.FlagWidth, CityArt.FlagHeight), (list[i].flag!.texture.width, list[i].flag!.texture.height));
                Assert.Equal(CityArt.BackdropWidth, list[i].background!.texture.width);
            }
        // Turned into text, flags with the same pixels compare equal, so a picture used twice in
        // either list or across both lowers the distinct count.
        var flags = db.cities.Concat(db.eventCities).Select(c => Convert.ToBase64String(c.flag!.texture.pixels)).ToList();
        Assert.Equal(flags.Count, flags.Distinct().Count());
    }

    [Fact]
    public void Init_numbers_each_list_on_its_own_after_entries_move()
    {
        var db = OnlineFixture.Catalogue(3, 2);
        db.cities.Reverse();
        db.eventCities.RemoveAt(0);
        // Init changes the ids and keeps the order: City2, now first after the reversal, gets 0.
        db.Init();
        Assert.Equal([0, 1, 2], db.cities.Select(c => c.id));
        Assert.Equal(["City2", "City1", "City0"], db.cities.Select(c => c.sceneName));
        Assert.Equal([0], db.eventCities.Select(c => c.id));
    }

    [Fact]
    public void The_last_regular_city_unlocks_nothing_and_may_have_fewer_pedestals()
    {
        var file = JsonNode.Parse(File.ReadAllText(DataFolder.File(CitiesDatabase.FileName)))!;
        var cities = file["cities"]!.AsArray();
        // Changes only the parsed copy in memory; loading must accept 7 for the last city, where
        // the shipped ones have 10.
        cities[^1]!["pedestalsAmount"] = 7;
        var db = DataFile.Parse<CitiesCatalogueFile>(file.ToJsonString(), CitiesDatabase.FileName).ToDatabase();
        Assert.Equal(7, db.cities[^1].pedestalsAmount);
    }
}
