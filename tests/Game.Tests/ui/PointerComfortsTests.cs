/*
 * Drives the mouse through a headless host and checks what the HUD, camera and cursor make of it.
 * The first class shares one city per test: its constructor lets the HUD settle, after which tests
 * turn world or control positions into pixels, queue pointer input and run frames before they
 * assert. The marker class builds its own city for each window size, because the result depends on
 * the layout. The last class needs no city and takes a window's placement through the preference
 * store and back.
 */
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
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the pointer, camera
    /// or customers another one left.
    /// </summary>
    readonly CityFixture fx = new(pedestals: 2, repairs: 1);

    public PointerComfortsTests()
    {
        // Off before any frames run, so that the level's own updates do not alter the customer
        // count which the drag test compares.
        fx.Level.enabled = false;
        // The tests read screen rectangles, which are only dependable once the HUD has come in:
        // its delay, then 60 more frames.
        fx.Host.RunFrames(HudEntrance.DelayFrames + 60);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Gives window pixels, with y growing downwards, and drops the depth; it holds only for the
    /// camera's present position, so take it again after the view moves.
    /// </summary>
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
        // The middle of the entrance carpet, just above the floor. A drag mistaken for a tap here
        // would show as a changed customer count.
        var carpet = OnScreen(fx.Level.entranceCarpet!.position + new Vector3(LevelController.EntranceLength / 2f, 0.1f, 0f));
        fx.Host.RunSeconds(3);
        float x = cam.desiredPosition.X;
        fx.Host.PanDrag(carpet, carpet - new Vector2(150, 0));
        fx.Host.FlushInput();
        // The view goes against the hand: 150 pixels to the left raise the camera's x by 150 times
        // the units per pixel, compared to three decimals.
        Assert.Equal(x + 150 * CameraController.DragUnitsPerPixel, cam.desiredPosition.X, 3);
        Assert.Equal(spawned, fx.Level.CustomersSpawned);
        Assert.False(InputController.instance!.IsDragging, "the drag ends with the button");

        // Begun over the interface, it is the interface's: the view stays.
        var settings = GameUIController.instance!.settingsButton!.GetScreenRect().center;
        fx.Host.RunSeconds(3); // a view dragged past the end is pulled back first
        x = cam.desiredPosition.X;
        fx.Host.PanDrag(settings, settings + new Vector2(300, 200));
        fx.Host.RunFrames(1);
        // Without this the next assertion could pass for the wrong reason, since a drag that never
        // began over the interface would say nothing about who owns it.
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
        // What lies under a fixed pixel depends on the view, so several are tried and the first
        // with neither interface nor a tappable thing under it is used.
        foreach (var spot in new[] { new Vector2(640, 330), new Vector2(900, 330), new Vector2(1100, 450), new Vector2(200, 330) })
        {
            fx.Host.MovePointer(spot);
            fx.Host.RunFrames(2);
            if (EventSystem.IsPointerOverUI || InputController.instance.HoveredTag != null) continue;
            found = true;
            break;
        }
        // Fails here when all four spots are taken, rather than letting the arrow check below run
        // over something that rightly shows a hand.
        Assert.True(found, "a spot over nothing");
        Assert.Equal(CursorShape.Arrow, Window.cursor);
        Assert.Null(GameObject.FindObjectOfType<PointHighlight>()!.Marked);
    }

    /// <summary>Every help line of the HUD, each shown in turn: none covers another of the HUD's buttons or counters (the settings' used to cover the prestige button).</summary>
    [Fact]
    public void No_tooltip_of_the_hud_covers_another_of_its_controls()
    {
        var pane = TooltipPane.instance!;
        var hud = GameUIController.instance!;
        // Hidden tooltips and those without text are left out, because hovering them would never
        // make the pane show them.
        var tips = hud.GetComponentsInChildren<Tooltip>().Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0).ToList();
        // These two guard the loop below: a list that came back empty or short would otherwise
        // pass without testing anything.
        Assert.Contains(tips, t => t.gameObject.name == "Settings");
        Assert.Contains(tips, t => t.gameObject.name == "Prestige");
        var rects = new List<Rect>();
        foreach (var tip in tips)
        {
            fx.Host.MovePointer(((RectTransform)tip.transform).GetScreenRect().center);
            // A little longer than the hover delay, so the help has surely appeared when it is
            // measured.
            fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.2);
            Assert.Same(tip, pane.Showing);
            var shown = pane.Pane!.GetScreenRect();
            Assert.True(shown.x >= 0 && shown.xMax <= Screen.width && shown.y >= 0 && shown.yMax <= Screen.height, $"{tip.gameObject.name}'s help {shown} on the screen");
            // One list serves all the tips, so it is emptied before the HUD's rectangles are
            // gathered again for this one.
            rects.Clear();
            hud.SolidRects(rects);
            var own = ((RectTransform)tip.transform).GetScreenRect();
            var under = tip.Rect.GetScreenRect();
            // Rectangles touching the tip's own control or the area it explains are allowed to be
            // covered; what remains are other controls, and none may meet the help.
            var covered = rects.Where(r => !r.Overlaps(own) && !r.Overlaps(under) && r.Overlaps(shown)).ToList();
            Assert.True(covered.Count == 0, $"{tip.gameObject.name}'s help {shown} covers {string.Join(", ", covered)}");
            // Leaves the control, so that the next tip starts its hover afresh and not from the
            // help still showing.
            fx.Host.MovePointer(new Vector2(640, 400));
            fx.Host.RunFrames(2);
        }
    }

    /// <summary>A pressed control's help goes at once and stays away while the pointer rests there; it comes back after the pointer has left and returned.</summary>
    [Fact]
    public void A_press_puts_the_help_away_until_the_pointer_leaves_the_control()
    {
        var pane = TooltipPane.instance!;
        var area = GameUIController.instance!.toRepair!.GetComponentInChildren<Tooltip>()!;
        var at = ((RectTransform)area.transform).GetScreenRect().center;
        fx.Host.MovePointer(at);
        fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.2);
        Assert.Same(area, pane.Showing);

        // The same point is pressed without moving the pointer, so only the press can have put the
        // help away.
        fx.Host.Tap(at);
        fx.Host.FlushInput();
        Assert.Null(pane.Showing);
        Assert.False(fx.Level.isShopOpen, "the press went to the control: over to the service area");
        fx.Host.RunSeconds(2);   // the switch bounces under the still pointer meanwhile
        Assert.Null(pane.Showing);

        // Two frames elsewhere count as having left; the return then has to wait out the whole
        // hover delay again.
        fx.Host.MovePointer(new Vector2(640, 400));
        fx.Host.RunFrames(2);
        fx.Host.MovePointer(at);
        fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.2);
        Assert.Same(area, pane.Showing);
    }

    /// <summary>
    /// The key is appended to the help after two spaces, as in the map's word followed by [M]. The
    /// upgrade button has no help of its own, so its tooltip is the key alone.
    /// </summary>
    [Fact]
    public void Tooltips_name_the_keys_of_what_they_explain_over_the_HUD_and_over_the_upgrade_sheet()
    {
        var pane = TooltipPane.instance!;
        var map = GameObject.Find("Map")!.GetComponent<RectTransform>()!;
        fx.Host.MovePointer(map.GetScreenRect().center);
        fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.2);
        Assert.Equal(Multilanguage.GetWord("hud_map_help") + "  [M]", pane.ShownText);

        fx.Host.MovePointer(new Vector2(640, 400));
        // The same key that the button's tooltip names opens the sheet; the second that follows
        // lets it arrive before the button's rectangle is read.
        fx.Host.PressKey(KeyCode.U);
        fx.Host.FlushInput();
        fx.Host.RunSeconds(1);
        var buy = UpdateUIController.instance!.updateButton!.GetComponent<RectTransform>()!;
        fx.Host.MovePointer(buy.GetScreenRect().center);
        fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.2);
        Assert.Equal("[U]", pane.ShownText);
    }
}

/// <summary>The marker over the point under the pointer keeps clear of the HUD.</summary>
public sealed class PointMarkerTests
{
    static Vector2 ScreenPoint(Vector3 world)
    {
        var p = CameraController.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Over the service area the first lift stands high in the view, so a marker at its usual height would be behind the money counter.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_marker_over_a_point_near_the_top_comes_down_clear_of_the_hud(int width, int height)
    {
        // Built inside the test because the window size comes from the row; the using disposes it
        // even when an assertion fails.
        using var city = new CityFixture(pedestals: 2, repairs: 4, width: width, height: height);
        city.Level.enabled = false;
        var host = city.Host;
        host.RunFrames(HudEntrance.DelayFrames + 60);
        Pointer.TapUi(host, GameUIController.instance!.toRepair!);
        host.RunSeconds(4);
        var camera = CameraController.MainCamera!;
        var hudRects = new List<Rect>();
        // Taken once, after the move to the service area, and used both to choose a lift and to
        // judge the marker.
        GameUIController.instance!.SolidRects(hudRects);
        // Pan along the lifts until one stands where its marker at the usual height would be behind the HUD.
        bool UsualUnderHud(RepairPointController r)
        {
            // Projects the spot at the marker's full height above the lift. A negative y is above
            // the window's top edge and counts as hidden too.
            var at = camera.WorldToScreenPoint(r.transform.position + new Vector3(0f, PointHighlight.Height, 0f));
            return at.Y < 0 || hudRects.Any(h => h.Contains(new Vector2(at.X, at.Y)));
        }
        RepairPointController? repair = null;
        // Looks before each drag and stops at the first match. A drag moves 40 pixels left, from x
        // 768 to 728 in a 1280-wide window, so the search ends after at most 20 short pans.
        for (int step = 0; step < 20 && repair == null; step++)
        {
            repair = Enumerable.Range(0, 4).Select(city.Repair).FirstOrDefault(UsualUnderHud);
            if (repair != null) break;
            host.Drag(new Vector2(width * 0.6f, height * 0.6f), new Vector2(width * 0.6f - 40, height * 0.6f));
            host.FlushInput();
            host.RunSeconds(1);
        }
        Assert.True(repair != null, "somewhere along the service area a lift stands high enough for its marker to be behind the HUD");
        // The pointer goes to the middle of the lift's left road, well below the marker, so
        // hovering does not depend on where the marker ends up.
        var road = ScreenPoint(repair.leftRoad!.position + new Vector3(0f, 0.1f, -RepairPointController.RoadLength / 2f));
        host.MovePointer(road);
        host.RunFrames(2);
        var highlight = GameObject.FindObjectOfType<PointHighlight>()!;
        Assert.Same(repair, highlight.Marked);
        var marker = GameObject.Find("Point Marker")!;
        Assert.True(marker.activeSelf, "the marker shows, lower");
        // The upper bound is 0.1 under the usual height, so a marker that was not lowered fails
        // even if it happens to be visible.
        Assert.InRange(highlight.ShownHeight, PointHighlight.LowestHeight, PointHighlight.Height - 0.1f);
        // The cone's tip, middle, rim and sides, wherever its bob has it now.
        foreach (var d in new[] { new Vector3(0f, -0.7f, 0f), Vector3.Zero, new Vector3(0f, 0.7f, 0f), new Vector3(-0.7f, 0.7f, 0f), new Vector3(0.7f, 0.7f, 0f), new Vector3(0f, 0.7f, 0.7f), new Vector3(0f, 0.7f, -0.7f) })
        {
            // Each offset is projected by itself, since the rim can reach behind a counter while
            // the centre is clear of it.
            var p = camera.WorldToScreenPoint(marker.transform.position + d);
            Assert.True(p.Y >= 0 && p.Y <= height, $"the marker at {p} is on the screen");
            Assert.DoesNotContain(hudRects, r => r.Contains(new Vector2(p.X, p.Y)));
        }
    }
}

/// <summary>
/// Checks that a window's size, position and full-screen state survive in the preferences, and that
/// unusable stored text yields null. Each test has a fresh device folder, so nothing is remembered
/// at the start.
/// </summary>
public sealed class WindowPlacementTests : IDisposable
{
    readonly DeviceFolder device = new("gw-window-");
    readonly HeadlessHost host;

    public WindowPlacementTests() => host = device.NewHost();

    public void Dispose()
    {
        // The host was made from the device folder, so it is closed before the folder is disposed.
        host.Dispose();
        device.Dispose();
    }

    [Fact]
    public void The_window_opens_next_time_where_and_how_it_was_left()
    {
        Assert.Null(WindowPlacement.Remembered(PlayerPrefs.Store));
        var window = new HeadlessPlatform(1600, 900);
        // A negative x is kept as it is: a window may stand partly or wholly left of the main
        // screen.
        window.SetPosition(-40, 120);
        window.SetFullScreen(true);
        WindowPlacement.Remember(window, PlayerPrefs.Store);
        // Saved and reopened so that the comparison reads what reached the storage, not a value
        // still held in memory.
        PlayerPrefs.Save();
        PlayerPrefs.Reopen();
        Assert.Equal(new WindowPlacement(1600, 900, -40, 120, true), WindowPlacement.Remembered(PlayerPrefs.Store));

        // Smaller than the interface is laid out for, it comes back at the smallest size.
        WindowPlacement.Remember(new HeadlessPlatform(800, 500), PlayerPrefs.Store);
        // Remembering raises 800 by 500 to the minimum; the zeros and false are the position and
        // state of a platform nobody has moved.
        Assert.Equal(new WindowPlacement(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight, 0, 0, false), WindowPlacement.Remembered(PlayerPrefs.Store));
    }

    /// <summary>
    /// A placement is five numbers: width, height, x, y and full screen. The rows include one with
    /// four, one with words, a size too small and a width too large. A small size in the store is
    /// refused, not raised as it is when remembered.
    /// </summary>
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
