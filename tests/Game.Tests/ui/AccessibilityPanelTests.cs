/*
 * Drives the accessibility page by taps and checks that each setting reaches the stored value, the
 * page's own buttons and the running game loop. The constructor runs past the HUD's entrance,
 * opens the settings and gives the panel a second before opening the page, because Click aims at
 * wherever a button's rectangle is at that moment. xUnit builds a new instance for each test, so
 * each starts from its own city.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The settings' accessibility page, clicked as a player clicks it.</summary>
public sealed class AccessibilityPanelTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 1, repairs: 1);
    AccessibilityPanel Page => SettingsUIController.instance!.Accessibility!;

    public AccessibilityPanelTests()
    {
        fx.Host.RunFrames(HudEntrance.DelayFrames + 30);
        SettingsUIController.ShowPanel();
        fx.Host.RunSeconds(1);
        SettingsUIController.instance!.OpenAccessibility();
    }

    public void Dispose() => fx.Dispose();

    void Click(Button button)
    {
        // Tapping the screen position, not calling the handler, makes the button's place and its
        // interactable state part of the test. The flush comes before the callers' asserts, which
        // read the settings at once.
        fx.Host.Tap(button.rectTransform.GetScreenRect().center);
        fx.Host.FlushInput();
    }

    float MapCaptionWidth() => ((RectTransform)GameUIController.instance!.buttons!.Find("Map")!.Find("Caption")!).sizeDelta.X;

    [Fact]
    public void The_text_size_steps_by_ten_within_ninety_and_a_hundred_and_fifty_and_the_hud_plates_follow_it()
    {
        float plate = MapCaptionWidth();
        var seen = new List<int>();
        // From 100, five taps reach 150 and the sixth is held there, which is why 150 ends the
        // list twice.
        for (int i = 0; i < 6; i++) { Click(Page.LargerButton!); seen.Add(AccessibilitySettings.TextSize); }
        Assert.Equal([110, 120, 130, 140, 150, 150], seen);
        Assert.False(Page.LargerButton!.interactable);
        Assert.Equal("150 %", Page.SizeText);
        Assert.True(MapCaptionWidth() > plate, "the HUD's caption plate grew with its text");
        Assert.Equal(150, fx.Host.Storage.Preferences.GetInt(AccessibilitySettings.TextSizeKey));
        // The loop takes the size as a factor, the percentage divided by 100.
        Assert.Equal(1.5f, fx.Host.Loop.TextScale);

        // From 150, six taps reach 90, and the last two show that the lower limit holds.
        for (int i = 0; i < 8; i++) Click(Page.SmallerButton!);
        Assert.Equal(90, AccessibilitySettings.TextSize);
        Assert.False(Page.SmallerButton!.interactable);
        Assert.True(MapCaptionWidth() < plate);
    }

    [Fact]
    public void The_chosen_palette_wears_a_tick_and_less_motion_switches_both_ways()
    {
        Click(Page.VisionButton(ColourVision.RedGreen));
        Assert.Equal(ColourVision.RedGreen, AccessibilitySettings.ColourVision);
        var label = Page.VisionButton(ColourVision.RedGreen).GetComponentInChildren<Text>()!;
        Assert.StartsWith(AccessibilityPanel.ChosenMark, label.text);
        Assert.DoesNotContain(AccessibilityPanel.ChosenMark, Page.VisionButton(ColourVision.Usual).GetComponentInChildren<Text>()!.text);

        Assert.False(fx.Host.Loop.ReducesMotion);
        Click(Page.MotionButton!);
        Assert.True(AccessibilitySettings.ReducedMotion);
        Assert.True(fx.Host.Loop.ReducesMotion);
        Click(Page.MotionButton!);
        Assert.False(AccessibilitySettings.ReducedMotion);
    }
}
