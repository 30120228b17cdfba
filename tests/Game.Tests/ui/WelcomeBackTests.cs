/*
 * Checks what a player gets for time away from a city: nothing, a quiet payment, or a dialog whose
 * choices multiply the sum. Most tests go in through ComeBackAfter, which leaves for another city,
 * moves the fixture's clock and returns; they then run the city past the dialog's delay and read
 * Dialog and the wallet. Expected sums are Income times the seconds away, rounded half to even.
 * xUnit makes a new instance of the class for each test, so each has its own fixture, released by
 * Dispose.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Offline earnings on a fixed clock: what the welcome-back dialog offers and what each choice pays.</summary>
public sealed class WelcomeBackTests : IDisposable
{
    readonly BoostsFixture fx = new(pedestals: 2);
    CityContext City => fx.City.City;
    /// <summary>
    /// Looked up at each use, because ComeBackAfter loads scenes and a reference taken before it
    /// could be out of date.
    /// </summary>
    static WelcomeBackUIController Dialog => WelcomeBackUIController.instance!;

    public void Dispose() => fx.Dispose();

    /// <summary>Leaves the city for another, lets <paramref name="away"/> pass and comes back.</summary>
    void ComeBackAfter(TimeSpan away)
    {
        fx.City.Run(0.2);
        fx.City.Host.Scenes.LoadScene("Berlin");
        fx.City.Run(0.2);
        // The clock moves while the other city is loaded, so the whole span lies between exit and
        // return. The method ends right after the return without running the city, which lets a
        // caller read the money before any payment.
        fx.Clock.Advance(away);
        fx.City.Host.Scenes.LoadScene("NewYork");
    }

    double Income => fx.City.Level.CostPerSecond();

    /// <summary>
    /// Quarters are exact in binary floating point, so 0.5 and 1.5 reach the rounding as true
    /// halves and only the rule for halves decides the result.
    /// </summary>
    [Theory]
    [InlineData(12.5, 600, 7500)]
    [InlineData(0.25, 2, 0)]      // 0.5 rounds to the even 0
    [InlineData(0.75, 2, 2)]      // 1.5 rounds to the even 2
    [InlineData(3, 0, 0)]
    public void The_payment_is_income_per_second_times_the_seconds_away_halves_to_even(double income, double seconds, double paid)
        => Assert.Equal(paid, OfflineEarnings.Reward(income, BoostsFixture.Start, BoostsFixture.Start.AddSeconds(seconds)));

    [Fact]
    public void The_first_entry_offers_nothing_and_the_second_offers_two_hours_of_income_five_seconds_in()
    {
        // Six seconds outlast the five-second delay, so a dialog that is still missing was not
        // merely late.
        fx.City.Run(6);
        Assert.False(Dialog.Offered);
        Assert.False(Dialog.IsOpen);
        Assert.True(City.Record.shouldShowWelcomeBack);

        ComeBackAfter(TimeSpan.FromHours(2));
        double expected = Math.Round(Income * 7200, MidpointRounding.ToEven);
        Assert.True(expected > 0);
        // The two runs bracket the delay: at 4.5 seconds the offer exists but is closed, at 5.5 it
        // is open.
        fx.City.Run(4.5);
        Assert.True(Dialog.Offered);
        Assert.False(Dialog.IsOpen);
        fx.City.Run(1);
        Assert.True(Dialog.IsOpen);
        Assert.Equal(expected, Dialog.reward);
        Assert.Equal(UIController.DoubleToString(expected), Dialog.AmountText);
    }

    [Fact]
    public void A_clock_set_back_before_the_last_exit_shows_no_dialog_and_pays_nothing()
    {
        fx.City.Run(0.2);
        fx.City.Host.Scenes.LoadScene("Berlin");
        fx.Clock.Advance(TimeSpan.FromHours(-2));
        fx.City.Host.Scenes.LoadScene("NewYork");
        // Taken before the city runs again, so a payment or a deduction made for the negative two
        // hours would show in the comparison.
        double money = fx.City.Money;
        fx.City.Run(8);
        Assert.False(Dialog.Offered);
        Assert.False(Dialog.IsOpen);
        Assert.Equal(money, fx.City.Money);
    }

    /// <summary>
    /// The gold choice costs 25, so 30 becomes 5, and pays three times the reward. A break watched
    /// to its end pays double and leaves one ad token; closed early, it pays the single reward and
    /// leaves none.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Choices() => new()
    {
        // choice, gold before, times paid, gold after, ad tokens after
        { "collect", 30, 1, 30, 0 },
        { "gold", 30, 3, 5, 0 },
        { "break", 30, 2, 30, 1 },
        { "break closed early", 30, 1, 30, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_choice_pays_its_multiple_once_at_the_end_of_the_coins(string choice, int gold, int times, int goldAfter, int tokensAfter)
    {
        City.Wallet.Gold = gold;
        ComeBackAfter(TimeSpan.FromHours(2));
        fx.City.Run(6);
        var dialog = Dialog;
        Assert.True(dialog.IsOpen);
        double reward = dialog.reward, money = fx.City.Money;
        Assert.True(dialog.CanSpendGold);
        Assert.True(dialog.CanWatch);

        // Both break cases take the default branch; they part later, when the break is either
        // watched or closed after two seconds.
        switch (choice)
        {
            case "collect": dialog.Close(); break;
            case "gold": dialog.SpendGold(); break;
            default: dialog.WatchAd(true); break;
        }
        // The first choice is the only one: the others do nothing now.
        dialog.SpendGold();
        dialog.Close();
        // Except after the gold choice, the wallet still holds 30 gold, enough for the 25 asked,
        // so the refusal comes from the choice already made and not from a lack of gold.
        Assert.False(dialog.CanSpendGold || dialog.CanWatch);
        Assert.Equal(money, fx.City.Money); // nothing is paid before the animation ends

        if (choice == "break") fx.WatchBreak();
        if (choice == "break closed early") { fx.City.Run(2); fx.Break!.Close(); }
        fx.City.Run(3);
        Assert.True(dialog.Closed);
        Assert.Equal(money + times * reward, fx.City.Money);
        Assert.Equal(goldAfter, City.Wallet.Gold);
        Assert.Equal(tokensAfter, City.Wallet.AdTokens);
        Assert.False(dialog.IsOpen);
    }

    [Theory]
    [InlineData(25, true)]
    [InlineData(24, false)]
    public void The_gold_choice_needs_25_gold(int gold, bool offered)
    {
        City.Wallet.Gold = gold;
        // Ten minutes is above the five-minute minimum for a dialog, so only the gold decides what
        // is offered.
        ComeBackAfter(TimeSpan.FromMinutes(10));
        fx.City.Run(6);
        Assert.Equal(offered, Dialog.CanSpendGold);
        double money = fx.City.Money;
        // Called in the refused case too: with 24 gold it must take nothing and pay nothing, while
        // with 25 the gold drops to 0.
        Dialog.SpendGold();
        fx.City.Run(3);
        Assert.Equal(offered ? 0 : 24, City.Wallet.Gold);
        Assert.Equal(offered ? money + 3 * Dialog.reward : money, fx.City.Money);
    }

    /// <summary>A short absence is paid without a dialog; from the minimum on, the dialog offers it.</summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(4 * 60 + 59, false)]
    [InlineData(5 * 60, true)]
    public void A_short_absence_is_paid_quietly_and_a_long_one_is_offered(int secondsAway, bool offered)
    {
        fx.City.Run(1);
        ComeBackAfter(TimeSpan.FromSeconds(secondsAway));
        double money = fx.City.Money;
        double expected = Math.Round(Income * secondsAway, MidpointRounding.ToEven);
        // A sum of zero would let the quiet case pass without any payment, so it is ruled out
        // first.
        Assert.True(expected > 0);
        fx.City.Run(WelcomeBackUIController.ShowDelaySeconds + 1);
        Assert.Equal(offered, Dialog.IsOpen);
        if (!offered) Assert.Equal(money + expected, fx.City.Money, 6);
        else Assert.Equal(expected, Dialog.reward);
    }

    [Fact]
    public void The_offer_waits_until_the_dialog_on_screen_has_closed()
    {
        ComeBackAfter(TimeSpan.FromHours(2));
        // Two seconds in, the offer is still waiting for its delay, so the bonus dialog gets on
        // screen first. Running the whole delay and two seconds more then shows that the bonus
        // dialog, not the delay, holds the offer back.
        fx.City.Run(2);
        var bonus = BonusUIController.instance!;
        bonus.Show();
        fx.City.Run(WelcomeBackUIController.ShowDelaySeconds + 2);
        Assert.True(Dialog.Offered);
        Assert.False(Dialog.IsOpen, "not on top of the bonus dialog");
        Pointer.TapUi(fx.City.Host, bonus.CloseButton!);
        fx.City.Run(2);
        Assert.False(bonus.IsOpen);
        Assert.True(Dialog.IsOpen, "offered once the bonus dialog has gone");
        Assert.Same(Dialog, Glintwhistle.Game.Ui.PanelUI.TopmostIn(fx.City.Host.Loop));
    }
}
