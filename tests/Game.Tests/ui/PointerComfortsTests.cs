using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The mouse at a desk: panning with any button, a hand and a marker over what a click acts on, and tooltips naming the keys.</summary>
public sealed class PointerComfortsTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 2, repairs: 1);

    public PointerComfortsTests()
    {
        fx.Level.enabled = false;
        fx.Host.RunFrames(HudEntrance.DelayFrames + 60);
    }

    public void Dispose() => fx.Dispose();

    static Vector2 OnScreen(Vector3 world)
    {
        var p = CameraController.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_right_or_middle_drag_pans_like_a_left_drag_and_never_taps()
    {
        var cam = CameraController.instance!;
        int spawned = fx.Level.CustomersSpawned;
        var carpet = OnScreen(fx.Level.entranceCarpet!.position + new Vector3(LevelController.EntranceLength / 2f, 0.1f, 0f));
        fx.Host.RunSeconds(3);
        float x = cam.desiredPosition.X;
        fx.Host.PanDrag(carpet, carpet - new Vector2(150, 0));
        fx.Host.FlushInput();
        Assert.Equal(x + 150 * CameraController.DragUnitsPerPixel, cam.desiredPosition.X, 3);
        Assert.Equal(spawned, fx.Level.CustomersSpawned);
        Assert.False(InputController.Dragging, "the drag ends with the button");

        // Begun over the interface, it is the interface's: the view stays.
        var settings = GameUIController.instance!.settingsButton!.GetScreenRect().center;
        fx.Host.RunSeconds(3); // a view dragged past the end is pulled back first
        x = cam.desiredPosition.X;
        fx.Host.PanDrag(settings, settings + new Vector2(300, 200));
        fx.Host.RunFrames(1);
        Assert.True(EventSystem.IsPointerOverUI, $"over the settings button at {settings}");
        fx.Host.FlushInput();
        Assert.Equal(x, cam.desiredPosition.X, 3);
    }

    [Fact]
    public void Over_a_sales_point_the_pointer_is_a_hand_and_the_point_is_marked()
    {
        var pedestal = fx.Pedestal(1);
        fx.Host.MovePointer(OnScreen(pedestal.signTransform!.position));
        fx.Host.RunFrames(2);
        Assert.Equal(CursorShape.Hand, Window.cursor);
        Assert.Same(pedestal, InputController.instance!.HoveredPoint);
        Assert.Same(pedestal, GameObject.FindObjectOfType<PointHighlight>()!.Marked);

        // Somewhere over the city's floor, clear of the interface and of anything a tap acts on.
        bool found = false;
        foreach (var spot in new[] { new Vector2(640, 330), new Vector2(900, 330), new Vector2(1100, 450), new Vector2(200, 330) })
        {
            fx.Host.MovePointer(spot);
            fx.Host.RunFrames(2);
            if (EventSystem.IsPointerOverUI || InputController.instance.HoveredTag != null) continue;
            found = true;
            break;
        }
        Assert.True(found, "a spot over nothing");
        Assert.Equal(CursorShape.Arrow, Window.cursor);
        Assert.Null(GameObject.FindObjectOfType<PointHighlight>()!.Marked);
    }

    [Fact]
    public void Tooltips_name_the_keys_of_what_they_explain_over_the_HUD_and_over_the_upgrade_sheet()
    {
        var pane = TooltipPane.instance!;
        var map = GameObject.Find("Map")!.GetComponent<RectTransform>()!;
        fx.Host.MovePointer(map.GetScreenRect().center);
        fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.2);
        Assert.Equal(Multilanguage.GetWord("hud_map_help") + "  [M]", pane.ShownText);

        fx.Host.MovePointer(new Vector2(640, 400));
        fx.Host.PressKey(KeyCode.U);
        fx.Host.FlushInput();
        fx.Host.RunSeconds(1);
        var buy = UpdateUIController.instance!.updateButton!.GetComponent<RectTransform>()!;
        fx.Host.MovePointer(buy.GetScreenRect().center);
        fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.2);
        Assert.Equal("[U]", pane.ShownText);
    }
}

public sealed class WindowPlacementTests : IDisposable
{
    readonly DeviceFolder device = new("gw-window-");
    readonly HeadlessHost host;

    public WindowPlacementTests() => host = device.NewHost();

    public void Dispose()
    {
        host.Dispose();
        device.Dispose();
    }

    [Fact]
    public void The_window_opens_next_time_where_and_how_it_was_left()
    {
        Assert.Null(WindowPlacement.Remembered(PlayerPrefs.Store));
        var window = new HeadlessPlatform(1600, 900);
        window.SetPosition(-40, 120);
        window.SetFullScreen(true);
        WindowPlacement.Remember(window, PlayerPrefs.Store);
        PlayerPrefs.Save();
        PlayerPrefs.Reopen();
        Assert.Equal(new WindowPlacement(1600, 900, -40, 120, true), WindowPlacement.Remembered(PlayerPrefs.Store));

        // Smaller than the interface is laid out for, it comes back at the smallest size.
        WindowPlacement.Remember(new HeadlessPlatform(800, 500), PlayerPrefs.Store);
        Assert.Equal(new WindowPlacement(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight, 0, 0, false), WindowPlacement.Remembered(PlayerPrefs.Store));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1600 900 10 10")]
    [InlineData("wide tall 0 0 1")]
    [InlineData("500 300 0 0 0")]
    [InlineData("99999 900 0 0 0")]
    public void A_stored_placement_that_is_not_a_usable_window_is_ignored(string stored)
    {
        PlayerPrefs.SetString(WindowPlacement.Key, stored);
        Assert.Null(WindowPlacement.Remembered(PlayerPrefs.Store));
    }
}
