/*
 * Checks the layout that pins each city to the globe: the shipped one must cover the whole
 * catalogue, event cities included, and a faulty one must be refused. Parse rejects bad fields
 * with a DataFileException, whose Field holds the path of the field and whose message starts with
 * the file name. A city without a pin is no parse error; it is found only when PinOf is asked for
 * it.
 */
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Tests.Planet;

public class PlanetMapLayoutTests
{
    /// <summary>
    /// A valid layout with a single pin, so it parses and then fails for a city other than NewYork.
    /// </summary>
    const string Good = """{ "startLatitude": 20, "startLongitude": -40, "pins": [ { "sceneName": "NewYork", "latitude": 40.7, "longitude": -74 } ] }""";

    [Fact]
    public void The_shipped_layout_pins_every_city_of_the_catalogue()
    {
        var layout = PlanetMapLayout.Shipped;
        foreach (var city in CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities))
            Assert.Equal(city.sceneName, layout.PinOf(city).sceneName);
    }

    /// <summary>
    /// Each row breaks one rule and gives the expected field path. For a repeated city the second
    /// pin, index 1, is blamed and not the first; JSON that is cut off has no field to name and
    /// reports "(file)".
    /// </summary>
    [Theory]
    [InlineData("""{ "startLongitude": 0, "pins": [] }""", "startLatitude", "is missing")]
    [InlineData("""{ "startLatitude": 0, "startLongitude": 200, "pins": [] }""", "startLongitude", "between -180 and 180")]
    [InlineData("""{ "startLatitude": 0, "startLongitude": 0, "pins": [ { "sceneName": "A", "longitude": 3 } ] }""", "pins[0].latitude", "is missing")]
    [InlineData("""{ "startLatitude": 0, "startLongitude": 0, "pins": [ { "sceneName": "A", "latitude": "north", "longitude": 3 } ] }""", "pins[0].latitude", "a number")]
    [InlineData("""{ "startLatitude": 0, "startLongitude": 0, "pins": [ { "sceneName": "A", "latitude": 1, "longitude": 3 }, { "sceneName": "A", "latitude": 2, "longitude": 4 } ] }""", "pins[1].sceneName", "has a pin already")]
    [InlineData("""{ "startLatitude": 0, "startLongitude": 0, "pins": [ { "sceneName": "A", "latitude": 1, "longitude": 3, "labelBelow": "yes" } ] }""", "pins[0].labelBelow", "true or false")]
    [InlineData("""{ "startLatitude": 0, """, "(file)", "not valid JSON")]
    public void A_bad_layout_is_refused_naming_its_field(string json, string field, string reason)
    {
        var e = Assert.Throws<DataFileException>(() => PlanetMapLayout.Parse(json, "planet.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("planet.json: ", e.Message);
    }

    [Fact]
    public void A_city_the_layout_leaves_out_is_refused_by_name()
    {
        var layout = PlanetMapLayout.Parse(Good, "planet.json");
        Assert.Equal(40.7f, layout.PinOf(new CityData { sceneName = "NewYork" }).latitude, 3);
        var e = Assert.Throws<DataFileException>(() => layout.PinOf(new CityData { sceneName = "Lisbon" }));
        Assert.Contains("'Lisbon'", e.Message);
    }
}
