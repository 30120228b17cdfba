/*
 * Tests the globe map's camera: turning with momentum, telling taps from drags, the flight to a
 * city and back, and the zoom limits. These run in a MapFixture, mostly through queued pointer and
 * wheel input, while the last two tests call the angle and pivot calculations directly. Flights
 * and momentum end near their target and not exactly on it, so rotations are compared by angle and
 * positions through Vector3Comparer.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Tests.Planet;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Cameras;

public class PlanetCameraTests
{
    /// <summary>
    /// Opens the first city in the save before the map is built, for the tests that tap its pin or
    /// fly down to it.
    /// </summary>
    static readonly Action<GameSave> FirstCityOpen = save => save.cities[0].isEnabled = true;

    [Fact]
    public void A_flick_keeps_the_globe_turning_less_each_step_until_it_rests_at_the_whole_drag()
    {
        using var fx = new MapFixture();
        var start = fx.Planet.rotation;
        // Over the southern ocean, clear of every pin.
        var from = new Vector2(880, 560);
        fx.Host.Drag(from, from + new Vector2(300, 0), frames: 6);
        fx.Host.FlushInput();

        // A tenth of a second is six frames and exactly five physics steps: compare like with like.
        var turns = new List<float>();
        // Taken after the drag, so turns holds only the momentum, while start lets the total below
        // include the drag itself.
        var last = fx.Planet.rotation;
        for (int i = 0; i < 40; i++)
        {
            fx.Host.RunFrames(6);
            turns.Add(Rotation.Angle(last, fx.Planet.rotation));
            last = fx.Planet.rotation;
        }

        Assert.True(turns[0] > 1f, $"first tenth of a second {turns[0]}");
        // Only the first ten steps must shrink strictly; later ones are close to zero, where
        // rounding could upset the order.
        for (int i = 1; i < 10; i++) Assert.True(turns[i] < turns[i - 1], $"tenth {i} turned {turns[i]}, tenth {i - 1} {turns[i - 1]}");
        Assert.True(turns[^1] < 0.001f, $"still turning {turns[^1]} degrees a tenth");
        Assert.True(fx.Camera.delta.Length() < 0.05f);
        // 300 pixels at 1.6 degrees per 10 pixels, give or take the drag threshold.
        float total = Rotation.Angle(start, fx.Planet.rotation);
        // The full drag is 300 × 0.16 = 48 degrees. The lower limit of 44 allows for 25 pixels
        // lost before the drag begins.
        Assert.InRange(total, 44f, 49f);
    }

    [Fact]
    public void A_press_that_moved_is_not_a_tap_even_when_it_ends_on_a_pin()
    {
        using var fx = new MapFixture(prepare: FirstCityOpen);
        var newYork = PlanetUIController.Cities[0];
        fx.Face(newYork);
        var pin = fx.ScreenOf(newYork);

        // Press, move 40 pixels away, come back, release. Press and release share one point, so
        // only the movement in between can rule out a tap.
        fx.Host.Platform.Enqueue(s => { s.pointerPosition = pin; s.pointerHeld = true; s.pointerPressed = true; });
        fx.Host.Platform.Enqueue(s => { s.pointerPosition = pin + new Vector2(40, 0); s.pointerHeld = true; });
        fx.Host.Platform.Enqueue(s => { s.pointerPosition = pin; s.pointerHeld = true; });
        fx.Host.Platform.Enqueue(s => { s.pointerPosition = pin; s.pointerHeld = false; s.pointerReleased = true; });
        fx.Host.FlushInput();
        Assert.False(fx.Map.IsDialogOpen);

        fx.Host.RunSeconds(2);
        // The movement may have turned the globe, so the pin is faced again and its screen
        // position worked out anew. The tap that follows shows that the pin does open the dialog.
        fx.Face(newYork);
        fx.Tap(fx.ScreenOf(newYork));
        Assert.True(fx.Map.IsDialogOpen);
    }

    [Fact]
    public void The_camera_flies_down_to_the_city_facing_it_and_back_out_to_the_pose_it_left()
    {
        using var fx = new MapFixture(prepare: FirstCityOpen);
        fx.Host.Scroll(new Vector2(900, 600), 2f);
        fx.Host.RunSeconds(1);
        // Read after the wheel zoom has settled, so the return must lead to the zoomed pose and
        // not to the default one.
        var overview = fx.Camera.cameraOffset;
        Assert.True(-overview.Z < 18.5f, "the wheel moved the camera in");
        Assert.Equal(overview, fx.Camera.transform.position, new Vector3Comparer(0.01f));
        var city = PlanetUIController.Cities[0];

        fx.Tap(MapFixture.Centre(fx.Plate(0).button!));
        fx.Host.RunSeconds(2.2);

        // The camera hangs under the city during the close-up, which is why its local position and
        // rotation are compared with the focus values.
        Assert.Same(city.transform, fx.Camera.transform.parent);
        Assert.Equal(city.focusPosition, fx.Camera.transform.localPosition, new Vector3Comparer(0.001f));
        Assert.True(Rotation.Angle(Rotation.Euler(city.focusRotation), fx.Camera.transform.localRotation) < 0.1f);
        // The planet turned until the city stands square to the overview camera's line of sight.
        Assert.True(Vector3.Dot(city.transform.up, -Vector3.UnitZ) > 0.999f);
        Assert.False(fx.Camera.citiesPins[0].activeSelf);

        fx.Map.ReturnToMap();
        fx.Host.RunSeconds(1.2);

        Assert.Null(fx.Camera.transform.parent);
        Assert.Equal(overview, fx.Camera.transform.position, new Vector3Comparer(0.001f));
        Assert.True(Rotation.Angle(Quaternion.Identity, fx.Camera.transform.rotation) < 0.1f);
        Assert.True(fx.Camera.citiesPins[0].activeSelf);
    }

    [Fact]
    public void The_wheel_zoom_stops_at_its_limits()
    {
        using var fx = new MapFixture();
        fx.Camera.Zoom(100f);
        // The camera sits on the negative Z side, so its distance is minus the offset's Z.
        Assert.Equal(fx.Camera.minDistance, -fx.Camera.cameraOffset.Z, 3);
        fx.Camera.Zoom(-100f);
        Assert.Equal(fx.Camera.maxDistance, -fx.Camera.cameraOffset.Z, 3);
    }

    /// <summary>
    /// From 10 to 350 the short way is 20 degrees back, giving -10; from 350 to 10 it is 20
    /// forward, giving 370.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -10f)]
    [InlineData(350f, 10f, 370f)]
    [InlineData(90f, 120f, 120f)]
    public void A_close_up_angle_is_reached_the_short_way_round(float current, float target, float expected)
        => Assert.Equal(expected, CameraPlanetController.NearestAngles(new Vector3(0, current, 0), new Vector3(0, target, 0)).Y);

    [Fact]
    public void Turning_about_a_pivot_keeps_the_distance_to_it()
    {
        // The offset from the pivot is (2, 0, 0); 90 degrees about Y turns it into (0, 0, -2), and
        // adding the pivot gives (1, 1, -2).
        var p = new Vector3(3, 1, 0).RotateAroundPivot(new Vector3(1, 1, 0), new Vector3(0, 90, 0));
        Assert.Equal(new Vector3(1, 1, -2), p, new Vector3Comparer(1e-4f));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
