/*
 * Parses the shipped city plan, expects ten pedestals in it, and checks that the dressing has an
 * entry under the scene name of each catalogue city, event cities included.
 */
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;

namespace Glintwhistle.Game.Tests.Scenes;

public class CityLayoutTests
{
    static readonly string Shipped = File.ReadAllText(DataFolder.File(CityLayoutLoader.LayoutFile));

    [Fact]
    public void The_shipped_plan_and_dressing_load_and_dress_every_catalogue_city()
    {
        var layout = DataFile.Parse<CityLayout>(Shipped, "city.json");
        Assert.Equal(10, layout.pedestals.Length);
        var dressing = CityLayoutLoader.ShippedDressing;
        foreach (var c in CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities))
            Assert.True(dressing.cities.ContainsKey(c.sceneName), c.sceneName);
    }
}
