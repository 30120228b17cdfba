/*
 * Pins down the arithmetic of a sales point's economy: income, level prices, bulk upgrades, sale
 * time and the scaling of later cities. Most rules are checked on a small doubling preset whose
 * results can be worked out by hand, and again on the shipped first pedestal where rounding and
 * overflow matter. The central promise is that the bulk-upgrade query reports the same price that
 * GetCost gives for that number of levels.
 */
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.City;

public sealed class EconomyPresetTests
{
    // Powers of two are exact in single precision, so expected prices can be written down.
    static EconomyPreset Doubling() => Ready(new EconomyPreset { baseCost = "10", baseIncome = "2", incomeMultiplier = 1.5f, costMultiplier = 2f });

    /// <summary>
    /// Presets built by hand go through Init before any price is read from them.
    /// </summary>
    static EconomyPreset Ready(EconomyPreset p) { p.Init(); return p; }

    static EconomyPreset FirstPedestal() => EconomyCatalogue.LoadDefault().ForCity(0, false).Pedestals[0];

    [Theory]
    [InlineData(1, 1)]
    [InlineData(24, 1)]
    [InlineData(25, 2)]
    [InlineData(49, 2)]
    [InlineData(50, 4)]
    [InlineData(75, 6)]
    [InlineData(100, 8)]
    public void Income_grows_by_a_step_bonus_every_25_levels(int level, int bonus)
    {
        var p = Doubling();
        // Income is base 2 times level times 1.5 times the bonus, so level 50 pays 2 * 50 * 1.5 *
        // 4 = 600. The bonus is 1 below level 25 and then twice the number of full 25-level steps.
        Assert.Equal(2.0 * level * 1.5 * bonus, p.GetIncome(level));
    }

    [Fact]
    public void The_upgrade_from_24_includes_the_step_bonus_jump()
    {
        var p = Doubling();
        // Level 24 pays 72 and level 25 pays 150, so one upgrade more than doubles the income and
        // is worth 78.
        Assert.True(p.GetIncome(25) > 2 * p.GetIncome(24));
        Assert.Equal(p.GetIncome(25) - p.GetIncome(24), p.GetUpgradeAmount(24));
        Assert.Equal(p.GetIncome(30) - p.GetIncome(20), p.GetUpgradeAmount(20, 10));
    }

    [Fact]
    public void Cost_of_several_steps_sums_the_prices_from_the_current_level()
    {
        var p = Doubling();
        // The price at a level is 10 * 2^level, which makes 80 at level 3. A count of 0 is priced
        // as one level.
        Assert.Equal(80, p.GetCost(3));
        Assert.Equal(80 + 160 + 320, p.GetCost(3, 3));
        Assert.Equal(p.GetCost(3), p.GetCost(3, 0));
        Assert.Equal(p.GetCost(3), p.GetCost(3, 1));

        // Single-precision products drift from separate powers only by float rounding.
        var real = FirstPedestal();
        // Range takes a start and a count, so this adds up levels 5 to 14.
        double separate = Enumerable.Range(5, 10).Sum(real.GetCost);
        Assert.Equal(separate, real.GetCost(5, 10), separate * 1e-6);
    }

    /// <summary>
    /// From level 3 the running totals are 80, 240, 560 and 1200. Money of 1119 therefore buys
    /// three levels for 560, while 79 buys none and still reports 80, the price of the next level.
    /// </summary>
    [Theory]
    [InlineData(79, 0, 80)]
    [InlineData(80, 1, 80)]
    [InlineData(239, 1, 80)]
    [InlineData(240, 2, 240)]
    [InlineData(1119, 3, 560)]
    [InlineData(1200, 4, 1200)]
    public void Max_upgrade_levels_counts_what_the_money_buys_from_the_current_level(double money, int count, double cost)
    {
        var p = Doubling();
        int n = p.GetMaxUpgradeLevels(3, money, out double reported, out double gain);
        Assert.Equal(count, n);
        Assert.Equal(cost, reported);
        // When nothing is affordable the gain, like the cost, is that of a single level.
        Assert.Equal(p.GetUpgradeAmount(3, Math.Max(count, 1)), gain);
    }

    [Fact]
    public void Max_upgrade_levels_reports_exactly_the_price_a_level_up_of_that_count_charges()
    {
        var p = FirstPedestal();
        foreach (int level in new[] { 1, 24, 60, 300 })
        {
            // Multiplying by 3.7 covers some 530 amounts per starting level, from pocket money to
            // near the top of the double range.
            for (double money = 1; money < 1e300; money *= 3.7)
            {
                int n = p.GetMaxUpgradeLevels(level, money, out double cost, out double gain);
                if (n == 0)
                {
                    Assert.True(p.GetCost(level, 1) > money);
                    Assert.Equal(p.GetCost(level, 1), cost);
                    continue;
                }
                Assert.Equal(p.GetCost(level, n), cost);
                Assert.True(cost <= money, $"level {level}, money {money}: reported {cost} is more than the money");
                // Written as a negation so that it also holds if the next total is not a number,
                // which compares false either way.
                Assert.True(!(p.GetCost(level, n + 1) <= money), $"level {level}, money {money}: one more level was affordable");
                Assert.Equal(p.GetUpgradeAmount(level, n), gain);
            }
        }
    }

    [Fact]
    public void With_exactly_the_one_level_price_max_buys_that_level_at_that_price()
    {
        var p = FirstPedestal();
        double single = p.GetCost(7, 1);
        // Money equal to the price must be enough, so the comparison inside has to include
        // equality.
        Assert.Equal(1, p.GetMaxUpgradeLevels(7, single, out double cost, out _));
        Assert.Equal(single, cost);
    }

    [Fact]
    public void Max_upgrade_levels_ends_when_the_price_overflows_even_with_unlimited_money()
    {
        var p = FirstPedestal();
        // Infinite money never runs short, so only a price leaving the finite range can end the
        // count; the reported cost must stop before that.
        int n = p.GetMaxUpgradeLevels(1, double.PositiveInfinity, out double cost, out _);
        Assert.InRange(n, 1, 1000);
        Assert.True(double.IsFinite(cost));
    }

    /// <summary>
    /// From level 25 the time is 6 * 0.8 divided by the number of full steps: 4.8, 2.4, 1.6. The
    /// fourth step would give 1.2 and is raised to the minimum of 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 6f)]
    [InlineData(24, 6f)]
    [InlineData(25, 4.8f)]
    [InlineData(50, 2.4f)]
    [InlineData(75, 1.6f)]
    [InlineData(100, 1.5f)]
    [InlineData(1000, 1.5f)]
    public void Sale_time_shrinks_in_steps_down_to_the_minimum(int level, float seconds)
    {
        var p = Ready(new EconomyPreset { saleDuration = 6f, minSaleDuration = 1.5f, timeMultiplier = 0.8f, timerDivision = 25 });
        Assert.Equal(seconds, p.GetDuration(level), 5);
    }

    [Fact]
    public void The_minimum_sale_time_applies_only_from_the_first_step()
    {
        var p = Ready(new EconomyPreset { saleDuration = 1f, minSaleDuration = 1.5f, timeMultiplier = 0.8f, timerDivision = 25 });
        // One second is already under the minimum but stays as it is before the first step; at
        // level 25 the computed 0.8 is raised to 1.5.
        Assert.Equal(1f, p.GetDuration(24));
        Assert.Equal(1.5f, p.GetDuration(25));
    }

    [Fact]
    public void Later_cities_cost_and_pay_more()
    {
        var catalogue = EconomyCatalogue.LoadDefault();
        var first = catalogue.ForCity(0, false);
        var second = catalogue.ForCity(1, false);
        var far = catalogue.ForCity(catalogue.cities.Count + 2, false);
        for (int i = 0; i < 10; i++)
        {
            // Multiplying by the second city's scale alone is right only while the first city's
            // own scales are 1.
            Assert.Equal(first.Pedestals[i].GetCost(10) * catalogue.cities[1].priceScale, second.Pedestals[i].GetCost(10), 1e-9 * second.Pedestals[i].GetCost(10));
            Assert.Equal(first.RepairPoints[i].GetIncome(10) * catalogue.cities[1].incomeScale, second.RepairPoints[i].GetIncome(10), 1e-9 * second.RepairPoints[i].GetIncome(10));
            // Equality is allowed because the first point is free, and zero stays zero under any
            // scale.
            Assert.True(far.Pedestals[i].MoneyToBuy >= second.Pedestals[i].MoneyToBuy);
            Assert.True(far.Pedestals[i].BaseIncome > second.Pedestals[i].BaseIncome);
        }
        // Scaling a city never changes the shared presets it was made from.
        Assert.Equal(first.Pedestals[3].ManagerCost, catalogue.ForCity(0, false).Pedestals[3].ManagerCost);
    }

    // Levels of the shipped multipliers where MathF.Pow is one float step off the correctly
    // rounded power; the expected values are the exact powers rounded to the nearest float.
    [Theory]
    [InlineData(1.126f, 44, 0x4339388C)]
    [InlineData(1.134f, 86, 0x47424DB9)]
    [InlineData(1.128f, 132, 0x4AF51AE5)]
    [InlineData(1.126f, 186, 0x4F65D6D5)]
    [InlineData(1.15f, 280, 0x5BAFC2DE)]
    [InlineData(1.138f, 589, 0x766688C2)]
    public void A_level_price_is_the_correctly_rounded_single_precision_power(float multiplier, int level, int exactBits)
    {
        // A base cost of 1 leaves the bare power as the price, and the maximum of 600 covers the
        // highest level tested.
        var p = Ready(new EconomyPreset { baseCost = "1", costMultiplier = multiplier, maxLevel = 600 });
        double exact = BitConverter.Int32BitsToSingle(exactBits);
        Assert.Equal(exact, p.GetCost(level));
        Assert.Equal(exact, p.GetCost(level, 1));
        // With no money the query reports the price of one level, which must match the other two
        // ways of asking bit for bit.
        p.GetMaxUpgradeLevels(level, 0, out double oneStep, out _);
        Assert.Equal(exact, oneStep);
    }
}
