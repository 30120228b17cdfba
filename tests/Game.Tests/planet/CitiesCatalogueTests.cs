using Glintwhistle.Game.Art;
using Glintwhistle.Game.Planet;
using Glintwhistle.TestSupport;
namespace Glintwhistle.Game.Tests.Planet;

public class CitiesCatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_lists_playable_cities_numbered_by_position()
    {
        var db = CitiesDatabase.Load(CitiesDatabase.ShippedPath);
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
        var flags = db.cities.Concat(db.eventCities).Select(c => Convert.ToBase64String(c.flag!.texture.pixels)).ToList();
        Assert.Equal(flags.Count, flags.Distinct().Count());
    }

    [Fact]
    public void Init_numbers_each_list_on_its_own_after_entries_move()
    {
        var db = OnlineFixture.Catalogue(3, 2);
        db.cities.Reverse();
        db.eventCities.RemoveAt(0);
        db.Init();
        Assert.Equal([0, 1, 2], db.cities.Select(c => c.id));
        Assert.Equal(["City2", "City1", "City0"], db.cities.Select(c => c.sceneName));
        Assert.Equal([0], db.eventCities.Select(c => c.id));
    }

    const string Good = """{"name":"A","sceneName":"A","pedestalsAmount":10,"repairsAmount":10,"flag":{"stripes":["#FF0000"],"vertical":true},"background":{"sky":["#000000"],"skyline":["#111111"]}}""";

    [Theory]
    [InlineData("{", "cities.json: is not valid JSON")]
    [InlineData("""{"cities":[]}""", "cities.json: eventCities: is missing")]
    [InlineData("""{"cities":[],"eventCities":[]}""", "cities.json: cities: needs at least one city")]
    [InlineData("""{"cities":[GOOD,{"name":"B"}],"eventCities":[]}""", "cities.json: cities[1].sceneName: is missing")]
    [InlineData("""{"cities":[GOOD],"eventCities":[{"name":"E","sceneName":"E","pedestalsAmount":"ten"}]}""", "cities.json: eventCities[0].pedestalsAmount: must be a number, not a text")]
    [InlineData("""{"cities":[GOOD],"eventCities":[{"name":"E","sceneName":"E","pedestalsAmount":11,"repairsAmount":1}]}""", "cities.json: eventCities[0].pedestalsAmount: is 11; it must be a whole number from 1 to 10")]
    [InlineData("""{"cities":[GOOD],"eventCities":[GOOD]}""", "cities.json: eventCities[0].sceneName: 'A' is used by another city")]
    [InlineData("""{"cities":[GOOD,GOOD7],"eventCities":[]}""", "cities.json: cities[1].flag.stripes[0]: '#12' is not a colour")]
    public void A_bad_catalogue_is_refused_with_the_file_field_and_reason(string json, string message)
    {
        json = json.Replace("GOOD7", Good.Replace("\"A\"", "\"B\"").Replace("#FF0000", "#12")).Replace("GOOD", Good);
        var dir = Path.Combine(Path.GetTempPath(), "gw-cat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, CitiesDatabase.FileName);
            File.WriteAllText(file, json);
            var e = Assert.Throws<InvalidDataException>(() => CitiesDatabase.Load(file));
            Assert.StartsWith(message, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_regular_city_that_unlocks_the_next_needs_eight_pedestals()
    {
        var small = Good.Replace("\"pedestalsAmount\":10", "\"pedestalsAmount\":7");
        var json = $$"""{"cities":[{{small}},{{Good.Replace("\"A\"", "\"B\"")}}],"eventCities":[]}""";
        var e = Assert.Throws<InvalidDataException>(() => CitiesCatalogueReader.Read("cities.json", json));
        Assert.Equal("cities.json: cities[0].pedestalsAmount: is 7; a city that unlocks the next needs at least 8", e.Message);
        CitiesCatalogueReader.Read("cities.json", $$"""{"cities":[{{Good.Replace("\"A\"", "\"B\"")}},{{small}}],"eventCities":[]}""");
    }
}
