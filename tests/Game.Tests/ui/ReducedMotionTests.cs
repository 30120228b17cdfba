using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Less motion: the same city with the setting off and on, a few frames after each change.</summary>
public sealed class ReducedMotionTests
{
    /// <summary>Where things stand three frames after each was asked to move: at once with less motion, part way without.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_less_motion_the_close_up_the_dialog_slide_and_the_area_switch_are_there_at_once_and_nothing_bobs(bool reduced)
    {
        using var fx = new CityFixture(pedestals: 2, repairs: 1, beforeLoad: _ => AccessibilitySettings.SetReducedMotion(reduced));
        var host = fx.Host;
        fx.Level.enabled = false;
        fx.Money = 1e9;
        host.RunFrames(HudEntrance.DelayFrames + 60);
        Assert.Equal(reduced, AccessibilitySettings.ReducedMotion);
        Assert.Equal(reduced, host.Loop.ReducesMotion);

        // The close-up of a pedestal for its upgrade sheet.
        var cam = CameraController.instance!;
        var pedestal = fx.Pedestal(0);
        InputController.instance!.OpenPoint(pedestal);
        host.RunFrames(3);
        var closeUp = new Vector3(pedestal.transform.position.X + 3f, 3f, -20f);
        Assert.Equal(reduced, Vector3.Distance(cam.transform.position, closeUp) < 0.01f);
        UpdateUIController.instance!.HidePedestalPanel();
        host.RunSeconds(1.5);
        Assert.False(cam.focused);

        // A dialog's slide.
        SettingsUIController.ShowPanel();
        host.RunFrames(3);
        var settings = SettingsUIController.instance!;
        Assert.Equal(reduced, settings.IsInPlace);
        settings.Hide();
        host.RunSeconds(1);

        // Over to the service area: the camera is there, or still on its way.
        GameUIController.instance!.SwapShops();
        host.RunFrames(3);
        Assert.Equal(reduced, MathF.Abs(cam.transform.position.Z - cam.desiredPosition.Z) < 0.01f);
        GameUIController.instance.SwapShops();
        host.RunSeconds(3);

        // The upgrade arrow and the chosen point's marker stand still.
        pedestal.isArrowAnimationActive = true;
        var heights = new HashSet<float>();
        var markers = new HashSet<float>();
        DesktopKeys.instance!.Choose(pedestal);
        host.RunFrames(1);
        var marker = GameObject.FindObjectsOfType<MeshRenderer>().Single(r => r.gameObject.name == "Point Marker").transform;
        for (int i = 0; i < 40; i++)
        {
            host.RunFrames(1);
            heights.Add(pedestal.Arrow.AnchoredPosition.Y);
            markers.Add(marker.position.Y);
        }
        Assert.Equal(reduced, heights.Count == 1);
        Assert.Equal(reduced, markers.Count == 1);
    }

    [Fact]
    public void With_less_motion_no_coins_fly_and_what_they_stood_for_is_done_at_once()
    {
        using var fx = new CityFixture(beforeLoad: _ => AccessibilitySettings.SetReducedMotion(true));
        fx.Host.RunFrames(HudEntrance.DelayFrames + 30);
        var flow = ShopUIController.instance!.cashFlow!;
        bool done = false;
        flow.Play(() => done = true);
        fx.Host.RunFrames(2);
        Assert.True(done, "the flight's completion ran at once");
        Assert.All(flow.entities, icon => Assert.False(icon.gameObject.activeSelf));
    }
}
