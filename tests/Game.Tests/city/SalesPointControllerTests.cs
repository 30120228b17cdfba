/*
 * Checks what sales points share: levels and prices, availability, the upgrade arrow and the cash
 * pictures. The constructor loads the save and enters a city; NewPoint then puts a minimal Point
 * on a new game object there. Tests set the balance on city.Record and read it back through
 * city.Wallet, so the two have to agree. The arrow tests also depend on the frame count, because
 * the arrow only changes on certain frames.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.City;

public sealed class SalesPointControllerTests : IDisposable
{
    /// <summary>The smallest kind: a pedestal without its showroom.</summary>
    sealed class Point : SalesPointController
    {
        /// <summary>
        /// The point with id n keeps its level in pedestals[n], which is where the level-up test
        /// looks for it.
        /// </summary>
        protected override SalesPointSave[] SaveRecords(CitySave city) => city.pedestals;
    }

    /// <summary>
    /// One ordinary city and no event cities.
    /// </summary>
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(1, 0));
    readonly CityContext city;

    public SalesPointControllerTests()
    {
        Assert.True(fx.Load());
        city = fx.EnterCity("City0", 0).Context;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The id picks both the preset and the save record, so two points with the same id share one
    /// record.
    /// </summary>
    static Point NewPoint(int id = 0, int savedLevel = 1, bool open = true)
    {
        var preset = EconomyCatalogue.LoadDefault().ForCity(0, false).Pedestals[id];
        var point = new GameObject("Pedestal " + id).AddComponent(new Point { preset = preset });
        point.IsEnabled = open;
        // Init takes a number one above the level the point starts at: for savedLevel 12 it gets
        // 13, and Level reads 12.
        point.Init(id, savedLevel + 1);
        return point;
    }

    [Fact]
    public void A_point_saved_at_level_12_starts_at_12_with_the_prestige_income_and_nothing_charged()
    {
        // Set before the point is made, so its first CurrentCost must already hold the factor of
        // 3.
        city.Record.prestigeMultiplier = 3;
        city.Record.money = 50;

        var point = NewPoint(savedLevel: 12);

        Assert.Equal(12, point.Level);
        Assert.Equal(point.Preset.GetIncome(12) * 3, point.CurrentCost);
        Assert.Equal(50, city.Wallet.Money);
    }

    /// <summary>
    /// With 10 the price is not covered, yet the level still rises from 5 to 15 and the balance
    /// stops at 0. LevelUp does not refuse, so whether the player can pay has to be settled before
    /// the call.
    /// </summary>
    [Theory]
    [InlineData(1e9, false)]
    [InlineData(10, true)]
    public void A_level_up_charges_the_price_from_the_current_level_records_it_and_writes_the_save(double money, bool tooLittle)
    {
        var point = NewPoint(savedLevel: 5);
        double price = point.UpdateCost(10);
        Assert.Equal(point.Preset.GetCost(5, 10), price);
        city.Record.money = money;
        // Loading and entering may have written already, so only the difference counts: one write
        // for all ten levels, not one for each.
        int writes = fx.Db.RawWritesTo(fx.SavePath);

        point.LevelUp(10, free: false);

        Assert.Equal(15, point.Level);
        Assert.Equal(tooLittle ? 0 : money - price, city.Wallet.Money);
        Assert.Equal(15, city.Record.pedestals[0].level);
        Assert.Equal("LEVEL 15", point.upgradeText);
        Assert.Equal(writes + 1, fx.Db.RawWritesTo(fx.SavePath));
    }

    [Fact]
    public void The_max_offer_costs_exactly_what_buying_it_then_takes()
    {
        foreach (int level in new[] { 1, 24, 80 })
        {
            var point = NewPoint(savedLevel: level);
            // The factors start at exactly one level's price, and the appended amount is exactly
            // seven levels' price, so both edges are met. Select is lazy: each product is worked
            // out when the loop asks for it, which is right only because the level is put back at
            // the end of every round.
            foreach (double money in new[] { 1, 1.5, 1e3, 3.3e9, 1e20 }.Select(f => f * point.UpdateCost(1)).Append(point.UpdateCost(7)))
            {
                city.Record.money = money;
                int n = point.MaxLevelUps(out double cost, out double addition);
                Assert.True(n >= 1, $"level {level}: {money} buys at least the one level it costs");
                double incomeBefore = point.Preset.GetIncome(point.Level);

                point.LevelUp(n, free: false);

                Assert.Equal(money - cost, city.Wallet.Money);
                double incomeAfter = point.Preset.GetIncome(point.Level);
                // The sum of two rounded doubles may differ in the last digits, so the tolerance
                // grows with the income; the cost above must match exactly.
                Assert.Equal(incomeAfter, incomeBefore + addition, incomeAfter * 1e-12);
                city.Record.money = 0;
                // A negative free level-up gives the n levels back, so the next amount starts from
                // the same level.
                point.LevelUp(-n, free: true);
            }
        }
    }

    /// <summary>
    /// The first three values are the start state, the offer and the new IsEnabled; the last two
    /// are the expected results. Only setting IsEnabled to true clears CanBuy.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(true, true, false, false, true)]
    public void Opening_a_point_ends_its_offer_and_closing_leaves_it(bool startOpen, bool canBuy, bool setOpen, bool open, bool offered)
    {
        var point = NewPoint(open: startOpen);
        point.CanBuy = canBuy;
        point.IsEnabled = setOpen;
        Assert.Equal((open, offered), (point.IsEnabled, point.CanBuy));
    }

    [Fact]
    public void An_update_is_available_for_an_affordable_level_or_an_affordable_purchase_only()
    {
        var open = NewPoint(savedLevel: 30);
        city.Record.money = open.UpdateCost(1) - 0.01;
        Assert.False(open.IsUpdateAvailable);
        city.Record.money = open.UpdateCost(1);
        Assert.True(open.IsUpdateAvailable);

        // With 1e300 in hand no price can be the obstacle, so the false result must come from the
        // level cap.
        var top = NewPoint(savedLevel: open.Preset.maxLevel);
        city.Record.money = 1e300;
        Assert.True(top.ReachedMaxLevel);
        Assert.False(top.IsUpdateAvailable);

        // A closed point is measured against MoneyToBuy, not against the price of a level.
        var onOffer = NewPoint(id: 1, open: false);
        onOffer.CanBuy = true;
        city.Record.money = onOffer.Preset.MoneyToBuy - 1;
        Assert.False(onOffer.IsUpdateAvailable);
        city.Record.money = onOffer.Preset.MoneyToBuy;
        Assert.True(onOffer.IsUpdateAvailable);
    }

    void RunToArrowCheck()
    {
        // Leaves the current frame first; if it were itself a check frame, the wait below would
        // end at once without a new check.
        fx.Host.RunFrames(1);
        Assert.True(fx.Host.RunUntil(() => Time.frameCount % SalesPointController.ArrowCheckFrames == 0, 40));
    }

    [Fact]
    public void The_arrow_is_checked_every_30_frames_and_doubles_from_exactly_ten_affordable_levels()
    {
        var point = NewPoint(savedLevel: 3);
        fx.Host.RunFrames(1);
        // Begins one frame after a check: 1 + 28 = 29, the last frame before the next one, so the
        // arrow must still be hidden although the money is there.
        Assert.True(fx.Host.RunUntil(() => Time.frameCount % 30 == 1, 40));
        city.Record.money = point.UpdateCost(10);
        fx.Host.RunFrames(28);
        Assert.False(point.Arrow.Visible);

        RunToArrowCheck();
        Assert.True(point.Arrow.Visible && point.isArrowAnimationActive);
        Assert.Equal((UpgradeArrow.Picture.Double, 1f), (point.Arrow.Sprite, point.Arrow.VerticalScale));

        city.Record.money = point.UpdateCost(10) - 0.01;
        RunToArrowCheck();
        Assert.Equal(UpgradeArrow.Picture.Single, point.Arrow.Sprite);

        city.Record.money = 0;
        RunToArrowCheck();
        Assert.False(point.Arrow.Visible || point.isArrowAnimationActive);
    }

    [Fact]
    public void A_point_on_offer_points_its_arrow_down_and_the_arrow_bounces()
    {
        var point = NewPoint(id: 2, open: false);
        point.CanBuy = true;
        city.Record.money = point.Preset.MoneyToBuy;
        RunToArrowCheck();
        Assert.Equal((true, UpgradeArrow.Picture.Single, -1f), (point.Arrow.Visible, point.Arrow.Sprite, point.Arrow.VerticalScale));

        var heights = new List<float>();
        for (int i = 0; i < 120; i++) { fx.Host.RunFrames(1); heights.Add(point.Arrow.AnchoredPosition.Y); }
        // Sampled frames need not hit the turning points exactly, so each limit has some room on
        // the inner side and none beyond 5 and 20.
        Assert.InRange(heights.Max(), 19.5f, 20f);
        Assert.InRange(heights.Min(), 5f, 6f);
    }

    [Fact]
    public void Three_cash_pictures_can_float_at_once_and_a_fourth_payment_shows_none()
    {
        var point = NewPoint();
        // Each call returns the index of the picture it took, or -1 when all three are in use.
        Assert.Equal(new[] { 0, 1, 2, -1 }, Enumerable.Range(0, 4).Select(_ => point.ShowCashPicture()));
        fx.Host.RunSeconds(SalesPointController.CashPictureSeconds + 0.05);
        Assert.Equal(0, point.ShowCashPicture());
    }
}
