/*
 * Runs the promotion on a clock that moves only when a test advances it, so hours left and end
 * times can be compared exactly while frames run freely. Some tests grant the reward directly to
 * check time and pay. Others go through the dialog and a rewarded break, where the reward depends
 * on the break being watched through. The HUD badge and the street sign follow the promotion's
 * state some frames later, which is why tests run the city before looking at them.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The promotion: four hours per rewarded break up to twenty, double pay while it runs, on a fixed clock.</summary>
public sealed class PromotionTests : IDisposable
{
    readonly BoostsFixture fx = new();
    /// <summary>
    /// Read through the fixture on every use, since loading a scene replaces the city it belongs
    /// to.
    /// </summary>
    CityContext City => fx.City.City;
    CityPromotion Promotion => City.Promotion;
    /// <summary>
    /// Rounded to six decimals, so that fractions lost in turning a time span into hours do not
    /// spoil equality.
    /// </summary>
    double Hours => Math.Round(Promotion.RemainingHours, 6);

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Each_break_adds_four_hours_capped_twenty_ahead_of_now_and_one_ad_token_every_time()
    {
        var left = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            Promotion.GiveReward();
            left.Add(Hours);
        }
        // The fifth break reaches 20 and the sixth would make 24, but is held at 20.
        Assert.Equal(new double[] { 4, 8, 12, 16, 20, 20 }, left);
        // The sixth break added no time and still paid its token.
        Assert.Equal(6, City.Wallet.AdTokens);

        // 18 hours left: a break leaves exactly 20, not 22.
        fx.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(18, Hours);
        Promotion.GiveReward();
        Assert.Equal(20, Hours);
        Assert.Equal(fx.Clock.Now.AddHours(20), City.Record.PromotionEndTime);
    }

    [Fact]
    public void Sales_pay_double_while_it_runs_and_not_after_it_ends()
    {
        var pedestal = fx.City.Pedestal(0);
        // Makes one sale and returns what it brought: the customer is served, the carpet is
        // clicked, and two seconds let the money arrive. Those seconds do not use up the
        // promotion, because the clock stands still.
        double Sell()
        {
            pedestal.Sale(fx.City.CustomerAt(pedestal));
            double before = fx.City.Money;
            pedestal.ClickedOn(pedestal.CarpetPosition);
            fx.City.Run(2);
            return fx.City.Money - before;
        }
        double plain = Sell();
        Promotion.GiveReward();
        Assert.Equal(2 * plain, Sell());
        // One second before the end the pay is still double; the next step lands exactly on the
        // end, which already counts as over.
        fx.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1));
        Assert.Equal(2 * plain, Sell());
        fx.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(plain, Sell());
        Assert.False(City.PromotionActive.Value);
        Assert.False(PromotionUIController.IsPromotionActive(fx.City.Host.Loop));
    }

    [Fact]
    public void The_dialog_plays_a_break_and_a_break_watched_through_starts_the_promotion_with_the_badge()
    {
        var dialog = PromotionUIController.instance!;
        var hud = GameUIController.instance!;
        PromotionUIController.ShowPromotion();
        fx.City.Run(0.5);
        Assert.False(dialog.CanWatch); // the first break is still being got ready
        Assert.Equal("No promotion running", dialog.RemainingText);
        fx.City.Run(1);
        Assert.True(dialog.CanWatch);
        Assert.False(hud.PromotionBadgeShown);

        dialog.Promote(true);
        Assert.NotNull(fx.Break);
        Assert.Equal(PromotionUIController.AdCall, GameSession.Of(fx.City.Host.Loop).Advertising.CurrentCall);
        fx.WatchBreak();
        fx.City.Run(0.5);
        Assert.Equal(4, Hours, 2);
        // Four hours of the possible twenty fill a fifth of the bar.
        Assert.Equal(0.2f, dialog.ShownFill, 2);
        Assert.Equal("4 h 0 min left", dialog.RemainingText); // the clock is fixed
        Assert.True(hud.PromotionBadgeShown);
        Assert.Equal(1, City.Wallet.AdTokens);

        // A break closed early gives nothing.
        fx.City.Run(1.1);
        dialog.Promote(true);
        fx.City.Run(3);
        // Three seconds in, the break is closed before its end; the time left stays at 4 hours and
        // does not become 8.
        fx.Break!.Close();
        fx.City.Run(0.5);
        Assert.Equal(4, Hours, 1);
        Assert.Equal(1, City.Wallet.AdTokens);
    }

    /// <summary>
    /// The x2 badge lies inside the income line, clear of its figure, so it covers nothing of the
    /// city the HUD's column does not; a dialog slides it away whole with the line, none of it left
    /// at the screen's edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_badge_sits_inside_the_income_line_and_leaves_the_screen_with_it(int width, int height)
    {
        fx.City.Resize(width, height);
        // The delay is counted in frames, 60 to the second, and Run takes seconds.
        fx.City.Run(HudEntrance.DelayFrames / 60.0 + 1);
        var hud = GameUIController.instance!;
        Promotion.GiveReward();
        City.Wallet.Money = 1.2345e40;   // a long figure, as a late city has
        fx.City.Run(1.5);
        Assert.True(hud.PromotionBadgeShown);
        var badge = hud.promotionBadge!.GetScreenRect();
        var line = hud.performanceIndicator!.Find("Pill")!.GetComponent<RectTransform>()!.GetScreenRect();
        var money = hud.cashIndicator!.Find("Pill")!.GetComponent<RectTransform>()!.GetScreenRect();
        var figure = hud.performance!.rectTransform.GetScreenRect();
        Assert.True(badge.x >= line.x && badge.xMax <= line.xMax && badge.y >= line.y && badge.yMax <= line.yMax, $"badge {badge} inside the income line {line}");
        Assert.True(line.x >= money.x - 1, $"the income line {line} stays within the column of the money {money}");
        Assert.True(figure.x >= badge.xMax, $"the figure {figure} right of the badge {badge}");

        SettingsUIController.ShowPanel();
        fx.City.Run(1.5);
        // Measured again because the rectangle taken earlier holds the badge's place before the
        // dialog slid it away.
        badge = hud.promotionBadge.GetScreenRect();
        Assert.True(badge.x >= width, $"with a dialog open the badge {badge} is wholly off the {width}-wide screen");

        // Ended: the badge goes and the line is as narrow as before.
        SettingsUIController.instance!.Hide();
        fx.Clock.Advance(TimeSpan.FromHours(5));
        fx.City.Run(2);
        Assert.False(hud.PromotionBadgeShown);
        // The line was measured while the badge was in it; more than a pixel of difference rules
        // out rounding.
        Assert.True(hud.performanceIndicator.Find("Pill")!.GetComponent<RectTransform>()!.GetScreenRect().width < line.width - 1, "the line narrows again");
    }

    [Fact]
    public void A_promotion_that_ended_while_away_is_off_on_entry_and_the_sign_invites_a_tap_until_one_runs()
    {
        City.Record.PromotionEndTime = fx.Clock.Now.AddHours(3);
        fx.City.Host.Scenes.LoadScene("NewYork");
        fx.City.Run(0.5);
        Assert.True(City.PromotionActive.Value);
        Assert.True(GameUIController.instance!.PromotionBadgeShown);

        fx.Clock.Advance(TimeSpan.FromHours(5));
        // The promotion ended two hours ago, and loading the scene again makes the city find that
        // out on entry and not while running.
        fx.City.Host.Scenes.LoadScene("NewYork");
        fx.City.Run(2);
        Assert.False(City.PromotionActive.Value);
        Assert.False(GameUIController.instance!.PromotionBadgeShown);
        var sign = fx.City.Host.Scenes.ActiveScene.GetRootGameObjects().Select(g => g.GetComponentInChildren<PromotionSignBehavior>()).First(s => s != null)!;
        var look = sign.gameObject.GetComponent<PromotionSignLook>()!;
        Assert.True(sign.ArrowShown);
        Assert.True(look.ArrowVisible);
        var heights = new List<float>();
        // Eight samples over two seconds seldom hit both turning points, so a spread from 8 up to
        // the full 10 is accepted.
        for (int i = 0; i < 8; i++) { fx.City.Run(0.25); heights.Add(sign.ArrowPosition.Y); }
        Assert.InRange(heights.Max() - heights.Min(), 8f, 10f); // bobs between 40 and 50

        Promotion.GiveReward();
        fx.City.Run(1.1);
        Assert.False(sign.ArrowShown);
        // The visible arrow follows the sign's state slightly later, so it gets a few more frames.
        fx.City.Run(0.1);
        Assert.False(look.ArrowVisible);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void A_break_closed_early_by_pointer_or_back_key_gives_no_time_and_leaves_the_quit_dialog_shut(string how)
    {
        var dialog = PromotionUIController.instance!;
        PromotionUIController.ShowPromotion();
        fx.City.Run(1.5);
        dialog.Promote(true);
        fx.City.Run(4);
        Assert.NotNull(fx.Break);
        // The close button sits inside the break card's top right corner: (1011, 75) in a 1280x720 window.
        if (how == "close button") fx.City.Host.Tap(new System.Numerics.Vector2(1011, 75));
        else fx.City.Host.PressKey(Glintwhistle.Engine.KeyCode.Escape);
        fx.City.Run(0.5);
        Assert.Null(fx.Break);
        // The back key must be used up by the break; if it also reached the game, the quit dialog
        // would open behind it.
        Assert.False(GameController.instance!.quitUI!.IsShown);
        Assert.False(Promotion.IsActive());
        Assert.Equal(0, City.Wallet.AdTokens);
        Assert.True(dialog.IsOpen);
    }
}
