/*
 * Tests the city's manager: the price of its levels, the bonus each level brings, the arrow that
 * hints at hiring, and the workers who appear at managed points. Most tests take the running
 * city's controller through the Manager helper, which restarts it with simple prices and a chosen
 * level, then compare its answers with sums worked out by hand. The last ones measure real sales
 * and repairs under the fixed clock, to show that the bonuses reach the game and not only the
 * sheet. The level is stored in PlayerPrefs under the city's name, so it outlives a reload of the
 * scene.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.City;

public class ManagerControllerTests
{
    /// <summary>
    /// The prices are set before Init so that the upgrade cost it starts from follows them. With
    /// the defaults, the upgrades from level 1 cost 100, 150, 225 and then 337.5.
    /// </summary>
    static ManagerController Manager(CityFixture fx, float initialCost = 100f, float multiplier = 1.5f, int level = 1)
    {
        var m = fx.Level.managerController!;
        m.initialCost = initialCost;
        m.upgradeMultiplier = multiplier;
        m.Init(level);
        return m;
    }

    [Fact]
    public void Upgrades_cost_a_growing_series_and_the_level_is_kept_for_the_city_on_the_device()
    {
        using var fx = new CityFixture();
        var m = Manager(fx);
        Assert.Same(m, ManagerController.instance);
        // 100 + 150 + 225 = 475. The out value is the price of the upgrade after those three, 100
        // * 1.5^3 = 337.5, which must equal UpgradeCost once they are bought.
        Assert.Equal(475, m.CostToUpgrade(3), 9);
        Assert.Equal(475, m.CostToUpgrade(out double after, 3), 9);
        Assert.Equal(337.5, after, 9);
        Assert.Equal(0, m.CostToUpgrade(0));
        Assert.Equal(0, m.CostToUpgrade(-2));

        m.LevelUp(3);
        Assert.Equal(4, m.Level);
        Assert.Equal(337.5, m.UpgradeCost, 9);
        Assert.Equal("LEVEL 4", m.upgradeText);
        Assert.Equal(4, PlayerPrefs.GetInt("NewYork" + LocalPreferences.ManagerLevelSuffix, 1));

        // The city starts its manager at the stored level, with the price rebuilt from it.
        PlayerPrefs.SetInt("NewYork:ManagerLevel", 5);
        fx.Host.Scenes.LoadScene("NewYork");
        fx.Host.RunFrames(2);
        var restarted = fx.Level.managerController!;
        Assert.NotSame(m, restarted);
        Assert.Equal(5, restarted.Level);
        // Level 5 is four upgrades above level 1, hence the power of 4. The prices are read from
        // the new controller, not from the 100 and 1.5 given to the old one.
        Assert.Equal(restarted.initialCost * Math.Pow(restarted.upgradeMultiplier, 4), restarted.UpgradeCost, 6);
    }

    /// <summary>
    /// The steps are running sums: one upgrade needs 100, two need 250, three need 475. Money that
    /// matches a sum exactly still buys that upgrade, while 249 stays at one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(249, 1)]
    [InlineData(250, 2)]
    [InlineData(475, 3)]
    public void Max_upgrades_counts_what_the_money_pays_for(double money, int expected)
    {
        using var fx = new CityFixture();
        var m = Manager(fx);
        fx.Money = money;
        // With 249 the answer is 1 and the total 250. With 475 it is 3 and the total 812.5, so the
        // total exceeds the money even when the money fits exactly.
        Assert.Equal(expected, m.MaxUpgrades(out double total));
        // The running total ends with the first upgrade the money did not reach.
        Assert.Equal(m.CostToUpgrade(expected + 1), total, 6);
        Assert.True(total > money);
    }

    /// <summary>
    /// At 1.5 the growing sum passes the largest double after some 1,740 upgrades, which ends the
    /// count by itself. At a multiplier of 1 each upgrade costs a flat 100 and the money would
    /// practically never run out, so the cap has to end it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1, 5000)]
    [InlineData(1f, ManagerController.MaxUpgradesAtOnce, ManagerController.MaxUpgradesAtOnce)]
    public void Max_upgrades_stays_finite_with_unlimited_money(float multiplier, int least, int most)
    {
        using var fx = new CityFixture();
        var m = Manager(fx, multiplier: multiplier);
        fx.Money = double.MaxValue;
        Assert.InRange(m.MaxUpgrades(), least, most);
    }

    /// <summary>
    /// The value brought into range is also written back, so the device does not keep the bad one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(int.MaxValue, ManagerController.MaxStoredLevel)]
    public void A_stored_level_out_of_range_starts_the_manager_within_it(int stored, int expected)
    {
        using var fx = new CityFixture();
        var m = Manager(fx, level: stored);
        Assert.Equal(expected, m.Level);
        Assert.Equal(expected, PlayerPrefs.GetInt("NewYork:ManagerLevel", 1));
    }

    /// <summary>
    /// Each level reached moves one bonus by 0.01, so the sizes in a row add up to 0.01 times its
    /// levels. In the third row 1597, 1598 and 1599 go to repair time, car price and repair price;
    /// from 1600 the cycle has three parts and gives 1, 2 and 2 more, hence 2, 3 and 3. In the
    /// last, 2800 to 2804 give three even levels to the car price and two odd ones to the repair
    /// price.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> BonusCases => new()
    {
        // From level, levels: sale, repair, car price, repair price.
        { 1, 8, -0.02f, -0.02f, 0.02f, 0.02f },      // levels 2..9: sale at 4 and 8, repair at 5 and 9, car at 2 and 6, repair price at 3 and 7
        { 1, 0, 0f, 0f, 0f, 0f },
        { 1596, 8, 0f, -0.02f, 0.03f, 0.03f },       // 1597..1599 by fours, 1600..1604 by threes: no more sale time
        { 2796, 8, 0f, -0.01f, 0.04f, 0.03f },       // 2797..2799 by threes, then even and odd levels
    };

    [Theory]
    [MemberData(nameof(BonusCases))]
    public void Each_level_adds_to_one_bonus_by_the_rule_of_its_range(int from, int levels, float sale, float repair, float car, float repairPrice)
    {
        using var fx = new CityFixture();
        var m = Manager(fx, level: from);
        Assert.Equal(sale, m.SalesDurationAfterUpgrade(levels), 5);
        Assert.Equal(repair, m.RepairDurationAfterUpdate(levels), 5);
        Assert.Equal(car, m.CarCostMultiplierAfterUpgrade(levels), 5);
        Assert.Equal(repairPrice, m.RepairCostMultiplierAfterUpgrade(levels), 5);
    }

    [Fact]
    public void The_bonuses_reached_are_the_ones_the_sheet_showed_before_the_upgrade()
    {
        using var fx = new CityFixture();
        var m = Manager(fx);
        // These methods return what the upgrade adds, not the bonus reached. The two agree here
        // because the manager starts at level 1, where the bonuses are zero.
        float sale = m.SalesDurationAfterUpgrade(40), car = m.CarCostMultiplierAfterUpgrade(40);
        m.LevelUp(40);
        Assert.Equal(sale, m.SaleDurationBonus);
        Assert.Equal(car, m.CarCostBonus);
        // Levels 2 to 41 hold ten multiples of four, 4 to 40, so ten steps of 0.01 come off the
        // sale time; the car price gets its ten at 2, 6 and so on to 38.
        Assert.Equal(-0.10f, m.SaleDurationBonus, 5);
        Assert.Equal(1.10, ManagerController.CarCostMultiplier, 5);
    }

    [Fact]
    public void The_hint_shows_while_a_manager_is_affordable_however_many_upgrades_the_money_buys()
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 1);
        var m = Manager(fx, initialCost: 10f, multiplier: 1.1f);
        var look = m.gameObject.GetComponent<ManagerDeskLook>()!;
        // The cheapest manager of the open points decides when the hint shows.
        double managerPrice = Math.Min(fx.Pedestal(0).Preset.ManagerCost, fx.Repair(0).Preset.ManagerCost);
        // Ten upgrades starting at 10 and growing by 1.1 cost about 159. A manager must cost more,
        // or the hidden arrow below would not show that affordable upgrades alone leave it off.
        Assert.True(managerPrice > m.CostToUpgrade(10), "the test needs money for ten upgrades but no manager");

        fx.Money = managerPrice - 1;
        // The game runs sixty frames a second, so 61 frames give the arrow just over a second to
        // follow the money.
        fx.Host.RunFrames(61);
        Assert.False(m.arrow.Visible);
        Assert.False(look.ArrowShown);

        fx.Money = managerPrice;
        fx.Host.RunFrames(61);
        Assert.True(m.arrow.Visible);
        Assert.True(look.ArrowShown);
        Assert.Equal(UpgradeArrow.Picture.Double, m.arrow.Sprite);
        float low = m.arrow.AnchoredPosition.Y;
        fx.Host.RunSeconds(0.5);
        // Half a second later the arrow must have climbed by at least one unit without passing its
        // upper end, which shows that it moves and stays in bounds.
        Assert.InRange(m.arrow.AnchoredPosition.Y, low + 1f, ManagerController.ArrowHigh.Y);

        // Every open point managed: nothing left to hire, so the arrow goes.
        LevelController.BuyManager(0, true);
        LevelController.BuyManager(0, false);
        fx.Host.RunFrames(61);
        Assert.False(m.arrow.Visible);
        Assert.False(m.growing);
    }

    [Fact]
    public void The_manager_stands_at_the_desk_and_each_hired_point_gets_its_worker()
    {
        using var fx = new CityFixture(pedestals: 2, repairs: 2);
        var desk = fx.Level.managerController!;
        var figure = desk.transform.Find("Manager Figure");
        Assert.NotNull(figure);
        Assert.True(figure!.gameObject.activeInHierarchy);
        Assert.True(figure.Children.Any(), "the figure is a dressed person");

        LevelController.BuyManager(1, true);
        LevelController.BuyManager(1, false);
        fx.Host.RunFrames(2);
        // The pool's template index is the index of the point, and Single also fails if a second
        // worker stands there.
        var sales = fx.Level.SalesPersonsPool!.ObjectsOf(1).Single(o => o.activeSelf);
        Assert.Equal(fx.Pedestal(1).transform.position + LevelController.SalesWorkerOffset, sales.transform.position);
        var repair = fx.Level.RepairWorkersPool!.ObjectsOf(1).Single(o => o.activeSelf);
        Assert.Equal(fx.Repair(1).transform.position + LevelController.RepairWorkerOffset, repair.transform.position);
        Assert.NotNull(sales.transform.Find(CityLook.PersonChild));

        // A manager hired for a pedestal still for sale starts work, and stands there, once it is bought.
        LevelController.BuyManager(2, true);
        fx.Host.RunFrames(2);
        // Pedestals 0 and 1 are open, so 2 is still for sale: the hire is kept, but no worker may
        // be standing there yet.
        Assert.DoesNotContain(fx.Level.SalesPersonsPool!.ObjectsOf(2), o => o.activeSelf);
        fx.Level.EnablePedestal(fx.Pedestal(2));
        fx.Host.RunFrames(2);
        var late = fx.Level.SalesPersonsPool!.ObjectsOf(2).Single(o => o.activeSelf);
        Assert.Equal(fx.Pedestal(2).transform.position + LevelController.SalesWorkerOffset, late.transform.position);
        Assert.True(fx.Pedestal(2).ManagerEnabled);
    }

    /// <summary>Seconds the next timed sale or repair of a point runs, by the fixed clock, and what the city earned meanwhile.</summary>
    static (double seconds, double paid) Measure(CityFixture fx, Func<bool> running)
    {
        Assert.True(fx.RunUntil(running, 60), "a timed cycle starts");
        // The whole change of the wallet is taken as this cycle's pay, so a caller must leave only
        // one point earning while it measures.
        double from = Time.fixedTimeAsDouble, money = fx.City.Wallet.Money;
        Assert.True(fx.RunUntil(() => !running(), 60), "and ends");
        return (Time.fixedTimeAsDouble - from, fx.City.Wallet.Money - money);
    }

    /// <summary>
    /// Level 1 is the plain case without bonus. At 401 each bonus is 100 * 0.01 = 1, which takes
    /// one second off a sale or repair and doubles its pay.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(401)]
    public void The_managers_level_shortens_the_real_sales_and_repairs_and_raises_what_they_pay(int level)
    {
        // From level 1, levels 2 to 401 add one hundred steps to each bonus.
        float bonus = level == 1 ? 0f : 1f;
        using (var fx = new CityFixture(pedestals: 1, repairs: 0, managers: true))
        {
            var m = Manager(fx, level: level);
            Assert.Equal(-bonus, m.SaleDurationBonus, 4);
            var pedestal = fx.Pedestal(0);
            var (seconds, paid) = Measure(fx, () => pedestal.IsSelling);
            // One decimal leaves room for the start and end being seen only between frames.
            Assert.Equal(pedestal.Preset.GetDuration(pedestal.Level) - bonus, seconds, 1);
            Assert.Equal(pedestal.CurrentCost * (1 + bonus), paid, 3);
        }
        using (var fx = new CityFixture(pedestals: 1, repairs: 1, managers: true))
        {
            var m = Manager(fx, level: level);
            Assert.Equal(bonus, m.RepairCostBonus, 4);
            // A repair point needs an open pedestal to have cars of type 0, but that pedestal's
            // sales would mix into the money measured, so it is switched off.
            fx.Pedestal(0).enabled = false;
            var repair = fx.Repair(0);
            var (seconds, paid) = Measure(fx, () => repair.IsRepairing);
            Assert.Equal(repair.Preset.GetDuration(repair.Level) - bonus, seconds, 1);
            // Only car type 0 comes with one pedestal open: the income times one.
            Assert.Equal(repair.CurrentCost * (1 + bonus), paid, 3);
        }
    }

    [Fact]
    public void No_bonus_takes_a_sale_below_the_shortest_time_of_its_point()
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 0);
        Manager(fx, level: 1501); // 375 steps: 3.75 s off
        var preset = fx.Pedestal(0).Preset;
        Assert.Equal(preset.minSaleDuration, ManagerController.ShortenSale(preset.saleDuration, preset.minSaleDuration));
        // The floor limits the shortening only: a time already at or under it comes back unchanged
        // instead of being raised.
        Assert.Equal(0.3f, ManagerController.ShortenSale(0.3f, preset.minSaleDuration));
    }
}
