/*
 * Builds city scenes headless and checks that what the player can tap is tied to its controller.
 * The first test runs once per scene name in the shipped catalogue, so a city added there is
 * covered with no change here. The second follows the path of a tap: a tagged object on the
 * clickable layer, a ray limited to that layer, then a search up the parents for the pedestal or
 * repair point.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Scenes;

public class CitySceneTests
{
    /// <summary>
    /// One row per scene name, so a failure tells which city broke.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var c in CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities)) data.Add(c.sceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_city_scene_builds_headless_and_starts_its_first_pedestal_and_repair_point(string scene)
    {
        using var fx = new CityFixture(scene: scene);
        fx.Run(1);
        var level = fx.Level;
        Assert.Equal(10, level.pedestals.Length);
        Assert.Equal(10, level.repairPoints.Length);
        Assert.True(level.pedestals[0].IsEnabled);
        // The second pedestal is for sale as soon as the first is open; the repair points below
        // keep the same order.
        Assert.True(level.pedestals[1].CanBuy);
        Assert.NotNull(level.pedestals[0].Car);
        Assert.True(level.repairPoints[0].IsEnabled);
        Assert.True(level.repairPoints[1].CanBuy);
        foreach (var tag in CityShape.ClickableTags)
            Assert.NotEmpty(GameObject.FindGameObjectsWithTag(tag));
        Assert.Equal(scene, CitySceneInfo.instance!.city!.sceneName);
    }

    [Fact]
    public void Tappable_objects_sit_on_the_clickable_layer_and_lead_to_their_controller()
    {
        using var fx = new CityFixture();
        foreach (var go in GameObject.FindGameObjectsWithTag(CityShape.PedestalTag).Concat(GameObject.FindGameObjectsWithTag(CityShape.PedestalSignTag)))
        {
            Assert.Equal(CityShape.ClickableLayer, go.layer);
            // The tagged object need not hold the controller itself, so the search goes up through
            // its parents.
            Assert.NotNull(go.GetComponentInParent<PedestalController>());
        }
        foreach (var go in GameObject.FindGameObjectsWithTag(CityShape.RepairPointRoadTag).Concat(GameObject.FindGameObjectsWithTag(CityShape.RepairPointTag)))
        {
            Assert.Equal(CityShape.ClickableLayer, go.layer);
            Assert.NotNull(go.GetComponentInParent<RepairPointController>());
        }
        // A tap straight down onto the first carpet finds the pedestal it belongs to.
        var p = fx.Pedestal(0).transform.position;
        // Starts 20 units above the pedestal's origin and 9 along negative Z, then points straight
        // down; the mask keeps other layers out of the hit.
        Assert.True(Physics.Raycast(new Ray(p + new System.Numerics.Vector3(0, 20, -9), new System.Numerics.Vector3(0, -1, 0)), out var hit, float.PositiveInfinity, CityShape.ClickableMask));
        Assert.Equal(CityShape.PedestalTag, hit.tag);
        Assert.Same(fx.Pedestal(0), hit.collider.GetComponentInParent<PedestalController>());
    }
}
