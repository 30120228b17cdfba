/*
 * Builds the same city fixture for two scenes and compares the vertex colours of the finished
 * meshes with the dressing data and the car catalogue. Look gathers the colours of one scene as
 * sets, so the test asks whether a colour occurs, not where or how often.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Scenes;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Art;

public class CityPeopleTests
{
    /// <summary>The colours the city's customers' tops and its first car's body are made in.</summary>
    static (HashSet<Color> tops, HashSet<Color> car) Look(string scene)
    {
        // The fixture is disposed on return, so the two cities never exist together and the pools
        // found by name below belong to this scene.
        using var fx = new CityFixture(scene: scene);
        fx.Run(2);
        var tops = new HashSet<Color>();
        foreach (var name in new[] { PeoplePools.FemaleTop, PeoplePools.MaleTop })
        {
            // Reads the pool's objects directly, so tops that nobody is wearing at the moment
            // count too.
            var pool = PoolManager.GetPoolByName(name)!;
            for (int t = 0; t < pool.TemplateCount; t++)
                foreach (var go in pool.ObjectsOf(t))
                    tops.UnionWith(go.GetComponent<MeshRenderer>()!.mesh!.colors);
        }
        // Type 0 matches the first catalogue entry used below; First throws if the city has no
        // such car.
        var car = GameObject.FindObjectsOfType<CarController>().First(c => c.carType == 0);
        var body = car.transform.Find(CityLook.BodyChild)!.GetComponent<MeshRenderer>()!;
        return (tops, body.mesh!.colors.ToHashSet());
    }

    [Fact]
    public void A_city_dresses_its_people_in_its_palette_and_tints_its_cars_while_each_car_keeps_its_theme()
    {
        var (tokyoTops, tokyoCar) = Look("Tokyo");
        var (rioTops, rioCar) = Look("Rio");
        var dressings = CityLayoutLoader.ShippedDressing.cities;
        foreach (var (tops, scene) in new[] { (tokyoTops, "Tokyo"), (rioTops, "Rio") })
            Assert.Contains(dressings[scene].people.tops[0], tops);
        Assert.DoesNotContain(dressings["Rio"].people.tops[0], tokyoTops);

        // The first car type in each city: the catalogue's theme, leant towards the city's tint.
        var theme = CarCatalogue.LoadShipped()[0];
        foreach (var (body, scene) in new[] { (tokyoCar, "Tokyo"), (rioCar, "Rio") })
        {
            var p = dressings[scene].people;
            // Only the main colour leans to the city: an amount of 0 would leave it as in the
            // catalogue and 1 would give the pure tint. The accent is looked up unchanged.
            Assert.Contains(Color.Lerp(theme.MainColor, p.carTint, p.carTintAmount), body);
            Assert.Contains(theme.AccentColor, body);
        }
        // One differing colour is enough to pass.
        Assert.False(tokyoCar.SetEquals(rioCar), "Tokyo and Rio paint their first car alike");
    }
}
