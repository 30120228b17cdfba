/*
 * Plays the first city through the headless host's pad and checks the result in the wallet, the
 * saved record and the dialogs. The long test is a loop that reads the state of the game each
 * round, deals with whatever lies on top (tutorial, then dialogs, then the city), makes one move
 * and looks again. The dialog tests switch the level off and go through opening, focus and
 * closing. Steering always comes before the button: the FocusOn helpers bring the focus to a
 * target, and Press then acts on whatever has it. The controllers are reached through static
 * instances, so a CityFixture has to be up first.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;
using static Glintwhistle.Game.Tests.Ui.PadSteering;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// The first city played with a game controller alone: every act is a pad button or a lean of
/// the D-pad towards what the player wants, through the headless host's pad. Nothing clicks,
/// taps or calls the city, so a broken link between the pad and the game shows up here.
/// </summary>
public sealed class CityPlayedByPadTests
{
    static PadControls Pad => PadControls.instance!;

    [Fact]
    public void From_the_start_the_pad_alone_sells_takes_the_tutorial_buys_the_second_pedestal_and_hires_a_manager()
    {
        // One pedestal is enabled at the start, so pedestals[1] is the one left to buy. The
        // tutorial is unseen here, which the check on stepsTaken at the end depends on.
        using var fx = new CityFixture(pedestals: 1, repairs: 1, tutorialsSeen: false);
        var host = fx.Host;
        host.Platform.PadConnected = true;
        var level = fx.Level;
        var first = level.pedestals[0];
        var second = level.pedestals[1];
        var hud = GameUIController.instance!;
        var managers = ManagersShopUIBehavior.instance!;
        var managersButton = (RectTransform)hud.buttons!.Find("Managers")!;
        var tutorial = fx.City.Tutorial;
        int sales = 0, stepsTaken = 0;
        double sold = 0;

        // The HUD only starts to come in after DelayFrames; the extra thirty frames let it arrive
        // before the pad looks for its buttons.
        host.RunFrames(HudEntrance.DelayFrames + 30);
        // Twenty minutes of play at most; the pad needs far less.
        for (int round = 0; round < 4000 && !(second.IsEnabled && first.ManagerEnabled); round++)
        {
            // The branches run from the top layer down, and each ends its round with continue, so
            // the next move is chosen from fresh state and never aimed at something a dialog
            // covers.
            if (tutorial.AwaitsTap)
            {
                // A is pressed only once the overlay's fade is over, with a tenth of a second to
                // spare.
                host.RunSeconds(TutorialOverlay.FadeSeconds + 0.1);
                Press(host, PadButton.A);
                stepsTaken++;
                continue;
            }
            // The tutorial is up but wants no tap, so no button is pressed and ten frames go by.
            if (tutorial.IsShowing) { host.RunFrames(10); continue; }
            if (BuyPedestalUIController.instance is { IsOpen: true } buy)
            {
                host.RunSeconds(0.5);
                // Pays only when the dialog is for the second pedestal and the wallet covers it.
                // Otherwise B leaves the dialog, and the player goes back to selling.
                if (buy.SalesPoint == second && fx.City.Wallet.Money >= second.Preset.MoneyToBuy)
                {
                    FocusOnControl(host, buy.moneyButton!.rectTransform);
                    Press(host, PadButton.A);
                }
                else Press(host, PadButton.B);
                // Gives the dialog time to close after either button; otherwise the next round
                // could find it still open.
                host.RunSeconds(1.5);
                continue;
            }
            if (managers.IsOpen)
            {
                host.RunSeconds(0.5);
                // The first row of the list belongs to the first pedestal, the one whose manager
                // the loop waits for.
                var hire = managers.salesPanels[0].buyButton!.rectTransform;
                // Asking for the second pedestal first keeps the order of purchases: a manager
                // hired earlier would spend the money saved for the pedestal.
                if (second.IsEnabled && fx.City.Wallet.Money >= first.Preset.ManagerCost)
                {
                    FocusOnControl(host, hire);
                    Press(host, PadButton.A);
                }
                // B follows whether or not a manager was hired, so the list never stays open into
                // the next round.
                Press(host, PadButton.B);
                host.RunSeconds(1);
                continue;
            }
            // Closes any other dialog that play brings up. It must stay below the two branches
            // above, because the buy dialog and the managers list also count as open panels and
            // would be shut before anything was bought.
            if (PanelUI.TopmostIn(host.Loop) != null || UpdateUIController.instance!.PanelActive || ManagerUIController.instance is { IsOpen: true })
            {
                Press(host, PadButton.B);
                host.RunSeconds(1.5);
                continue;
            }
            if (!second.IsEnabled && second.CanBuy && fx.City.Wallet.Money >= second.Preset.MoneyToBuy)
            {
                FocusOnPoint(host, second);
                Press(host, PadButton.A);
                continue;
            }
            if (second.IsEnabled && fx.City.Wallet.Money >= first.Preset.ManagerCost)
            {
                FocusOnControl(host, managersButton);
                Press(host, PadButton.A);
                continue;
            }
            // A sale needs a free pedestal and someone in its queue; until both hold, the loop
            // falls through to the short wait at its end.
            if (!first.Busy && first.Queue.Count > 0)
            {
                FocusOnPoint(host, first);
                double before = fx.City.Wallet.Money;
                Press(host, PadButton.A);
                host.RunSeconds(0.2);
                // A press counts as a sale only if the wallet grew within the 0.2 seconds after
                // it: from 50 to 60 adds one sale, and an unchanged 50 adds none.
                if (fx.City.Wallet.Money > before) { sales++; sold += fx.City.Wallet.Money - before; }
                continue;
            }
            host.RunSeconds(0.3);
        }

        // The loop also ends when its rounds run out, so these checks decide the result, and their
        // messages tell how far the money got.
        Assert.True(second.IsEnabled, $"the second pedestal was bought ({sales} sales, money {fx.City.Wallet.Money}, it costs {second.Preset.MoneyToBuy})");
        Assert.True(first.ManagerEnabled, $"the first pedestal's manager was hired (money {fx.City.Wallet.Money}, it costs {first.Preset.ManagerCost})");
        Assert.True(sales >= 3, $"the pad sold at the pedestal ({sales} sales)");
        Assert.True(stepsTaken > 0, "the tutorial's steps were taken with A");
        // The purchases must have reached the record that is saved, not just the live pedestals.
        Assert.Equal(2, fx.City.Record.pedestalsEnabled);
        Assert.True(fx.City.Record.pedestals[0].isManagerEnabled);
    }

    /// <summary>
    /// Names with a case in the theory's switch are pad buttons or places in the city. The others,
    /// such as "Shop", are looked up as children of the HUD's buttons, so a new name without a case
    /// must match one there.
    /// </summary>
    public static TheoryData<string> Dialogs => new()
    {
        "Settings", "Start", "Achievements", "Shop", "Managers", "Prestige", "Select", "Back", "Promotion", "Manager Desk", "X", "For Sale",
    };

    /// <summary>
    /// The dialogs opened over another dialog or from a page of one: the manager's card over the
    /// managers list and the settings' own pages. Each opens
    /// with A on its button, and B closes one layer at a time until the city has the pad again.
    /// </summary>
    [Fact]
    public void Dialogs_over_dialogs_open_with_A_and_B_closes_them_one_at_a_time()
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 1);
        var host = fx.Host;
        host.Platform.PadConnected = true;
        // Switched off, the level sends no customers or cars of its own while the dialogs are
        // tried.
        fx.Level.enabled = false;
        host.RunFrames(HudEntrance.DelayFrames + 60);
        var hud = GameUIController.instance!;

        // The manager's card over the managers list.
        FocusOnControl(host, (RectTransform)hud.buttons!.Find("Managers")!);
        Press(host, PadButton.A);
        host.RunSeconds(1.5);
        var list = ManagersShopUIBehavior.instance!;
        FocusOnControl(host, list.upgradeButton!.rectTransform);
        Press(host, PadButton.A);
        host.RunSeconds(1.5);
        var card = ManagerUIController.instance!;
        Assert.True(card.IsOpen, "A on the manager's level opens the card");
        Press(host, PadButton.B);
        host.RunSeconds(1.5);
        Assert.False(card.IsOpen);
        Assert.True(list.IsOpen, "B closed the card only");
        Press(host, PadButton.B);
        host.RunSeconds(1.5);
        Assert.False(list.IsOpen);

        // The settings' accessibility page: A on a larger text, then B closes the settings.
        Press(host, PadButton.Start);
        host.RunSeconds(1.5);
        var settings = SettingsUIController.instance!;
        // Single fails the test if the panel has no button of this name, or more than one.
        FocusOnControl(host, (RectTransform)settings.MainPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "Accessibility").transform);
        Press(host, PadButton.A);
        Assert.True(settings.Accessibility!.IsShown);
        FocusOnControl(host, settings.Accessibility.LargerButton!.rectTransform);
        Press(host, PadButton.A);
        Assert.Equal(110, AccessibilitySettings.TextSize);
        // A page is not a layer of its own: one B from it closes the whole settings dialog.
        Press(host, PadButton.B);
        host.RunSeconds(1.5);
        Assert.False(settings.IsOpen);

        // The saves page, likewise.
        Press(host, PadButton.Start);
        host.RunSeconds(1.5);
        FocusOnControl(host, (RectTransform)settings.MainPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "Saves And Numbers").transform);
        Press(host, PadButton.A);
        Assert.True(settings.SavesAndNumbers!.IsShown);
        Press(host, PadButton.B);
        host.RunSeconds(1.5);
        Assert.False(settings.IsOpen);
        Assert.True(InputController.instance!.TakesTaps, "the city takes the pad again");
    }

    /// <summary>
    /// Each dialog of the city opens from the pad (a HUD button, a spot of the city, a sales point or
    /// a pad button), takes the focus inside itself, and B closes it and gives the city back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_dialog_opens_with_the_pad_keeps_the_focus_inside_and_closes_with_B(string opener)
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 1);
        var host = fx.Host;
        host.Platform.PadConnected = true;
        fx.Level.enabled = false;
        fx.Money = 1e9;
        host.RunFrames(HudEntrance.DelayFrames + 60);
        var hud = GameUIController.instance!;
        var sheet = UpdateUIController.instance!;
        // The upgrade sheet reports through its own PanelActive, so both are asked.
        bool Open() => PanelUI.TopmostIn(host.Loop) != null || sheet.PanelActive;

        switch (opener)
        {
            case "Start": Press(host, PadButton.Start); break;
            case "Select": Press(host, PadButton.Select); break;
            case "Back": Press(host, PadButton.B); break;
            // X acts on what has the focus, so one D-pad move comes first; Start, Select and B
            // need no steering.
            case "X": Press(host, PadButton.DpadDown); Press(host, PadButton.X); break;
            case "For Sale":
                FocusOnPoint(host, fx.Level.pedestals[1]);
                Press(host, PadButton.A);
                break;
            case "Promotion" or "Manager Desk":
                string tag = opener == "Promotion" ? CityShape.PromotionTag : CityShape.ManagerTag;
                var spot = fx.Level.entranceCarpet!.parent!.GetComponentsInChildren<BoxCollider>().Single(b => b.tag == tag);
                // The target is recognised by its collider, and its screen point is a function, so
                // it can be worked out again if the camera moves.
                FocusOn(host, opener, t => t.Spot == spot, () =>
                {
                    var p = CameraController.MainCamera!.WorldToScreenPoint(spot.transform.TransformPoint(spot.center));
                    return new Vector2(p.X, p.Y);
                });
                Press(host, PadButton.A);
                break;
            default:
                var button = (RectTransform)hud.buttons!.Find(opener)!;
                FocusOnControl(host, button);
                Press(host, PadButton.A);
                break;
        }
        host.RunSeconds(1.5);
        Assert.True(Open(), $"{opener} opened a dialog");
        Assert.True(Pad.RingShown, "the focus ring is on screen");
        var focused = Pad.Focus.Control;
        Assert.NotNull(focused);
        Assert.False(IsUnder(focused, hud.transform), $"the focus ({focused.name}) is in the dialog, not on the HUD under it");

        // Around the dialog and back: every move keeps the focus on something inside it.
        foreach (var b in new[] { PadButton.DpadDown, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadLeft })
        {
            Press(host, b);
            Assert.False(Pad.Focus.Control is { } c && IsUnder(c, hud.transform), $"after {b} the focus stays in the dialog");
        }

        Press(host, PadButton.B);
        host.RunSeconds(1.5);
        Assert.False(Open(), $"B closed what {opener} opened");
        Assert.True(InputController.instance!.TakesTaps, "the city takes the pad again");
    }

    /// <summary>
    /// Climbs from t through its parents, and root itself counts as under root. For a control two
    /// levels below, the third comparison matches; a null t gives false at once.
    /// </summary>
    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }
}
