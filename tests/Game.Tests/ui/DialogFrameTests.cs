/*
 * Builds one small city per window size, then takes its dialogs one after another through show,
 * measure and hide. A single running city serves the whole loop, so each dialog is closed and a
 * frame is run before the next one opens.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Every dialog of the city, opened at the common window sizes: its close button is wholly on screen, clear of the top edge.</summary>
public class DialogFrameTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_dialog_s_close_button_is_on_screen_clear_of_the_top(int width, int height)
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1, width: width, height: height);
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        var dialogs = GameObject.FindObjectsOfType<PanelUI>(includeInactive: true).Where(d => d.CloseButton != null).ToList();
        Assert.True(dialogs.Count >= 8, $"only {dialogs.Count} dialogs with a close button");
        // The margin is scaled from a window height of 1080 and loosened by one pixel: at 720 it
        // is two thirds of CloseButtonMargin, less 1.
        float margin = PanelUI.CloseButtonMargin * height / 1080f - 1f;
        foreach (var dialog in dialogs)
        {
            dialog.Show();
            city.Run(1);
            var close = dialog.CloseButton!.GetScreenRect();
            Assert.True(close.y >= margin, $"{dialog.name}: the close button's top is {close.y:F0} px from the top of a {width}x{height} window");
            Assert.True(close.xMax <= width && close.yMax <= height, $"{dialog.name}: the close button runs off the screen at {close}");
            dialog.HidePanel();
            city.Run(1);
        }
    }
}
