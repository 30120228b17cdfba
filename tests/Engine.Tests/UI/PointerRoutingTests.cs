/*
 * Plays taps, drags and scrolls into a headless host and checks who receives them: the interface,
 * or the scene behind it. Gestures are queued on the host and take effect only as frames run, so a
 * test queues first, then calls RunFrames or FlushInput, then asserts. Interface results are read
 * from button listeners and a DragProbe, scene results from a SceneProbe and the EventSystem's
 * scenePointer. The host has to exist before a Setup or a canvas is made. Screen turns positions
 * measured from the screen's centre into pointer positions.
 */
using System.Numerics;
using static Glintwhistle.Engine.Tests.UI.UiFixture;

namespace Glintwhistle.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Logs only the start and end of a drag. The moves are summed instead, so a test need not know
    /// how many frames they were spread over.
    /// </summary>
    sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public Vector2 sum;
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) => sum += e.delta;
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }

    /// <summary>A canvas with one 200×100 button in the middle and a probe behind it in the 3D scene.</summary>
    public sealed class Setup
    {
        public readonly Canvas canvas = Canvas();
        public readonly SceneProbe scene = new();
        public readonly Button button;
        public int clicks;

        public Setup()
        {
            button = Button("button", canvas.transform, Vector2.Zero, new(200, 100), () => clicks++);
            EventSystem.current!.AddSceneHandler(scene);
        }
    }

    /// <summary>
    /// An empty event list means that the scene did not even see the press, not merely that it got
    /// no click.
    /// </summary>
    [Fact]
    public void A_tap_on_a_button_clicks_it_and_never_reaches_the_scene()
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        var label = Rect("label", s.button.transform, Vector2.Zero, new(150, 40)).gameObject.AddComponent<Text>();
        label.text = "BUY";

        host.Tap(Screen(10, 5)); // on the label: the click bubbles up to the button
        host.RunFrames(1);
        Assert.True(EventSystem.IsPointerOverUI);
        host.RunFrames(1);

        Assert.Equal(1, s.clicks);
        Assert.Empty(s.scene.events);
        Assert.False(EventSystem.current!.scenePointer.clickedThisFrame);
    }

    [Fact]
    public void A_tap_on_empty_space_reaches_the_scene_with_its_state()
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        var events = EventSystem.current!;

        host.Tap(new Vector2(100, 600));
        // A tap is spread over two frames, the press in the first and the release with its click
        // in the second, which is why the checks sit between single frames.
        host.RunFrames(1);
        Assert.True(events.scenePointer.pressedThisFrame);
        Assert.False(EventSystem.IsPointerOverUI);
        host.RunFrames(1);

        Assert.Equal(0, s.clicks);
        Assert.Equal(new[] { "down", "up", "click" }, s.scene.events);
        Assert.True(events.scenePointer.clickedThisFrame);
        Assert.Equal(new Vector2(100, 600), events.scenePointer.pressPosition);
        host.RunFrames(1);
        Assert.False(events.scenePointer.clickedThisFrame); // one frame only
    }

    [Theory]
    [InlineData(8f, 1)]   // within the 10 px threshold: still a tap
    [InlineData(15f, 0)]  // beyond it: a drag, never a click
    public void Movement_beyond_the_threshold_turns_a_press_into_a_drag(float distance, int expectedClicks)
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        var drag = s.button.gameObject.AddComponent<DragProbe>();

        // The distance is the whole horizontal movement, so 8 stays under the threshold and 15
        // crosses it part of the way along.
        host.Drag(Screen(0, 0), Screen(distance, 0), frames: 4);
        host.FlushInput();

        Assert.Equal(expectedClicks, s.clicks);
        Assert.Equal(expectedClicks == 1 ? Array.Empty<string>() : new[] { "begin", "end" }, drag.events);
        // The drag begins only after 10 px, yet the deltas must add up to all 15, so the stretch
        // before the threshold has to be handed over too.
        if (expectedClicks == 0) Assert.Equal(distance, drag.sum.X, 3); // no pixel of the gesture is lost
        Assert.Empty(s.scene.events);
    }

    /// <summary>
    /// The button reaches 100 px to either side of the centre, so 98 is on it and 104 is off it.
    /// The scene gets nothing either, because the press belonged to the button.
    /// </summary>
    [Fact]
    public void A_release_away_from_the_pressed_button_does_not_click()
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        // Press on the right edge, release 6 px further right: no drag, but no longer over the button.
        host.Drag(Screen(98, 0), Screen(104, 0), frames: 2);
        host.FlushInput();
        Assert.Equal(0, s.clicks);
        Assert.Empty(s.scene.events);
    }

    [Fact]
    public void A_scene_drag_pans_by_the_whole_movement_and_ends_without_a_click()
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        var pointer = EventSystem.current!.scenePointer;
        var dragged = Vector2.Zero;
        bool sawDragging = false;

        host.Drag(new Vector2(100, 600), new Vector2(40, 580), frames: 6);
        // Nine frames cover the six of the movement and leave some for the press and release.
        // dragDelta holds one frame's share, so it has to be collected after each frame.
        for (int i = 0; i < 9; i++)
        {
            host.RunFrames(1);
            dragged += pointer.dragDelta;
            sawDragging |= pointer.isDragging;
        }

        Assert.True(sawDragging);
        // The end minus the start: 40 - 100 = -60 and 580 - 600 = -20. The polled pointer and the
        // probe's events must agree on it.
        Assert.Equal(new Vector2(-60, -20), dragged);
        Assert.Equal(new Vector2(-60, -20), s.scene.dragSum);
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, s.scene.events);
        Assert.False(pointer.isHeld);
    }

    [Fact]
    public void A_drag_that_starts_on_the_scene_stays_with_the_scene_when_it_crosses_a_button()
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        // Starts 200 px to the left of the button's edge and is released on its centre. Where the
        // press landed decides the receiver, so the button must not click.
        host.Drag(Screen(-300, 0), Screen(0, 0), frames: 5);
        host.FlushInput();
        Assert.Equal(0, s.clicks);
        Assert.Contains("end", s.scene.events);
    }

    static CanvasGroup OnButton(Setup s) => s.button.gameObject.AddComponent<CanvasGroup>();

    /// <summary>
    /// Added after the button and therefore in front of it, stretched over the whole canvas. Its
    /// Image is what catches presses; the group returned is the one that a case then changes.
    /// </summary>
    static CanvasGroup OnOverlay(Setup s)
    {
        var dim = Stretch("dim", s.canvas.transform).gameObject;
        dim.AddComponent<Image>().color = Color.black;
        return dim.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Columns: the case, where the group goes, what is changed on it, the expected button clicks,
    /// and whether the scene gets the click. Alpha alone never lets a press through here; only
    /// blocksRaycasts does.
    /// </summary>
    public static TheoryData<string, Func<Setup, CanvasGroup>, Action<CanvasGroup>, int, bool> Groups => new()
    {
        { "button not blocking: the tap falls through to the scene", OnButton, g => g.blocksRaycasts = false, 0, true },
        { "button invisible: still a working button", OnButton, g => g.alpha = 0f, 1, false },
        { "button not interactable: caught, but quiet", OnButton, g => g.interactable = false, 0, false },
        { "invisible overlay in front: it catches the tap", OnOverlay, g => g.alpha = 0f, 0, false },
        { "overlay not blocking: the button gets the tap", OnOverlay, g => g.blocksRaycasts = false, 1, false },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Canvas_groups_decide_whether_a_branch_catches_presses(string name, Func<Setup, CanvasGroup> where, Action<CanvasGroup> configure, int clicks, bool sceneGetsIt)
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        configure(where(s));

        host.Tap(Screen(0, 0));
        host.FlushInput();

        // Passes the case name as the message, so a failure tells which arrangement broke.
        Assert.True(s.clicks == clicks, name);
        Assert.Equal(sceneGetsIt, s.scene.events.Contains("click"));
    }

    [Fact]
    public void The_front_most_graphic_wins_by_canvas_order_then_sibling_order()
    {
        using var host = new HeadlessHost();
        var hits = new List<string>();
        var front = Canvas("front", sortingOrder: 5);
        var back = Canvas("back", sortingOrder: 0);
        // Spans -50 to 50 and so lies under the first tap too; it may win only once its canvas is
        // in front.
        Button("back button", back.transform, Vector2.Zero, new(100, 100), () => hits.Add("back"));
        // Spans -90 to 10 across, and the second one -10 to 90, so a tap at 0 is on both and a tap
        // at -80 only on this one.
        Button("front first", front.transform, new(-40, 0), new(100, 100), () => hits.Add("front first"));
        Button("front second", front.transform, new(40, 0), new(100, 100), () => hits.Add("front second"));
        var overlay = Panel("ignored overlay", front.transform, Vector2.Zero, new(400, 400));
        // The panel is the last sibling and covers both tap points, so it would take them if it
        // were still a raycast target.
        overlay.raycastTarget = false;

        host.Tap(Screen(0, 0));   // both front buttons overlap here: the later sibling is on top
        host.Tap(Screen(-80, 0)); // only the first front button
        host.FlushInput();
        // Puts this canvas below the back one (order 0), so the same spot now belongs to the back
        // button.
        front.sortingOrder = -1;
        host.Tap(Screen(0, 0));
        host.FlushInput();

        Assert.Equal(new[] { "front second", "front first", "back" }, hits);
    }

    [Fact]
    public void A_mask_keeps_presses_off_the_parts_it_clips()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var viewport = Rect("viewport", canvas.transform, Vector2.Zero, new(300, 100));
        viewport.gameObject.AddComponent<RectMask>();
        int clicks = 0;
        // The row covers heights 30 to 130 and the viewport -50 to 50, so only the strip from 30
        // to 50 can be pressed. The tap at 70 is on the row but clipped away; the one at 40 is on
        // both.
        Button("row", viewport, new(0, 80), new(300, 100), () => clicks++); // half of it sticks out above

        host.Tap(Screen(0, 70));  // above the viewport, on the clipped half
        host.FlushInput();
        Assert.Equal(0, clicks);
        host.Tap(Screen(0, 40));  // inside the viewport
        host.FlushInput();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scroll_goes_to_the_ui_under_the_pointer_or_else_to_the_scene()
    {
        using var host = new HeadlessHost();
        var s = new Setup();
        host.Scroll(Screen(0, 0), 1f);
        host.Scroll(new Vector2(50, 50), -2f);
        // One queued scroll is taken per frame. The first is over the button and must leave the
        // scene's list empty; the second is over empty space and arrives a frame later.
        host.RunFrames(1);
        Assert.Empty(s.scene.events);
        host.RunFrames(1);
        Assert.Equal(new[] { "scroll" }, s.scene.events);
        Assert.Equal(-2f, EventSystem.current!.scenePointer.scrollDelta);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_next_one_still_runs()
    {
        using var host = new HeadlessHost();
        using var log = new MemoryLogSink();
        var s = new Setup();
        s.button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        s.button.onClick.AddListener(() => s.clicks += 10);

        host.Tap(Screen(0, 0));
        host.FlushInput();

        // Setup's own listener adds 1 before the throwing one and the last adds 10 after it, so 11
        // shows that both ran.
        Assert.Equal(11, s.clicks);
        Assert.True(log.Contains("boom"));
    }

    /// <summary>
    /// Each change is paired with what the tap should then reach. The names must match the switch
    /// in the test word for word, since one without a case would leave the interface as it was.
    /// </summary>
    public static TheoryData<string, string> ChangesUnderAStillPointer => new()
    {
        { "nothing", "front" },
        { "the front button moves away", "back" },
        { "the front button is switched off", "back" },
        { "the front graphic stops catching presses", "back" },
        { "the front graphic is switched off", "back" },
        { "a group over the front button lets presses through", "back" },
        { "the front button goes behind", "back" },
        { "the front button shrinks to nothing", "back" },
        { "their holder moves away", "scene" },
        { "the canvas is switched off", "scene" },
        { "a canvas on top opens", "top" },
        { "the screen grows and the buttons keep to its corner", "scene" },
    };

    /// <summary>
    /// The pointer's ray through the interface is kept while neither the pointer nor the interface
    /// changes: each change here comes after quiet frames with the pointer resting on two stacked
    /// buttons, and the tap that follows at the same spot must reach what is under it now.
    /// </summary>
    [Theory, MemberData(nameof(ChangesUnderAStillPointer))]
    public void A_still_pointer_reaches_what_a_change_of_the_interface_put_under_it(string change, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var scene = new SceneProbe();
        EventSystem.current!.AddSceneHandler(scene);
        var clicks = new List<string>();
        var holder = Rect("holder", canvas.transform, new(-540, 260), new(200, 200), anchor: new(0.5f, 0.5f));
        var back = Button("back", holder, Vector2.Zero, new(200, 100), () => clicks.Add("back"));
        var front = Button("front", holder, Vector2.Zero, new(200, 100), () => clicks.Add("front"));
        // 40 px right of the buttons' shared centre at -540, within their half width of 100. Being
        // off the centre, it is also clear of a button shrunk to a point there.
        var at = Screen(-500, 260);
        host.MovePointer(at);
        // Quiet frames, so that the ray's result has settled and been kept before the change; the
        // check that follows makes sure it did hit the interface.
        host.RunFrames(5);
        Assert.True(EventSystem.IsPointerOverUI);

        var frontRect = (RectTransform)front.transform;
        switch (change)
        {
            case "nothing": break;
            case "the front button moves away": frontRect.anchoredPosition = new(0, 300); break;
            case "the front button is switched off": front.gameObject.SetActive(false); break;
            case "the front graphic stops catching presses": front.GetComponent<Image>()!.raycastTarget = false; break;
            case "the front graphic is switched off": front.GetComponent<Image>()!.enabled = false; break;
            case "a group over the front button lets presses through": front.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "the front button goes behind": frontRect.SetAsFirstSibling(); break;
            case "the front button shrinks to nothing": frontRect.sizeDelta = Vector2.Zero; break;
            case "their holder moves away": holder.anchoredPosition = new(0, 0); break;
            case "the canvas is switched off": canvas.enabled = false; break;
            case "a canvas on top opens":
                var top = Canvas("top", sortingOrder: 5);
                // Spans -590 to -490 across, so the resting pointer at -500 is still on it.
                Button("top button", top.transform, new(-540, 260), new(100, 100), () => clicks.Add("top"));
                break;
            case "the screen grows and the buttons keep to its corner":
                // Ties the holder to a corner, and the pointer is then moved onto it and left to
                // rest again, so that the later change of screen height is the only thing that can
                // invalidate the kept result.
                holder.anchorMin = holder.anchorMax = Vector2.Zero;
                holder.anchoredPosition = new(100, 100);
                host.RunFrames(5);
                host.MovePointer(new Vector2(100, 620));
                host.RunFrames(5);
                Assert.True(EventSystem.IsPointerOverUI);
                // Neither the pointer nor a rectangle's own settings change here; the buttons
                // shift on the screen only because their corner does, and the pointer must end up
                // over empty space.
                host.Platform.ScreenHeight = 1080;
                break;
        }
        host.RunFrames(2);
        // Taps where the pointer already is, so no movement forces a new ray and a stale result
        // would show up as the wrong receiver.
        host.Tap(Input.mousePosition);
        host.FlushInput();

        Assert.Equal(expected == "scene" ? Array.Empty<string>() : new[] { expected }, clicks);
        // The scene must get the whole tap or none of it; a press without its click would mean
        // that the receiver changed half way.
        Assert.Equal(expected == "scene" ? new[] { "down", "up", "click" } : Array.Empty<string>(), scene.events);
    }
}
