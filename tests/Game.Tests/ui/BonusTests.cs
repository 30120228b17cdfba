/*
 * Checks what the bonus dialog pays for each choice and how the rolling wheel opens it. The
 * payment tests note income and money, show the dialog, make a choice, and run the city on until
 * the wallet can be compared. The wheel tests reach the same dialog by a screen tap or through the
 * button's handler. Income and City are read afresh on each use, so a value needed after a change
 * must first be kept in a local.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The bonus dialog of the rolling wheel: a minute of income free, or ten minutes and an ad token for a sponsor break.</summary>
public sealed class BonusTests : IDisposable
{
    readonly BoostsFixture fx = new(pedestals: 2);
    CityContext City => fx.City.City;
    static BonusUIController Dialog => BonusUIController.instance!;
    double Income => fx.City.Level.CostPerSecond();

    public BonusTests() => fx.City.Run(0.5);

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData("take", 1, 0)]
    [InlineData("break", 10, 1)]
    [InlineData("break closed early", 1, 0)]
    public void The_bonus_pays_one_or_ten_minutes_of_the_income_it_showed_when_it_opened(string choice, int minutes, int tokens)
    {
        // A rewarded break has to be loaded before the dialog is shown, since CanWatch is expected
        // to be true below.
        Assert.True(fx.City.RunUntil(GameSession.Of(fx.City.Host.Loop).Advertising.IsRewardBasedVideoLoaded, 10));
        double income = Income, money = City.Wallet.Money;
        Dialog.Show();
        fx.City.Run(0.5);
        Assert.Equal(UIController.DoubleToString(income * 60), Dialog.beforeText!.text);
        Assert.Equal(UIController.DoubleToString(income * 600), Dialog.afterText!.text);
        Assert.True(Dialog.CanWatch);

        // A level-up after opening changes nothing of what this showing pays.
        fx.City.Pedestal(0).LevelUp(10, true);
        Assert.True(Income > income);
        // Read again after the level-up, so the comparisons below do not depend on whether it
        // touched the balance.
        money = City.Wallet.Money;

        if (choice == "take") Dialog.Close();
        else Dialog.WatchAd(true);
        Dialog.Close(); // one choice per showing
        Assert.False(Dialog.CanWatch);
        if (choice == "break") fx.WatchBreak();
        // Closing the break after two seconds forfeits the extra: this case expects one minute's
        // income and no token, the same as taking the free bonus.
        if (choice == "break closed early") { fx.City.Run(2); fx.Break!.Close(); }
        Assert.Equal(money, City.Wallet.Money); // nothing before the coins have flown
        fx.City.Run(3);
        // With an income of 2 a second noted before the level-up, one minute adds 120 and ten
        // minutes add 1200. Comparing to six decimals absorbs floating-point rounding.
        Assert.Equal(money + income * 60 * minutes, City.Wallet.Money, 6);
        Assert.Equal(tokens, City.Wallet.AdTokens);
        Assert.False(Dialog.IsOpen);
    }

    [Fact]
    public void Without_a_break_ready_only_the_free_minute_can_be_taken()
    {
        // Initialising again with the rewarded module disabled leaves no break to offer, so the
        // WatchAd call below must neither close the dialog nor pay.
        GameSession.Of(fx.City.Host.Loop).Advertising.Init(new AdsData { rewardedVideoModule = AdsManager.DisableModuleName });
        double income = Income, money = City.Wallet.Money;
        Dialog.Show();
        fx.City.Run(0.5);
        Assert.False(Dialog.CanWatch);
        Dialog.WatchAd(true);
        fx.City.Run(3);
        Assert.True(Dialog.IsOpen);
        Assert.Equal(money, City.Wallet.Money);
        Dialog.Hide(); // the close control takes the free minute
        fx.City.Run(3);
        Assert.Equal(money + income * 60, City.Wallet.Money, 6);
    }

    /// <summary>The wheel bobs a hundred units up and down as it rolls: a tap where it is about to be catches it too.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.8f, true)]
    [InlineData(-0.8f, true)]
    [InlineData(2.5f, false)]
    public void A_tap_on_or_near_the_rolling_wheel_catches_it(float wheelsBelow, bool caught)
    {
        var hud = GameUIController.instance!;
        // The flag is cleared so that the HUD can begin a flight of its own, which the wait below
        // looks for.
        GameUIController.instance!.WheelCommenced = false;
        Assert.True(fx.City.RunUntil(() => hud.wheelRoot!.gameObject.activeInHierarchy, 200), "a wheel flight started");
        fx.City.Run(3);
        var wheel = hud.wheelImage!.rectTransform.GetScreenRect();
        // The offset is measured in wheel heights from the centre. The picture ends at 0.5, so 0.8
        // lies outside it and must still catch the wheel, while 2.5 is too far away.
        fx.City.Host.Tap(wheel.center + new System.Numerics.Vector2(0, wheelsBelow * wheel.height));
        fx.City.Host.FlushInput();
        fx.City.Run(0.5);
        Assert.Equal(caught, Dialog.IsOpen);
    }

    [Fact]
    public void Tapping_the_rolling_wheel_opens_the_bonus_and_lets_the_next_wheel_come()
    {
        var hud = GameUIController.instance!;
        GameUIController.instance!.WheelCommenced = true;
        // The wheel is shown by hand and its handler called directly, so this test depends on
        // neither a flight nor a hit area.
        hud.wheelRoot!.gameObject.SetActive(true);
        hud.wheelRoot.gameObject.GetComponent<Glintwhistle.Engine.Button>()!.onClick.Invoke();
        fx.City.Run(0.5);
        Assert.True(Dialog.IsOpen);
        Assert.False(GameUIController.instance!.WheelCommenced);
        // The bonus pays money, so the cash counter is expected in view while the gold counter
        // stays hidden.
        Assert.Equal(HudSlide.CashShown, hud.cashIndicator!.anchoredPosition);
        Assert.Equal(HudSlide.GoldHidden, hud.goldIndicator!.anchoredPosition);
    }
}
