/*
 * Runs a test city and measures the bollards' meshes rather than any state flag. It first compares
 * bollard tops at an open and a closed repair point, then steps the city frame by frame and looks
 * for a standing post inside a car's mesh boxes. TopOf gives the height that both checks use.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Art;

/// <summary>The bollards at the repair lanes' mouths as drawn: under the road while lowered, standing while raised, and never driven through.</summary>
public sealed class BollardTests
{
    /// <summary>
    /// Takes the highest point of the renderers under the moving part, so a bollard of several
    /// meshes is judged by its tallest; with no renderer at all, Max throws.
    /// </summary>
    static float TopOf(Bollard b) => b.movingTop!.gameObject.GetComponentsInChildren<MeshRenderer>().Max(r => r.bounds.max.Y);

    [Fact]
    public void Lowered_bollards_are_under_the_road_and_no_car_drives_through_a_standing_one()
    {
        using var city = new CityFixture(pedestals: 3, repairs: 2);
        // Twice the travel time plus half a second, so the bollards have come to rest before they
        // are measured.
        city.Run(Obstraction.MoveSeconds * 2 + 0.5);
        var open = city.Repair(0).obstraction.bollards;
        var locked = city.Repair(2).obstraction.bollards;
        Assert.NotEmpty(open);
        Assert.All(open, b => Assert.True(TopOf(b) <= 0.001f, $"a lowered bollard's top at {TopOf(b):0.000} stands out of the road"));
        Assert.All(locked, b => Assert.True(TopOf(b) > 0.3f, $"a raised bollard stands: its top at {TopOf(b):0.000}"));

        // A minute and a half of repair cars coming and going: none meets a bollard that stands.
        int carsSeen = 0;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            city.Host.RunFrames(1);
            foreach (var car in GameObject.FindObjectsOfType<CarController>())
            {
                if (!car.gameObject.activeInHierarchy) continue;
                // Counts a car again in each frame, so the total proves only that cars were there.
                carsSeen++;
                var body = car.gameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds).ToList();
                if (body.Count == 0) continue;
                foreach (var point in city.Level.repairPoints)
                    foreach (var b in point.obstraction.bollards)
                    {
                        // The same limit as for a lowered bollard above, so one that is still
                        // partly up counts as standing.
                        if (TopOf(b) <= 0.001f) continue;
                        var post = b.movingTop!.position;
                        // Compares the post's position with the boxes in plan only; height plays
                        // no part, and a post exactly on an edge passes.
                        Assert.False(body.Any(m => post.X > m.min.X && post.X < m.max.X && post.Z > m.min.Z && post.Z < m.max.Z),
                            $"a car at {car.transform.position} drives through a standing bollard of repair point {point.id} at {post}");
                    }
            }
        }
        // Without a car the loop above would pass having checked nothing.
        Assert.True(carsSeen > 0, "repair cars came");
    }
}
