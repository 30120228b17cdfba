/*
 * Plays a city through a simulated pad and checks what each button does to the focus, the sheets
 * and the sliders. A test first steers the focus to a point or control, presses a button, and runs
 * the host for a while so that panels and views settle before it looks at them. The steps build on
 * each other, because the same button acts differently with a sheet open or closed.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;
using static Glintwhistle.Game.Tests.Ui.PadSteering;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The pad's buttons beyond A and B: the shoulders, the triggers, X and the stick, in a city of three pedestals.</summary>
public sealed class PadControlsTests : IDisposable
{
    /// <summary>
    /// Three pedestals in a row leave room for the focus to move and repeat, and the one repair
    /// gives the shoulders a second area to switch to.
    /// </summary>
    readonly CityFixture fx = new(pedestals: 3, repairs: 1);

    public PadControlsTests()
    {
        fx.Level.enabled = false;
        // Enough money that price does not get in the way of buying ten levels at once.
        fx.Money = 1e12;
        fx.Host.Platform.PadConnected = true;
        // Waits out the delay of the HUD's entrance and 60 frames more, so that the first press
        // meets a HUD already in place.
        fx.Host.RunFrames(HudEntrance.DelayFrames + 60);
    }

    public void Dispose() => fx.Dispose();

    HeadlessHost Host => fx.Host;
    static PadControls Pad => PadControls.instance!;

    [Fact]
    public void X_opens_the_sheet_of_the_focused_point_the_triggers_step_the_amount_the_shoulders_step_the_point_and_X_buys()
    {
        var first = fx.Pedestal(0);
        var second = fx.Pedestal(1);
        FocusOnPoint(Host, second);
        Press(Host, PadButton.X);
        Host.RunSeconds(1.5);
        var sheet = UpdateUIController.instance!;
        Assert.True(sheet.PanelActive);
        Assert.Same(second, sheet.SelectedSalesPoint);

        // Up through x10, x50 and max, which holds; down again to x1, which holds too.
        var seen = new List<LevelUpType>();
        // Starting from X1, the fourth press up and the fourth press down each meet the end of the
        // range and must stay there, not wrap round.
        foreach (var trigger in new[] { PadButton.RightTrigger, PadButton.RightTrigger, PadButton.RightTrigger, PadButton.RightTrigger, PadButton.LeftTrigger, PadButton.LeftTrigger, PadButton.LeftTrigger, PadButton.LeftTrigger })
        {
            Press(Host, trigger);
            seen.Add(sheet.levelUpType);
        }
        Assert.Equal([LevelUpType.X10, LevelUpType.X50, LevelUpType.MAX, LevelUpType.MAX, LevelUpType.X50, LevelUpType.X10, LevelUpType.X1, LevelUpType.X1], seen);

        // One step up from X1 selects X10. With the sheet already open, X now buys instead of
        // opening, so the level must rise by exactly ten.
        Press(Host, PadButton.RightTrigger);
        int level = second.Level;
        Press(Host, PadButton.X);
        Assert.Equal(level + 10, second.Level);

        Press(Host, PadButton.LeftShoulder);
        Host.RunSeconds(1.5);
        Assert.Same(first, sheet.SelectedSalesPoint);
        Press(Host, PadButton.RightShoulder);
        Host.RunSeconds(1.5);
        Assert.Same(second, sheet.SelectedSalesPoint);
        Press(Host, PadButton.B);
        Host.RunSeconds(1.5);
        Assert.False(sheet.PanelActive);
    }

    [Fact]
    public void The_shoulders_switch_area_and_the_focus_follows_to_the_points_of_the_area_on_screen()
    {
        FocusOnPoint(Host, fx.Pedestal(0));
        Press(Host, PadButton.RightShoulder);
        Assert.Equal(GameMode.REPAIR, GameUIController.instance!.Mode);
        Host.RunSeconds(3);
        Press(Host, PadButton.DpadRight);
        FocusOnPoint(Host, fx.Repair(0));
        Press(Host, PadButton.LeftShoulder);
        Assert.Equal(GameMode.SAILS, GameUIController.instance!.Mode);
        Host.RunSeconds(3);
        // The repair is no longer in the area on screen, so the focus must have let go of it.
        // Which point takes over is left open.
        Assert.NotEqual(fx.Repair(0), Pad.Focus.Point);
    }

    [Fact]
    public void A_held_stick_moves_the_focus_once_then_repeats_after_a_pause_and_a_focused_slider_takes_left_and_right()
    {
        FocusOnPoint(Host, fx.Pedestal(0));
        var moves = new List<PadControls.Target>();
        var last = Pad.Focus;
        // The lean lasts for the pause and two and a half repeats, which allows at most four
        // moves: at once, after the pause, and after one and two repeats. The extra half keeps the
        // release away from the moment of a repeat.
        Host.LeanStick(new Vector2(1f, 0f), frames: (int)((PadControls.RepeatDelay + 2.5f * PadControls.RepeatEvery) * 60));
        // Runs single frames so that each move is seen on its own; a longer run would show just
        // the last focus.
        while (Host.Platform.QueuedInputFrames > 0)
        {
            Host.RunFrames(1);
            if (Pad.Focus != last) { moves.Add(Pad.Focus); last = Pad.Focus; }
        }
        // At once, after the pause, then once more each repeat until the stick lets go or nothing is further right.
        Assert.InRange(moves.Count, 2, 4);
        Assert.Equal(fx.Pedestal(1), moves[0].Point);

        Press(Host, PadButton.Start);
        Host.RunSeconds(1.5);
        var settings = SettingsUIController.instance!;
        Assert.True(settings.IsOpen);
        var music = settings.musicSlider!;
        FocusOnControl(Host, music.rectTransform);
        float before = music.value;
        Press(Host, PadButton.DpadLeft);
        // The step stops at 0 when the slider is nearly down. The new volume must also reach the
        // save, and the focus must stay, as the slider has used up the press.
        Assert.Equal(Math.Max(0f, before - PadControls.SliderStep), music.value, 3);
        Assert.Equal(music.value, fx.Session.Saves.GameSave!.settings.musicVolume, 3);
        Assert.Same(music.rectTransform, Pad.Focus.Control);
    }

    [Fact]
    public void Down_at_the_foot_of_a_list_scrolls_it_so_the_last_row_can_be_reached()
    {
        var hud = GameUIController.instance!;
        FocusOnControl(Host, (RectTransform)hud.buttons!.Find("Managers")!);
        Press(Host, PadButton.A);
        Host.RunSeconds(1.5);
        var shop = ManagersShopUIBehavior.instance!;
        Assert.True(shop.IsOpen);
        var last = shop.salesPanels[^1].buyButton!.rectTransform;
        // Without this the test could pass with no scrolling at all.
        Assert.False(EventSystem.current!.IsReachable(last), "the last row starts below the fold");
        // The limit of 40 presses turns a focus that gets stuck into a failed check, not an
        // endless loop.
        for (int i = 0; i < 40 && Pad.Focus.Control != last; i++) Press(Host, PadButton.DpadDown);
        Assert.Same(last, Pad.Focus.Control);
        Assert.True(shop.salesManagersList!.verticalNormalizedPosition < 0.5f, "the list scrolled down to it");
    }

    [Fact]
    public void The_pads_prompts_and_ring_show_while_the_pad_is_in_use_and_the_keyboard_takes_them_away()
    {
        // Moving the mouse first shows that a connected pad is not enough: the prompts wait until
        // it is used.
        Host.MovePointer(new Vector2(5, 5));
        Host.FlushInput();
        Assert.False(Pad.PromptsShown);
        Press(Host, PadButton.DpadDown);
        Assert.True(Pad.PromptsShown);
        Assert.True(Pad.RingShown);
        var help = KeyboardHelpUIController.instance!;
        Press(Host, PadButton.Select);
        Host.RunSeconds(1);
        Assert.True(help.ShowsPad, "the list shows the pad's buttons");
        Assert.False(Pad.PromptsShown, "the bar stays off a dialog's buttons");
        // A single key press must switch three things back: the prompts, the ring and the open
        // help list.
        Host.PressKey(KeyCode.Tab);
        Host.FlushInput();
        Assert.False(Pad.PromptsShown);
        Assert.False(Pad.RingShown);
        Assert.False(help.ShowsPad, "a key brings the keys back");
        Assert.Contains(help.Lines, l => l.keys == "Tab");
    }
}
