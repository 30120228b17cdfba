/*
 * Plays the tutorial through the real city: a condition raises a step, the game stops under a dark
 * overlay, and only a tap on the spotlight performs the step, records it in the save and lets time
 * run again. The helpers carry that cycle: wait for a step, tap its spot, wait until the overlay
 * has gone. The tests then disturb it with taps elsewhere, a scene reload, an open dialog and two
 * steps at once, and the last one follows the whole course from the first sale to hiring a
 * manager.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own city
    /// and no step seen.
    /// </summary>
    CityFixture fx = new(pedestals: 1, repairs: 1, tutorialsSeen: false);
    static TutorialSteps Steps => TutorialSteps.Shipped;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Read through the fixture on each use and not kept, because some tests load the scene again
    /// and then need the tutorial of the new city.
    /// </summary>
    CityTutorial Tutorial => fx.City.Tutorial;
    TutorialOverlay Overlay => Tutorial.Overlay!;

    /// <summary>
    /// FlushInput lets the queued tap take effect before the caller asserts.
    /// </summary>
    void TapSpotlight()
    {
        fx.Host.Tap(Overlay.SpotScreen);
        fx.Host.FlushInput();
    }

    /// <summary>
    /// Call this before TapSpotlight: a step that has only just appeared does not take its tap yet.
    /// On a timeout the message names the step that was showing instead.
    /// </summary>
    void WaitForStep(int step)
    {
        Assert.True(fx.RunUntil(() => Tutorial.ShowingStepId == step, 120), $"step {step} was never raised (showing {Tutorial.ShowingStepId})");
        // The spotlight takes its tap once the darkness has faded in.
        fx.Host.RunSeconds(TutorialOverlay.FadeSeconds + 0.1);
    }

    /// <summary>
    /// After the tap the overlay still fades out, so the step is over before the overlay is gone.
    /// Two seconds are the limit for that.
    /// </summary>
    void WaitUntilGone() => Assert.True(fx.RunUntil(() => !Tutorial.IsShowing, 2));

    [Fact]
    public void The_first_step_comes_with_the_first_customer_at_the_pedestal_and_stops_the_game_but_not_the_overlay()
    {
        WaitForStep(Steps.carpet.step);
        var pedestal = fx.Pedestal(0);

        Assert.Equal(0f, Time.timeScale);
        Assert.False(InputController.instance!.TakesTaps);
        Assert.True(Overlay.IsVisible);
        Assert.Equal(TutorialOverlay.DarkAlpha, Overlay.tutorialImage!.color.a, 3);
        Assert.Equal("Click the carpet to sell a car", Overlay.hintText!.text);   // the word of the step's key, not the key
        Assert.Equal(Vector2.Zero, Overlay.hintRectTransform!.anchoredPosition);
        Assert.Equal(Steps.carpet.radius, Overlay.tutorialImage.innerRadius);
        Assert.Equal(Steps.carpet.radius + TutorialOverlay.SoftEdge, Overlay.tutorialImage.outerRadius, 5);
        // The expected spot below is projected through the main camera, so the camera has to stand
        // at the overview for the two to agree.
        Assert.Equal(Steps.Overview, CameraController.instance!.transform.position);
        // The spotlight sits on the carpet point as the camera sees it.
        var expected = CameraController.MainCamera!.WorldToViewportPoint(pedestal.CarpetPosition);
        Assert.Equal(new Vector2(expected.X, expected.Y), Overlay.SpotViewport);
        Assert.InRange(Overlay.SpotViewport.X, 0.05f, 0.95f);
        Assert.InRange(Overlay.SpotViewport.Y, 0.05f, 0.95f);

        // The game's clocks stand still while the step waits.
        double money = fx.Money, gameTime = Time.timeAsDouble;
        int spawned = fx.Level.CustomersSpawned, queued = pedestal.Queue.Count;
        // Frames go on running for three seconds, yet with a time scale of 0 the game time, money,
        // customers and queue must come out exactly as noted above.
        fx.Run(3);
        Assert.Equal(gameTime, Time.timeAsDouble);
        Assert.Equal(money, fx.Money);
        Assert.Equal(spawned, fx.Level.CustomersSpawned);
        Assert.Equal(queued, pedestal.Queue.Count);
    }

    [Fact]
    public void Taps_away_from_the_spotlight_do_nothing_and_the_one_on_it_performs_the_step_and_records_it()
    {
        WaitForStep(Steps.carpet.step);
        var pedestal = fx.Pedestal(0);
        double money = fx.Money;
        // Away from the spot: a corner of the screen, the settings button, the entrance.
        foreach (var away in new[] { new Vector2(5, 5), new Vector2(100, 84), Overlay.SpotScreen + new Vector2(0, 300), Overlay.SpotScreen + new Vector2(260, 0) })
        {
            fx.Host.Tap(away);
            fx.Host.FlushInput();
        }
        // Escape must not get past the overlay either: the step stays, and neither the settings
        // nor the quit dialog opens.
        fx.Host.PressKey(KeyCode.Escape);
        fx.Host.FlushInput();
        Assert.Equal(Steps.carpet.step, Tutorial.ShowingStepId);
        Assert.True(Tutorial.AwaitsTap);
        Assert.Equal(money, fx.Money);
        Assert.False(SettingsUIController.instance!.IsOpen);
        Assert.False(GameController.instance!.quitUI!.IsOpen);
        Assert.False(Tutorial.TutorialFinished(Steps.carpet.step));

        // Read before the tap, since the tap makes the sale. The money must then rise by exactly
        // this income plus the step's reward.
        double income = pedestal.CurrentCost;
        TapSpotlight();

        Assert.Equal(money + income + Steps.carpetReward, fx.Money);
        Assert.True(Tutorial.TutorialFinished(Steps.carpet.step));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Tutorial.AwaitsTap);
        TapSpotlight(); // a second tap while it fades out pays nothing more
        Assert.Equal(money + income + Steps.carpetReward, fx.Money);
        WaitUntilGone();
        Assert.False(Overlay.IsVisible);
        Assert.True(InputController.instance!.TakesTaps);
    }

    [Fact]
    public void A_seen_step_never_shows_again_not_even_after_the_city_is_entered_again()
    {
        WaitForStep(Steps.carpet.step);
        TapSpotlight();
        WaitUntilGone();
        var save = fx.Save;
        // A copy, so that the comparison after the reload would notice a change made to the save's
        // own list.
        var seen = save.tutorialStepsSeen!.ToArray();

        // Leave and come back on the same save, as a restart would load it.
        fx.Host.Scenes.LoadScene("NewYork");
        fx.Host.RunFrames(2);
        // The same save object must survive the reload; with a fresh save the step would be unseen
        // and could rightly show again.
        Assert.Same(save, fx.Session.Saves.GameSave);
        Assert.Equal(seen, save.tutorialStepsSeen);
        int shownCarpet = 0;
        // Subscribed after the reload, on the tutorial of the city just entered.
        Tutorial.StepShown += s => { if (s == Steps.carpet.step) shownCarpet++; };
        // Makes a sale directly, the trigger that raises the carpet step when it is unseen,
        // instead of waiting for a customer to walk in.
        fx.Pedestal(0).Sale(fx.CustomerAt(fx.Pedestal(0)));
        fx.Run(1);
        Assert.Equal(0, shownCarpet);
        Assert.NotEqual(Steps.carpet.step, Tutorial.ShowingStepId);
    }

    [Fact]
    public void Leaving_the_city_while_a_step_shows_does_not_leave_the_game_stopped()
    {
        WaitForStep(Steps.carpet.step);
        Assert.Equal(0f, Time.timeScale);
        // Loads the scene with the step still untapped, while the time scale is 0. The scale has
        // to return to 1 without the tap that normally restores it.
        fx.Host.Scenes.LoadScene("NewYork");
        fx.Host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Tutorial.TutorialFinished(Steps.carpet.step));   // it comes again when its condition holds
    }

    [Fact]
    public void No_step_shows_over_an_open_dialog_and_the_next_trigger_after_it_closes_shows_it()
    {
        fx.Run(2.2);  // the HUD has come in and let the tutorial speak
        SettingsUIController.instance!.Show();
        fx.Run(0.5);
        // The sale would raise the carpet step, but with the settings open nothing may show, which
        // -1 confirms.
        fx.Pedestal(0).Sale(fx.CustomerAt(fx.Pedestal(0)));
        Assert.Equal(-1, Tutorial.ShowingStepId);
        SettingsUIController.instance.Hide();
        fx.Run(0.5);
        fx.Pedestal(0).Sale(fx.CustomerAt(fx.Pedestal(0)));
        Assert.Equal(Steps.carpet.step, Tutorial.ShowingStepId);
    }

    [Fact]
    public void Raising_a_high_step_grows_the_list_and_two_steps_in_one_frame_show_only_the_first()
    {
        fx.Run(2.2);
        // The list starts with two entries, so raising step 5 has to lengthen it to six, with the
        // new flags false.
        fx.Save.tutorialStepsSeen = [true, true];
        int taps = 0;
        Tutorial.InitTutorialStep(5, new Vector3(3, 1, -3), 0.2f, "five", () => taps++);
        // Adds 10 where the first callback adds 1, so the total tells which ran: 1 means only step
        // five, 11 would mean both. Step four is turned away because five is already showing, and
        // its flag stays false so that it can still come later.
        Tutorial.InitTutorialStep(4, new Vector3(2, 1, -10), 0.2f, "four", () => taps += 10);
        Assert.Equal(new[] { true, true, false, false, false, false }, fx.Save.tutorialStepsSeen);
        Assert.Equal(5, Tutorial.ShowingStepId);
        Assert.Equal("five", Tutorial.ShowingText);
        fx.Host.RunSeconds(0.6);
        TapSpotlight();
        Assert.Equal(1, taps);
        Assert.True(fx.Save.tutorialStepsSeen![5]);
        Assert.False(fx.Save.tutorialStepsSeen[4]);
        Assert.False(Tutorial.FinishedAllTutorials());
    }

    [Fact]
    public void Following_the_spotlights_sells_levels_up_and_leads_to_buying_promoting_and_hiring()
    {
        var pedestal = fx.Pedestal(0);

        WaitForStep(Steps.carpet.step);
        TapSpotlight();
        WaitUntilGone();

        WaitForStep(Steps.entrance.step);
        int spawned = fx.Level.CustomersSpawned;
        TapSpotlight();
        // Just past the 0.2 s that the invitation takes, and short enough to tie the extra
        // customer to the tap.
        fx.Run(0.3);
        Assert.Equal(spawned + 1, fx.Level.CustomersSpawned);   // the invitation, 0.2 s after the tap
        WaitUntilGone();

        // Selling what comes in until a level-up is affordable brings the upgrade step.
        fx.Money = pedestal.Preset.GetCost(pedestal.Level) * 2;
        WaitForStep(Steps.upgrade.step);
        TapSpotlight();
        var sheet = UpdateUIController.instance!;
        Assert.True(sheet.PanelActive);
        Assert.Same(pedestal, sheet.SelectedSalesPoint);
        Assert.True(CameraController.instance!.focused);
        int level = pedestal.Level;
        // The money set above is twice the level-up price, so the purchase goes through.
        sheet.LevelUpPedestal();
        Assert.True(pedestal.Level > level);
        // The sheet is closed before going on, because no step shows over an open dialog. The
        // buying and promotion panels below are hidden for the same reason.
        sheet.HidePedestalPanel();
        WaitUntilGone();
        fx.Run(1.5);

        // One more than the price of the second pedestal, which makes it affordable and so brings
        // the buying step.
        fx.Money = fx.Pedestal(1).Preset.MoneyToBuy + 1;
        WaitForStep(Steps.buyPedestal.step);
        TapSpotlight();
        var buy = BuyPedestalUIController.instance!;
        Assert.Same(fx.Pedestal(1), buy.SalesPoint);
        Assert.True(buy.IsOpen);
        WaitUntilGone();
        buy.Hide();
        fx.Run(1.5);

        WaitForStep(Steps.promotion.step);
        var promotion = PromotionUIController.instance!;
        // The step only points at the promotion; the panel must stay closed until the spotlight is
        // tapped.
        Assert.False(promotion.IsOpen);
        TapSpotlight();
        Assert.True(promotion.IsOpen);
        WaitUntilGone();
        promotion.Hide();
        fx.Run(1.5);

        // Exactly the first pedestal's manager price is enough to bring the last step.
        fx.City.Wallet.Money = fx.Pedestal(0).Preset.ManagerCost;
        WaitForStep(Steps.manager.step);
        TapSpotlight();
        Assert.True(ManagersShopUIBehavior.instance!.IsShown);
        WaitUntilGone();

        // True only now that each step has been taken in turn.
        Assert.True(Tutorial.FinishedAllTutorials());
    }
}
