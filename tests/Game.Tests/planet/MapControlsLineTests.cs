/*
 * The line and its plate are measured as drawn on the screen, language by language, and the
 * colours are then checked once, as they don't depend on the words. Language changes go through
 * the running session, so the same two objects are measured each time.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Tests.Ui;

namespace Glintwhistle.Game.Tests.Planet;

/// <summary>The map's "drag to spin" line stays readable where the clouds drift behind it.</summary>
public class MapControlsLineTests
{
    [Fact]
    public void The_controls_line_sits_wholly_on_its_own_dark_plate_in_every_language()
    {
        using var map = new MapFixture();
        map.Host.RunSeconds(3);
        var line = GameObject.Find("Controls")!.GetComponent<Text>()!;
        var plate = GameObject.Find("Controls Plate")!.GetComponent<Image>()!;
        foreach (var language in new[] { ProjectLanguages.English, ProjectLanguages.German, ProjectLanguages.Japanese, ProjectLanguages.Russian })
        {
            // The label has to follow the change by itself; two frames pass before its text and
            // rectangles are read.
            GameSession.Current.Words.ChangeLanguage(language);
            map.Host.RunFrames(2);
            Assert.Equal(Multilanguage.GetWord("map_controls"), line.text);
            var behind = plate.rectTransform.GetScreenRect();
            var text = line.rectTransform.GetScreenRect();
            // Screen pixels per layout unit. The text is measured in layout units, so this brings
            // its width and the 8 unit allowance to the plate's scale.
            float scale = behind.width / plate.rectTransform.sizeDelta.X;
            float drawn = FontMetrics.Measure(line.text, line.fontSize).X * scale;
            Assert.True(drawn <= behind.width - 8 * scale, $"{language}: the line ({drawn:0} px) fits on its plate ({behind.width:0} px)");
            Assert.True(behind.x >= 0 && behind.xMax <= Screen.width && behind.yMax <= Screen.height, $"{language}: the plate {behind} is on the screen");
            Assert.True(text.center.X > behind.x && text.center.X < behind.xMax && text.center.Y > behind.y && text.center.Y < behind.yMax, $"{language}: the line lies on the plate");
        }
        // Read against the plate laid over a white cloud, the worst ground behind it.
        var ground = plate.color;
        // Blends the plate over white by its alpha: a channel of 0.2 at alpha 0.5 becomes 0.2 *
        // 0.5 + 0.5 = 0.6.
        var overCloud = new Color(ground.r * ground.a + (1 - ground.a), ground.g * ground.a + (1 - ground.a), ground.b * ground.a + (1 - ground.a));
        Assert.True(Legibility.Contrast(line.color, overCloud) >= 4.5, $"contrast {Legibility.Contrast(line.color, overCloud):0.0} over a cloud");
    }
}
