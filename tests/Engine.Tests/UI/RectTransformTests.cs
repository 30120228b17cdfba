/*
 * Checks how anchors, pivot, offsets and scale turn into rectangles on screen, and how screen
 * points map back into an element. Tests build elements on a 1280×720 canvas, then compare local
 * values such as rect and sizeDelta with the pixel result of GetScreenRect. Layout is y up and
 * screen rectangles are y down, so the expected y is the screen height minus the element's top
 * edge. AssertRect is the shared tolerant comparison, also used by other UI tests.
 */
using System.Numerics;
using static Glintwhistle.Engine.Tests.UI.UiFixture;

namespace Glintwhistle.Engine.Tests.UI;

public class RectTransformTests
{
    // Canvas 1280×720 at scale 1: canvas units are pixels, y up from the bottom; screen rects are y down.
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // name, {anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY}, expected screen {x, y, w, h}
        { "centre, moved up 20", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 20, 200, 100 }, new float[] { 540, 290, 200, 100 } },
        { "top-left corner", new float[] { 0, 1, 0, 1, 0, 1, 50, -30, 100, 40 }, new float[] { 50, 30, 100, 40 } },
        { "pivot bottom-right at centre", new float[] { .5f, .5f, .5f, .5f, 1, 0, 0, 0, 100, 50 }, new float[] { 540, 310, 100, 50 } },
        { "bottom strip stretched across", new float[] { 0, 0, 1, 0, .5f, 0, 0, 10, -40, 60 }, new float[] { 20, 650, 1240, 60 } },
        { "right half, inset", new float[] { .5f, 0, 1, 1, .5f, .5f, 0, 0, -20, -20 }, new float[] { 650, 10, 620, 700 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rect_on_screen(string name, float[] p, float[] expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name, canvas.transform).transform;
        // For the bottom strip the anchors span 1280×0, and adding sizeDelta (-40, 60) gives
        // 1240×60. Its bottom edge is 10 up and its top 70, so the screen y is 720 - 70 = 650.
        rt.anchorMin = new(p[0], p[1]);
        rt.anchorMax = new(p[2], p[3]);
        rt.pivot = new(p[4], p[5]);
        rt.anchoredPosition = new(p[6], p[7]);
        rt.sizeDelta = new(p[8], p[9]);

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.GetScreenRect());
        Assert.Equal(expected[2], rt.rect.width, 3);
        // The local rect is measured from the pivot: a pivot x of 1 with width 100 puts its left
        // edge at -100.
        Assert.Equal(-p[4] * expected[2], rt.rect.x, 3);
    }

    [Fact]
    public void Offsets_stretch_a_child_inside_a_nested_scaled_parent()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var panel = Rect("panel", canvas.transform, new(100, 0), new(400, 200));
        panel.localScale = new Vector3(2, 2, 1);
        var inner = Stretch("inner", panel, offsetMin: new(10, 20), offsetMax: new(-30, -40));

        // The rect is in the element's own units, before the panel's scale: 400 - 10 - 30 = 360
        // and 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), inner.rect.size);
        // The panel's pivot sits at canvas (740, 360); inner spans x -190..170 and y -80..60 around it, doubled by the scale.
        AssertRect(new Rect(740 - 380, 720 - (360 + 120), 720, 280), inner.GetScreenRect());
        Assert.Equal(new Vector2(10, 20), inner.offsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.offsetMax);

        // Leaving the anchors alone, a fixed width comes out exactly.
        inner.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, inner.rect.width, 3);
        // sizeDelta is the size minus the anchor span: 100 - 400 = -300 across, while the height
        // keeps 140 - 200 = -60.
        Assert.Equal(new Vector2(-300, -60), inner.sizeDelta);
    }

    [Fact]
    public void Anchored_position_survives_a_screen_resize_and_a_direct_local_write_is_kept()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // Anchor and pivot are both the top-right corner, so the element stays 50 from the right
        // and 15 from the top at any screen size.
        var corner = Rect("corner", canvas.transform, new(-50, -15), new(100, 30), anchor: new(1, 1), pivot: new(1, 1));
        host.RunFrames(1);
        AssertRect(new Rect(1280 - 150, 15, 100, 30), corner.GetScreenRect());

        host.Platform.ScreenWidth = 1920;
        host.Platform.ScreenHeight = 1080;
        // The new screen size is picked up by running a frame.
        host.RunFrames(1);
        Assert.Equal(new Vector2(-50, -15), corner.anchoredPosition);
        AssertRect(new Rect(1920 - 150, 15, 100, 30), corner.GetScreenRect());

        // Moving by the local (pivot-relative) position, as a tween of localPosition would, becomes the new anchored position.
        corner.localPosition += new Vector3(-10, 0, 0);
        // Read before the next frame, so the write to localPosition must show up at once; the
        // frame after it must not undo the move.
        Assert.Equal(new Vector2(-60, -15), corner.anchoredPosition);
        host.RunFrames(1);
        AssertRect(new Rect(1920 - 160, 15, 100, 30), corner.GetScreenRect());
    }

    [Fact]
    public void Screen_points_map_into_a_rotated_element()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var bar = Rect("bar", canvas.transform, Vector2.Zero, new(200, 20));
        bar.localEulerAngles = new Vector3(0, 0, 90); // standing upright

        // Turned upright, the 200×20 bar covers 10 to each side and 100 up and down, so 90 up is
        // inside and 90 right is not.
        Assert.True(bar.ContainsScreenPoint(Screen(0, 90)));
        Assert.False(bar.ContainsScreenPoint(Screen(90, 0)));
        Assert.True(bar.ScreenPointToLocalPoint(Screen(0, 50), out var local));
        // The bar's own x axis now points up, so 50 up on screen is 50 along its length.
        Assert.Equal(50, local.X, 3);
        Assert.Equal(0, local.Y, 3);

        // A zero scale has no inverse to map a screen point with, so even the bar's own centre
        // must count as a miss instead of failing.
        bar.localScale = Vector3.Zero;
        Assert.False(bar.ContainsScreenPoint(Screen(0, 0)));
    }

    [Fact]
    public void Ui_types_refuse_a_plain_transform_with_a_clear_message()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("plain");
        var e = Assert.Throws<InvalidOperationException>(() => go.AddComponent<Image>());
        // The message has to name both the missing component type and the object, so the caller
        // can find the culprit.
        Assert.Contains("RectTransform", e.Message);
        Assert.Contains("plain", e.Message);
    }

    /// <summary>
    /// Allows each component to be off by less than 0.01, to absorb float rounding. A NaN fails
    /// too, since comparisons with it are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
            && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
