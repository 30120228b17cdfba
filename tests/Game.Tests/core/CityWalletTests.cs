/*
 * Follows changes of money, gold, ad tokens, promotion and sales point state to the save, the
 * bound listeners and the HUD. The constructor stops the level from sending customers, so tests
 * make their sales through SellOne. Listeners are bound before the action and put what they hear
 * in a list, so a missing or repeated notification fails the comparison.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>The wallet's rules as the real city plays them: sales, level-ups, the promotion, the HUD that listens.</summary>
public sealed class CityWalletTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 2, repairs: 1);

    public CityWalletTests()
    {
        fx.Level.enabled = false; // the tests send their own customers
        fx.Run(0.1);
    }

    public void Dispose() => fx.Dispose();

    PedestalController Pedestal => fx.Pedestal(0);
    CityWallet Wallet => fx.City.Wallet;
    GameUIController Hud => GameUIController.instance!;

    /// <summary>
    /// Returns what one tap paid. The balance is read after Sale, which only queues the customer.
    /// The wait for Busy to clear lets calls follow one another, since a tap before the next car
    /// has landed sells nothing.
    /// </summary>
    double SellOne()
    {
        Pedestal.Sale(fx.CustomerAt(Pedestal));
        double before = Wallet.Money;
        Pedestal.ClickedOn(Pedestal.CarpetPosition);
        Assert.True(fx.RunUntil(() => !Pedestal.Busy, 5));
        return Wallet.Money - before;
    }

    [Fact]
    public void A_sale_raises_money_and_earnings_and_the_hud_hears_of_it_a_level_up_lowers_money_only()
    {
        fx.Money = 0;
        double earnedBefore = Wallet.EarnedOverall;
        var heard = new List<(double, double)>();
        // Bind does not report the current value, so the sale's change from 0 is the single entry
        // expected below.
        Wallet.MoneyValue.Bind((o, n) => heard.Add((o, n)));

        double paid = SellOne();
        Assert.Equal(Pedestal.CurrentCost, paid);
        Assert.Equal(earnedBefore + paid, Wallet.EarnedOverall);
        Assert.Equal(paid, fx.City.Record.money);
        Assert.Equal(paid, Hud.ShownMoney);
        Assert.Equal(UIController.DoubleToString(paid), Hud.MoneyText);
        Assert.Equal((0.0, paid), heard.Single());

        fx.Money = Pedestal.UpdateCost(1) + 5;
        // Read after the money is set, so that only the level-up lies between this figure and its
        // check.
        double earned = Wallet.EarnedOverall;
        Pedestal.LevelUp(1, free: false);
        // Taking the price off a double can leave a rounding error, hence six decimals.
        Assert.Equal(5, Wallet.Money, 6);
        Assert.Equal(earned, Wallet.EarnedOverall);
        Assert.Equal(5, Hud.ShownMoney, 6);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(40, 40)]
    public void Money_gold_and_ad_tokens_never_go_below_zero_and_the_hud_shows_what_was_kept(double money, int kept)
    {
        // Starting from 100 makes the fall to 0 a real change, one the HUD has to pick up.
        fx.Money = 100;
        Wallet.Money = money;
        // Casting NaN to int gives no defined value in C#, so -1 stands in for it here and for the
        // tokens.
        Wallet.Gold = (int)(double.IsNaN(money) ? -1 : money);
        Wallet.AdTokens = (int)(double.IsNaN(money) ? -1 : money);
        Assert.Equal((double)kept, Wallet.Money);
        Assert.Equal((kept, kept), (fx.Save.gold, fx.Save.adTokens));
        Assert.Equal(((double)kept, kept, kept), (Hud.ShownMoney, Hud.ShownGold, Hud.ShownAdTokens));
    }

    [Fact]
    public void The_promotion_flag_is_the_citys_and_the_interface_reads_the_same_flag()
    {
        var heard = new List<bool>();
        fx.City.PromotionActive.Bind((_, on) => heard.Add(on));
        Assert.False(PromotionUIController.IsPromotionActive(fx.Host.Loop));
        double plain = SellOne();
        fx.City.Promotion.GiveReward();
        Assert.True(PromotionUIController.IsPromotionActive(fx.Host.Loop));
        Assert.True(GameSession.Of(fx.Host.Loop).CityLevel.Current!.IsPromotionActive);
        Assert.Equal(2 * plain, SellOne());
        Assert.Equal(new[] { true }, heard);
    }

    [Fact]
    public void A_destroyed_hud_is_never_called_and_the_city_goes_on_paying()
    {
        SellOne();
        // Held in a local because GameUIController.instance is null once the HUD is destroyed,
        // while its last shown values can still be read from the object.
        var hud = Hud;
        double shown = hud.ShownMoney;
        int listeners = Wallet.MoneyValue.BindingCount;
        EngineObject.Destroy(hud.gameObject);
        fx.Run(0.1);
        // The HUD's own binding must go with it; if it stayed, the next payment would still call
        // the destroyed object.
        Assert.Equal(listeners - 1, Wallet.MoneyValue.BindingCount);
        Assert.Null(GameUIController.instance);

        double paid = SellOne();
        Assert.True(paid > 0);
        Wallet.Gold = 7;
        Assert.Equal(shown, hud.ShownMoney);
        Assert.NotEqual(7, hud.ShownGold);
    }

    [Fact]
    public void A_sales_points_level_and_state_are_observable()
    {
        var levels = new List<int>();
        var states = new List<SalesPointState>();
        var onOffer = fx.Pedestal(2);
        Pedestal.LevelValue.Bind((_, n) => levels.Add(n));
        // BindAndRun reports the present state at once, which is why the list opens with the
        // pedestal still for sale.
        onOffer.StateValue.BindAndRun((_, n) => states.Add(n));
        int from = Pedestal.Level;
        Pedestal.LevelUp(2, free: true);
        // Two levels bought together are reported as one change, straight to the final level.
        Assert.Equal(new[] { from + 2 }, levels);

        fx.Level.EnablePedestal(onOffer);
        // Opening takes effect with a delay; hiring only afterwards keeps the open and managed
        // states as separate entries.
        Assert.True(fx.RunUntil(() => onOffer.IsEnabled, 3));
        fx.Level.HireManager(2, isSales: true);
        Assert.Equal(new[]
        {
            new SalesPointState(Open: false, ForSale: true, Managed: false),
            new SalesPointState(Open: true, ForSale: false, Managed: false),
            new SalesPointState(Open: true, ForSale: false, Managed: true),
        }, states);
    }
}
