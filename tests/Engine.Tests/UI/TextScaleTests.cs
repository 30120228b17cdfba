using System.Numerics;
using static Glintwhistle.Engine.Tests.UI.UiFixture;

namespace Glintwhistle.Engine.Tests.UI;

/// <summary>The loop's text scale: smaller texts shrink, larger ones grow as far as their box holds them.</summary>
public class TextScaleTests
{
    [Theory]
    [InlineData(0.9f, 36, 27, 18)]   // smaller: every text scales down, a best fit's largest size too
    [InlineData(1.0f, 40, 30, 20)]
    [InlineData(1.5f, 60, 30, 30)]   // larger: the roomy label grows to 1.5x, the tight one stays in its box, the best fit grows to its box
    public void Texts_follow_the_text_scale_within_their_boxes(float scale, int roomy, int tight, int bestFit)
    {
        using var host = new HeadlessHost();
        host.Loop.TextScaleSource = _ => scale;
        var canvas = Canvas();
        Text Label(string text, Vector2 box, int size, bool fit = false)
        {
            var t = Rect(text, canvas.transform, Vector2.Zero, box).gameObject.AddComponent<Text>();
            t.text = text;
            t.fontSize = size;
            t.wrap = false;
            if (fit) { t.resizeTextForBestFit = true; t.resizeTextMinSize = 10; t.resizeTextMaxSize = size; }
            return t;
        }
        var wide = Label("OK", new Vector2(600, 200), 40);
        var narrow = Label("A LONG LABEL", new Vector2(FontMetrics.Measure("A LONG LABEL", 30).X + 2f, 60), 30);
        var fitted = Label("FIT", new Vector2(FontMetrics.Measure("FIT", 30).X + 2f, 200), 20, fit: true);
        host.RunFrames(1);

        Assert.Equal(roomy, wide.fittedFontSize);
        Assert.Equal(tight, narrow.fittedFontSize);
        Assert.Equal(bestFit, fitted.fittedFontSize);
        foreach (var t in new[] { wide, narrow, fitted })
            Assert.True(FontMetrics.Measure(t.text, t.fittedFontSize).X <= t.rectTransform.rect.width + 0.5f, $"{t.text} fits its box at {scale}");
    }
}
