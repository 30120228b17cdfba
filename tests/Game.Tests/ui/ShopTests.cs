/*
 * Plays the shop through its offers and its free gold, checking after each step both the wallet
 * and what the screen shows. BoostsFixture supplies the city and a clock that stands still until a
 * test advances it, while City.Run plays frames; waiting for gold therefore takes Clock.Advance,
 * and seeing the result takes Run. Rewards and payments settle only after an animation, so amounts
 * are read after about a second and a half of play. Real-money packs go through Purchases, which
 * must be initialised before its test store can be asked to approve or cancel.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The shop in the first city on a fixed clock: free gold, money for gold, gold for ad tokens, gold packs and where it opens.</summary>
public sealed class ShopTests : IDisposable
{
    readonly BoostsFixture fx = new(pedestals: 2);
    CityContext City => fx.City.City;
    static ShopUIController Shop => ShopUIController.instance!;

    /// <summary>
    /// xUnit builds a new instance for each test, so every case starts from a fresh city that has
    /// already played half a second.
    /// </summary>
    public ShopTests() => fx.City.Run(0.5);

    public void Dispose() => fx.Dispose();

    Purchases Purchases => GameSession.Of(fx.City.Host.Loop).Purchases;

    void Open()
    {
        Shop.Show();
        fx.City.Run(0.5);
    }

    [Fact]
    public void Free_gold_comes_four_hours_after_the_save_began_and_again_exactly_four_hours_after_it_was_taken()
    {
        // A new save counts from its own start.
        Open();
        Assert.False(Shop.IsFreeGoldAvailable);
        Assert.False(Shop.freeGoldButton!.gameObject.activeSelf);
        fx.Clock.Advance(TimeSpan.FromHours(4));
        // The clock has jumped but the button follows only when frames are played; a little over a
        // second gives the shop time to notice.
        fx.City.Run(1.1);
        Assert.True(Shop.freeGoldButton.gameObject.activeSelf);
        Shop.CollectFreeGold();
        Shop.CollectFreeGold(); // a second press while the gold flies adds nothing
        fx.City.Run(1.5);
        Assert.Equal(5, City.Wallet.Gold);
        // The stamp is exactly four hours after the start although seconds of play have passed,
        // because Run does not move this clock.
        Assert.Equal(BoostsFixture.Start.AddHours(4), City.Save.LastFreeGoldTime);
        Assert.False(Shop.freeGoldButton.gameObject.activeSelf);

        fx.Clock.Advance(TimeSpan.FromSeconds(1));
        fx.City.Run(1);
        Assert.Equal("3 h 59 min 59 s", Shop.FreeGoldCountdown);

        // One second has already gone since the collection, so adding four hours less two seconds
        // makes 3 h 59 min 59 s, one second short.
        fx.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(2));
        fx.City.Run(1.05);
        Assert.False(Shop.IsFreeGoldAvailable);
        Assert.Equal("1 s", Shop.FreeGoldCountdown);
        Shop.CollectFreeGold();
        fx.City.Run(1.5);
        Assert.Equal(5, City.Wallet.Gold); // one second early is too early

        fx.Clock.Advance(TimeSpan.FromSeconds(1)); // exactly four hours
        fx.City.Run(1.1);
        Assert.True(Shop.freeGoldButton.gameObject.activeSelf);
        Shop.CollectFreeGold();
        fx.City.Run(1.5);
        Assert.Equal(10, City.Wallet.Gold);
    }

    [Fact]
    public void A_clock_set_back_before_the_last_collection_gives_no_gold_and_starts_the_wait_again()
    {
        // The last collection now lies three hours ahead of the clock, as after a clock set back.
        City.Save.LastFreeGoldTime = BoostsFixture.Start.AddHours(3);
        Open();
        Assert.False(Shop.IsFreeGoldAvailable);
        Shop.CollectFreeGold();
        fx.City.Run(1.5);
        Assert.Equal(0, City.Wallet.Gold);
        // The stamp is pulled back to the present. Without that the player would wait seven hours,
        // three to reach the old stamp and four more, and not the four checked below.
        Assert.Equal(BoostsFixture.Start, City.Save.LastFreeGoldTime);
        fx.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1));
        Assert.False(Shop.IsFreeGoldAvailable);
        fx.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Shop.IsFreeGoldAvailable);
    }

    [Fact]
    public void Money_offers_pay_seconds_of_the_income_at_the_moment_and_grow_with_it()
    {
        City.Wallet.Gold = 1000;
        Open();
        var offers = Shop.offers.OfType<CashShopOffer>().ToList();
        Assert.NotEmpty(offers);
        double income = fx.City.Level.CostPerSecond();
        Assert.True(income > 0);
        // An offer's amount is a number of seconds, so the text is that amount times the income
        // per second.
        foreach (var offer in offers) Assert.Equal("x" + UIController.DoubleToString(income * offer.amount), offer.amountText!.text);

        // A richer city: the same offers give more.
        fx.City.Pedestal(0).LevelUp(40, true);
        double richer = fx.City.Level.CostPerSecond();
        // The income must clearly grow, or the texts compared below could match without having
        // been recalculated.
        Assert.True(richer > income * 2);
        // The offers' texts are rewritten by this call, so it has to come after the level-up and
        // before they are read.
        ShopUIController.Refresh();
        foreach (var offer in offers) Assert.Equal("x" + UIController.DoubleToString(richer * offer.amount), offer.amountText!.text);

        var first = offers[0];
        double money = City.Wallet.Money;
        first.collectButton!.onClick.Invoke();
        Assert.False(first.CollectButtonEnabled);
        Assert.Equal(money, City.Wallet.Money); // paid when the money has flown in
        fx.City.Run(1.5);
        Assert.Equal(1000 - (int)first.cost, City.Wallet.Gold);
        // The pay-out uses the richer income, the one in force at the press, and is compared to
        // six decimals because it is a product of doubles.
        Assert.Equal(money + richer * first.amount, City.Wallet.Money, 6);
    }

    /// <summary>
    /// Four and five stand on either side of the price of five, so the pair proves that holding
    /// exactly the price is enough.
    /// </summary>
    public static TheoryData<int, bool> TokenBalances => new() { { 0, false }, { 4, false }, { 5, true } };

    [Theory]
    [MemberData(nameof(TokenBalances))]
    public void Gold_for_ad_tokens_is_refused_when_the_tokens_are_short(int tokens, bool sold)
    {
        City.Wallet.AdTokens = tokens;
        Open();
        // The offer that costs exactly five tokens.
        var offer = Shop.offers.OfType<AdTokenShopOffer>().Single(o => o.cost == 5);
        Assert.Equal(sold, offer.CollectButtonEnabled);
        // Buy is called directly, past the disabled button, so the refusal is checked in the
        // purchase itself as well.
        offer.Buy();
        fx.City.Run(1.5);
        // With 5 tokens the sale leaves 0 and pays the offer's gold; with 4 the tokens stay at 4,
        // the gold at 0, and no celebration plays.
        Assert.Equal(sold ? tokens - 5 : tokens, City.Wallet.AdTokens);
        Assert.Equal(sold ? (int)offer.amount : 0, City.Wallet.Gold);
        Assert.Equal(City.Wallet.AdTokens.ToString(), Shop.couponsAmountText!.text);
        Assert.Equal(sold ? 1 : 0, GameObject.FindObjectOfType<CityCelebration>()!.Played);
    }

    [Fact]
    public void Money_offers_beyond_the_gold_held_cannot_be_bought()
    {
        City.Wallet.Gold = 9;
        Open();
        var offer = Shop.offers.OfType<CashShopOffer>().First();
        // Guards the test's own assumption: if the first offer cost nine gold or less, the refusal
        // below would prove nothing.
        Assert.True(offer.cost > 9);
        Assert.False(offer.CollectButtonEnabled);
        double money = City.Wallet.Money;
        offer.Buy();
        fx.City.Run(1.5);
        Assert.Equal((9, money), (City.Wallet.Gold, City.Wallet.Money));
    }

    [Theory]
    [InlineData("top")]
    [InlineData("ad tokens")]
    [InlineData("money")]
    public void The_shop_opens_at_the_top_or_scrolls_to_the_section_asked_for(string where)
    {
        switch (where)
        {
            case "top": Shop.Show(); break;
            case "ad tokens": Shop.ShowAdTokens(); break;
            default: Shop.ShowMoney(); break;
        }
        var list = Shop.scrollrect!;
        fx.City.Run(0.25);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3); // it waits before it moves
        fx.City.Run(1.2);
        Assert.False(Shop.IsScrolling);
        Assert.True(list.vertical);
        // A normalised position of 1 is the top of the list and 0 its end, so the money section is
        // reached by scrolling all the way down, while the ad tokens' place is computed from their
        // header row.
        float expected = where switch { "top" => 1f, "money" => 0f, _ => list.NormalizedPositionOf(list.rows.First(r => r.name == "Ad Token Header")) };
        Assert.Equal(expected, list.verticalNormalizedPosition, 3);
        // The header must lie well between both ends, or this case could pass by stopping at the
        // top or the bottom.
        if (where == "ad tokens") Assert.InRange(expected, 0.05f, 0.95f);
    }

    [Fact]
    public void A_gold_pack_bought_from_its_card_through_the_test_store_lands_in_the_hud()
    {
        Purchases.Init();
        Open();
        var pack = Shop.offers.OfType<GoldShopOffer>().Single(o => o.amount == 650);
        Assert.Equal("$9.99", pack.costText!.text);   // as the desktop's English locale writes money
        pack.collectButton!.onClick.Invoke();
        var store = (TestStoreModule)Purchases.Client!.module!;
        Assert.NotNull(store.Showing);
        // The press only brings up the store's question; the gold is credited after the approval.
        store.Showing!.Approve();
        fx.City.Run(2);
        Assert.Equal(650, City.Wallet.Gold);
        Assert.Equal("650", GameUIController.instance!.GoldText);
        Assert.Equal(1, GameObject.FindObjectOfType<CityCelebration>()!.Played);
        Assert.True(pack.CollectButtonEnabled);
    }

    [Fact]
    public void The_back_key_while_the_test_store_asks_cancels_the_purchase_and_leaves_the_shop_open()
    {
        Purchases.Init();
        Open();
        Shop.offers.OfType<GoldShopOffer>().First().collectButton!.onClick.Invoke();
        var store = (TestStoreModule)Purchases.Client!.module!;
        Assert.NotNull(store.Showing);

        // The first Escape must be taken by the store's question alone, which is why the shop is
        // checked to be neither closed nor closing before the key is pressed again.
        fx.City.Host.PressKey(KeyCode.Escape);
        fx.City.Host.FlushInput();
        fx.City.Run(0.5);
        Assert.Null(store.Showing);
        Assert.False(Purchases.TestStoreShowing);
        Assert.Equal(0, City.Wallet.Gold);
        Assert.True(Shop.IsOpen && !Shop.IsClosing);

        // With the confirmation gone the same key closes the shop.
        fx.City.Host.PressKey(KeyCode.Escape);
        fx.City.Host.FlushInput();
        fx.City.Run(0.5);
        Assert.False(Shop.IsOpen);
    }
}
