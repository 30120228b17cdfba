/*
 * Tests the city camera and pointer input against a FakeCity that records the calls it receives.
 * xUnit builds a new instance for each test case, so the constructor gives each one its own host,
 * camera and input, and Dispose shuts the host down. Some tests call the camera directly; others
 * queue drags and taps on the host, run frames and then read the camera pose, the input flags or
 * the recorded calls.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Tests.Ui;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Cameras;

public class CameraAndInputTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly FakeCity city = new();
    readonly CameraController cam;
    readonly InputController input;

    public CameraAndInputTests()
    {
        // Set before the camera and input components exist, so the fake city is already current
        // when their first frames run.
        GameSession.Of(host.Loop).CityLevel.Current = city;
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 20, -30);
        go.transform.eulerAngles = new Vector3(35, 30, 0);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 7f;
        // The two areas get different X ranges, 10 and 4 to each side, so a test can tell which
        // bounds were applied.
        cam = go.AddComponent(new CameraController { shopMinX = -10, shopMaxX = 10, repairMinX = -4, repairMaxX = 4, shopMaxY = -30, repairMinY = 30 });
        input = new GameObject("Input").AddComponent<InputController>();
        host.RunFrames(2);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_drag_stops_five_units_past_the_bounds_and_springs_back_after_it()
    {
        host.Drag(new Vector2(900, 360), new Vector2(100, 360), frames: 4); // 800 px left pans 16 units right
        host.RunFrames(5);
        Assert.True(InputController.instance!.IsDragging);
        // Starting from X 0, the pan of 16 would end at 16; it is held at 15, the bound of 10 plus
        // five.
        Assert.Equal(15f, cam.desiredPosition.X, 3);
        host.RunFrames(2);
        Assert.False(InputController.instance!.IsDragging);
        host.RunFrames(120);
        // The spring approaches 10 from outside, so a tiny remainder above it is accepted but
        // nothing below it.
        Assert.InRange(cam.desiredPosition.X, 10f, 10.01f);
    }

    [Fact]
    public void In_the_service_area_the_service_bounds_hold()
    {
        city.IsShopOpen = false;
        cam.Drag(new Vector2(-2000, 0));
        // With the shop closed the repair bound applies: 4 plus five is 9, where the shop bound
        // would have allowed 15.
        Assert.Equal(9f, cam.desiredPosition.X);
    }

    /// <summary>
    /// The new size is start minus delta / 100, then limited: 7 - 1 = 6 stands, while 7 - 3 = 4 is
    /// raised to 5.
    /// </summary>
    [Theory]
    [InlineData(7f, -350f, 8f)]   // 10.5 is past the ceiling: back to 8, not 10
    [InlineData(7f, 300f, 5f)]    // 4 is below the floor
    [InlineData(7f, 100f, 6f)]
    public void Zoom_resets_far_past_the_ceiling_and_floors_at_five(float start, float delta, float expected)
    {
        cam.desiredZoom = start;
        cam.Zoom(delta);
        Assert.Equal(expected, cam.desiredZoom, 3);
    }

    [Fact]
    public void The_zoom_pull_waits_while_pinching_and_then_brings_the_size_into_range()
    {
        // Size 5 is as low as Zoom goes, yet below the 6 where the pull settles, so it shows
        // whether the pull is running.
        cam.desiredZoom = 5f;
        InputController.instance!.IsPinching = true;
        host.RunFrames(30);
        Assert.Equal(5f, cam.desiredZoom);
        InputController.instance!.IsPinching = false;
        host.RunFrames(120);
        Assert.InRange(cam.desiredZoom, 5.99f, 6f);
    }

    [Fact]
    public void A_close_up_returns_to_its_exact_pose_and_taps_come_back_only_after_the_fly_out()
    {
        // Lets the camera come to rest first; otherwise the remembered pose would be one it was
        // only passing through.
        host.RunFrames(200);
        var pedestal = new GameObject("Pedestal").AddComponent<TestPedestal>();
        pedestal.transform.position = new Vector3(4, 0, -12);
        var pose = (cam.transform.position, cam.transform.rotation, cam.mainCamera!.orthographicSize);

        cam.FocuseOnPedestal(pedestal);
        Assert.False(InputController.instance!.TakesTaps);
        host.RunSeconds(1);
        Assert.Equal(new Vector3(7, 3, -20), cam.transform.position);
        Assert.Equal(2f, cam.mainCamera.orthographicSize);

        // A drag during the close-up must not move the pose to return to, which the exact position
        // check below would reveal.
        cam.Drag(new Vector2(500, 0));
        CameraController.Unfocuse();
        host.RunSeconds(0.5);
        // The fly-out still runs after 0.5 seconds and is over by 0.7; taps and focus must change
        // together in between.
        Assert.False(InputController.instance!.TakesTaps);
        Assert.True(cam.focused);
        host.RunSeconds(0.2);
        Assert.True(InputController.instance!.TakesTaps);
        Assert.False(cam.focused);
        Assert.Equal(pose.position, cam.transform.position);
        // The sign matters: a negated quaternion is the same orientation but gives a dot product
        // near -1.
        Assert.True(Quaternion.Dot(pose.rotation, cam.transform.rotation) > 0.99999f, "the camera turned back the long way or not at all");
        Assert.Equal(pose.Item3, cam.mainCamera.orthographicSize);
    }

    [Fact]
    public void Focusing_a_pedestal_stops_a_running_fly_out()
    {
        var a = new GameObject("A").AddComponent<TestPedestal>();
        cam.FocuseOnPedestal(a);
        host.RunSeconds(1);
        CameraController.Unfocuse();
        // Stops partway through the fly-out. If the old flight went on, its end would clear the
        // focus and allow taps during the new close-up.
        host.RunSeconds(0.2);
        cam.FocuseOnPedestal(a);
        host.RunSeconds(1);
        Assert.True(cam.focused);
        Assert.False(InputController.instance!.TakesTaps);
    }

    /// <summary>
    /// Puts a large box ten units ahead on the camera's line of sight, so a tap at Middle hits it.
    /// The tag decides what the tap does, and the owner carries the sales point that a sign belongs
    /// to.
    /// </summary>
    GameObject Clickable(string tag, GameObject? owner = null)
    {
        var go = GameObject.Create(tag, owner?.transform);
        go.tag = tag;
        go.layer = CityShape.ClickableLayer;
        go.transform.position = cam.transform.position + cam.transform.forward * 10f;
        go.AddComponent(new BoxCollider { size = new Vector3(30, 30, 1) });
        return go;
    }

    static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void Taps_act_by_tag_only_while_enabled_and_never_at_the_end_of_a_drag()
    {
        Clickable(CityShape.EntranceTag);
        host.Tap(Middle);
        host.FlushInput();
        Assert.Equal(["entrance"], city.calls);

        InputController.instance!.TakesTaps = false;
        host.Tap(Middle);
        host.FlushInput();
        Assert.Single(city.calls);

        InputController.instance!.TakesTaps = true;
        // The drag ends only 60 pixels away, still over the box, so only its being a drag keeps it
        // from counting as a tap.
        host.Drag(Middle, Middle + new Vector2(60, 0), frames: 3);
        host.FlushInput();
        Assert.Single(city.calls);
    }

    [Fact]
    public void Switching_taps_off_ends_a_drag_in_progress()
    {
        InputController.instance!.IsDragging = true;
        InputController.instance!.IsPinching = true;
        InputController.instance!.TakesTaps = false;
        Assert.False(InputController.instance!.IsDragging);
        Assert.False(InputController.instance!.IsPinching);
    }

    [Fact]
    public void A_sign_of_a_point_neither_open_nor_on_offer_does_nothing_and_one_on_offer_opens_the_buying_dialog()
    {
        var owner = new GameObject("Pedestal 3");
        var pedestal = owner.AddComponent(new TestPedestal { id = 3 });
        Clickable(CityShape.PedestalSignTag, owner);
        host.Tap(Middle);
        host.FlushInput();
        Assert.Empty(city.calls);

        pedestal.CanBuy = true;
        host.Tap(Middle);
        host.FlushInput();
        Assert.Equal(["buy 3"], city.calls);
    }
}
