/*
 * Checks how a canvas derives its scale factor from the screen size, and how that scale carries
 * into layout and drawing. Each test starts a headless host with a chosen screen size, builds a
 * canvas through the fixture, then reads scaleFactor or the draw commands of a frame. The host has
 * to exist first, because the canvas is measured against its screen.
 */
using System.Numerics;
using static Glintwhistle.Engine.Tests.UI.UiFixture;

namespace Glintwhistle.Engine.Tests.UI;

public class CanvasScalerTests
{
    [Theory]
    // screen, reference, match → scale: 2^lerp(log2(w/refW), log2(h/refH), match)
    [InlineData(1280, 720, 1920, 1080, 0f, 0.666667f)]
    [InlineData(1280, 720, 1920, 1080, 0.5f, 0.666667f)]
    [InlineData(1280, 720, 1920, 1080, 1f, 0.666667f)]
    [InlineData(1920, 1080, 1920, 1080, 0.5f, 1f)]
    [InlineData(1920, 1080, 1080, 1920, 0f, 1.777778f)]
    [InlineData(1920, 1080, 1080, 1920, 0.5f, 1f)]       // the geometric mean of 1.7778 and 0.5625
    [InlineData(1920, 1080, 1080, 1920, 1f, 0.5625f)]
    [InlineData(1280, 720, 1080, 1920, 0f, 1.185185f)]
    [InlineData(1280, 720, 1080, 1920, 0.5f, 0.666667f)]
    [InlineData(1280, 720, 1080, 1920, 1f, 0.375f)]
    public void Match_blends_width_and_height_logarithmically(int w, int h, float refW, float refH, float match, float expected)
    {
        using var host = new HeadlessHost(width: w, height: h);
        // For 1280×720 against 1080×1920 the ratios are 1.185185 and 0.375, so match 0.5 gives
        // sqrt(1.185185 × 0.375) = 0.666667.
        var canvas = Canvas(reference: new Vector2(refW, refH), match: match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
    }

    [Fact]
    public void Other_modes_and_a_screen_without_area()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var canvas = Canvas(reference: new Vector2(1080, 1920));
        var scaler = canvas.GetComponent<CanvasScaler>()!;

        // Expand takes the smaller ratio, 720 / 1920 = 0.375; Shrink takes the larger, 1280 / 1080
        // = 1.185185.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        Assert.Equal(0.375f, canvas.scaleFactor, 4);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        Assert.Equal(1.185185f, canvas.scaleFactor, 4);

        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 2f;
        Assert.Equal(2f, canvas.scaleFactor);

        // A minimised window reports no area; the canvas keeps a finite scale instead of dividing by zero.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        host.Platform.ScreenWidth = 0;
        host.Platform.ScreenHeight = 0;
        host.RunFrames(1);
        // 1 differs from both earlier scales, 2 and 1.185185, so a leftover value would fail here.
        Assert.Equal(1f, canvas.scaleFactor);

        // A rejected resolution must leave the stored one untouched.
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.referenceResolution = new Vector2(0, 1080));
        Assert.Equal(new Vector2(1080, 1920), scaler.referenceResolution);
    }

    [Fact]
    public void Layout_is_in_reference_units_and_drawn_in_pixels()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var canvas = Canvas(reference: new Vector2(1920, 1080), match: 1f);
        var full = Stretch("full", canvas.transform);
        var label = Rect("label", canvas.transform, new(0, 300), new(300, 60)).gameObject.AddComponent<Text>();
        label.text = "SERVICE";
        label.fontSize = 30;

        // With match 1 only the height counts: 720 / 1080 = 2/3. Layout keeps 1920×1080 units,
        // while the 300×60 label at 300 up is drawn as 200×40 pixels at 200 up, and font size 30
        // as 20.
        Assert.Equal(new Vector2(1920, 1080), full.rect.size);
        host.RunFrames(1);
        var text = Commands(host).Single(c => c.kind == UiDrawKind.Text);
        RectTransformTests.AssertRect(new Rect(540, 360 - 200 - 20, 200, 40), text.rect);
        Assert.Equal(20f, text.fontSize, 3);
    }
}
