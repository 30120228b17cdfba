/*
 * Checks the draw commands the UI renderer produces for trees of canvases, images, masks and
 * texts. The tests build their trees with the UiFixture helpers inside a fresh HeadlessHost, run
 * frames, then compare the order, rectangles, colours and text sizes of the commands with numbers
 * worked out from the tree. A test that changes its tree runs another frame before it reads the
 * list again. One test instead measures the memory that a steady UI allocates.
 */
using System.Numerics;
using static Glintwhistle.Engine.Tests.UI.UiFixture;

namespace Glintwhistle.Engine.Tests.UI;

public class UiDrawListTests
{
    static readonly Color Red = Color.red, Blue = Color.blue, Green = Color.green, Yellow = Color.yellow;

    /// <summary>
    /// A rect is told apart by its colour alone, so panels that must be distinguished need
    /// different colours. A rect of any other colour fails every guard and ends up as its kind's
    /// name.
    /// </summary>
    static string Describe(UiDrawCommand c) => c.kind switch
    {
        UiDrawKind.Rect when c.color == Red => "red",
        UiDrawKind.Rect when c.color == Blue => "blue",
        UiDrawKind.Rect when c.color == Green => "green",
        UiDrawKind.Rect when c.color == Yellow => "yellow",
        UiDrawKind.PushClip => $"clip {c.rect.x},{c.rect.y},{c.rect.width},{c.rect.height}",
        UiDrawKind.PopClip => "pop",
        _ => c.kind.ToString(),
    };

    [Fact]
    public void Canvases_draw_by_sorting_order_parents_first_and_masks_wrap_their_children()
    {
        using var host = new HeadlessHost();
        // Created first but sorted last: order 5 puts its red panel after everything in hud, so
        // creation order cannot pass for sorting order.
        var top = Canvas("top", sortingOrder: 5);
        Panel("top panel", top.transform, Vector2.Zero, new(50, 50), Red);
        var hud = Canvas("hud", sortingOrder: 0);
        // Centred on a 1280×720 screen, 400×200 spans 440..840 across and 260..460 down, which is
        // the outer clip expected below.
        var list = Panel("list", hud.transform, Vector2.Zero, new(400, 200), Blue);
        list.gameObject.AddComponent<Mask>();
        Panel("row", list.transform, new(0, 50), new(400, 100), Green);
        var inner = Rect("inner viewport", list.transform, new(150, 0), new(200, 100));
        inner.gameObject.AddComponent<RectMask>();
        Panel("badge", inner, Vector2.Zero, new(40, 40), Yellow);
        // If inactive panels were drawn, a second red would break the expected list.
        Panel("hidden", hud.transform, Vector2.Zero, new(10, 10), Red).gameObject.SetActive(false);

        host.RunFrames(1);

        // The mask's own image comes before its clip, so it is not cut by it. The first pop closes
        // the inner viewport, the second the list.
        Assert.Equal(new[]
        {
            "blue", "clip 440,260,400,200",
            "green",
            "clip 690,310,150,100", // the inner viewport (690..890) cut down to the list (..840)
            "yellow", "pop", "pop",
            "red",
        }, Commands(host).Select(Describe));

        // Below hud's 0, so red now leads. Hiding the mask's graphic must drop blue and still
        // leave the clip around the row.
        top.sortingOrder = -1;
        list.GetComponent<Mask>()!.showMaskGraphic = false;
        host.RunFrames(1);
        Assert.Equal(new[] { "red", "clip 440,260,400,200", "green" }, Commands(host).Take(3).Select(Describe));
    }

    [Fact]
    public void Group_alpha_multiplies_colours_and_switched_off_canvases_draw_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // Its own 0.8 is halved by the canvas's group and again by the panel's: 0.8 × 0.5 × 0.5 =
        // 0.2.
        var panel = Panel("panel", canvas.transform, Vector2.Zero, new(100, 100), new Color(1, 1, 1, 0.8f));
        var outer = canvas.gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var nested = Rect("nested canvas", canvas.transform, Vector2.Zero, new(10, 10)).gameObject.AddComponent<Canvas>();
        Panel("in nested", nested.transform, Vector2.Zero, new(10, 10), Red);

        host.RunFrames(1);
        var drawn = Commands(host);
        Assert.Equal(0.2f, drawn[0].color.a, 4);
        Assert.Equal(2, drawn.Count);

        nested.enabled = false;
        host.RunFrames(1);
        Assert.Single(Commands(host));
        // The nested canvas is still off, so the one command left belongs to the outer panel, and
        // this must remove it.
        canvas.enabled = false;
        host.RunFrames(1);
        Assert.Empty(Commands(host));
    }

    [Fact]
    public void Images_pass_fill_slicing_rotation_and_corner_radius_in_pixels()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var canvas = Canvas(reference: new Vector2(1920, 1080)); // 2/3 px per unit
        var sprite = new Sprite(new Texture2D(64, 64), border: (8, 8, 8, 8));

        // 300×60 units become 200×40 px around 640,360, so the left edge is at 540. The radius
        // shrinks alike: 15 × 2/3 = 10.
        var bar = Panel("bar", canvas.transform, Vector2.Zero, new(300, 60), Green);
        bar.type = Image.Type.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        bar.cornerRadius = 15;

        var gauge = Panel("gauge", canvas.transform, new(0, 300), new(150, 150));
        gauge.sprite = sprite;
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.fillAmount = 0.4f;
        gauge.transform.localEulerAngles = new Vector3(0, 0, 30);

        var frame = Panel("frame", canvas.transform, new(0, -300), new(300, 150));
        frame.sprite = sprite;
        frame.type = Image.Type.Sliced;

        // Filled to nothing, it must yield no command: five panels give four commands, and the
        // logo becomes c[3].
        var empty = Panel("empty", canvas.transform, Vector2.Zero, new(10, 10), Red);
        empty.type = Image.Type.Filled;
        empty.fillAmount = 0f;

        // 600 units to the right are 400 px, and the 300 unit box is 200 px wide.
        var logo = Panel("logo", canvas.transform, new(600, 0), new(300, 300));
        logo.sprite = new Sprite(new Texture2D(64, 32));
        logo.preserveAspect = true;

        host.RunFrames(1);
        var c = Commands(host);
        Assert.Equal(4, c.Count);

        Assert.Equal(UiDrawKind.Rect, c[0].kind);
        RectTransformTests.AssertRect(new Rect(540, 340, 50, 40), c[0].rect); // a quarter of 200 px, from the left
        Assert.Equal(10f, c[0].cornerRadius, 3);

        Assert.Equal(UiDrawKind.Sprite, c[1].kind);
        Assert.Equal((0.4f, FillMethod.Radial360), (c[1].fillAmount, c[1].fillMethod));
        Assert.Equal(-30f, c[1].rotation, 3); // counter-clockwise in the canvas is negative on screen
        Assert.Equal(new Vector2(0.5f, 0.5f), c[1].pivot);
        Assert.Equal(0f, c[1].sliceScale);

        // The slice scale is the canvas's pixels per unit; the gauge, which is not sliced, reports
        // 0.
        Assert.Equal(2f / 3f, c[2].sliceScale, 4);
        Assert.Equal(FillMethod.None, c[2].fillMethod);

        // 200×200 px box, a 2:1 picture: full width, half height, centred.
        RectTransformTests.AssertRect(new Rect(640 + 400 - 100, 360 - 50, 200, 100), c[3].rect);
    }

    /// <summary>
    /// On one line, size 33 takes 11 × 0.55 × 33 = 199.65 and 34 would take 205.7. Wrapped, 72
    /// takes 5 × 0.55 × 72 = 198 and 73 would take 200.75. Both answers lie well inside the 10..100
    /// limits, so neither is merely a limit handed back.
    /// </summary>
    [Theory]
    [InlineData("ABCDE FGHIJ", false, 33)] // one line: 11 glyphs × 0.55 × size ≤ 200
    [InlineData("ABCDE FGHIJ", true, 72)]  // two lines of 5 glyphs fit a larger size
    public void Best_fit_picks_the_largest_size_that_fits(string text, bool wrap, int expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var label = Rect("label", canvas.transform, Vector2.Zero, new(200, 200)).gameObject.AddComponent<Text>();
        label.text = text;
        label.wrap = wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 10;
        label.resizeTextMaxSize = 100;

        host.RunFrames(1);
        Assert.Equal(expected, label.fittedFontSize);
        // Without a scaler one unit is one pixel, so the drawn size equals the fitted one.
        Assert.Equal(expected, Commands(host).Single().fontSize, 3);
    }

    [Fact]
    public void A_steady_ui_is_drawn_and_routed_without_allocating()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(reference: new Vector2(1920, 1080));
        var list = Panel("list", canvas.transform, Vector2.Zero, new(600, 800));
        list.gameObject.AddComponent<Mask>();
        // Rows are 60 apart from y 380 down, and the list reaches from 400 to -400. Rows 0 to 13
        // overlap it; row 14, centred at -460, lies wholly below.
        for (int i = 0; i < 30; i++)
        {
            var row = Button($"row {i}", list.transform, new(0, 380 - i * 60), new(560, 50));
            var label = Stretch("label", row.transform).gameObject.AddComponent<Text>();
            label.text = $"Row {i}";
            label.resizeTextForBestFit = true;
            row.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        }
        // The screen centre falls on row 6 (centre y 20, half height 25), so the event system has
        // a control to route to.
        host.MovePointer(Screen(0, 0));
        host.RunFrames(3);
        _ = host.Loop.UiDrawList.Count;   // the first build sizes the renderer's lists

        var ui = host.Loop.GetSystem<UiRenderSystem>()!;
        var events = EventSystem.current!;
        // The counter covers the current thread only. It is read again before the asserts, so that
        // what they allocate is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            events.Tick();
            ui.Tick();
            _ = host.Loop.UiDrawList.Count;   // without a window the list is built when read
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Fourteen rows with an image and a label each, plus the list, its clip and the pop, make
        // 31; without culling it would be 63.
        Assert.InRange(host.Loop.UiDrawList.Count, 20, 40); // rows outside the mask are culled
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Without_a_window_the_list_is_built_when_read_and_shows_the_frames_changes()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var label = Rect("label", canvas.transform, Vector2.Zero, new(300, 60)).gameObject.AddComponent<Text>();
        label.text = "12 cars sold";
        var badge = Panel("badge", canvas.transform, new(0, 100), new(40, 40), Color.red);
        host.RunFrames(1);
        Assert.Equal("12 cars sold", Commands(host).Single(c => c.kind == UiDrawKind.Text).text);

        // Quiet frames nobody reads, then changes: the next read shows them, once each.
        host.RunFrames(30);
        label.text = "13 cars sold";
        badge.gameObject.SetActive(false);
        host.RunFrames(1);
        var drawn = Commands(host);
        Assert.Equal("13 cars sold", drawn.Single(c => c.kind == UiDrawKind.Text).text);
        Assert.DoesNotContain(drawn, c => c.kind == UiDrawKind.Rect);
        // Reading again with no frame in between must not append the commands a second time.
        Assert.Equal(drawn.Count, host.Loop.UiDrawList.Count);

        badge.gameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(2, host.Loop.UiDrawList.Count);
        Assert.Equal(2, host.Loop.UiDrawList.Commands.Count);
    }
}
