/*
 * Checks the rules the level applies to its open points: how often customers and cars come, what
 * the income estimate counts, which point follows which, and what opening a bought point changes.
 * Each test builds its own small city through the fixture, whose counts say how many points start
 * open, always from index 0.
 */
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.TestSupport;
namespace Glintwhistle.Game.Tests.City;

public class LevelControllerTests
{
    [Fact]
    public void Customers_come_at_the_rate_the_open_pedestals_serve_and_once_a_second_without_any()
    {
        using var fx = new CityFixture(pedestals: 3, repairs: 0);
        var level = fx.Level;
        level.pedestals[0].preset.saleDuration = 4;
        level.pedestals[1].preset.saleDuration = 4;
        level.pedestals[2].preset.saleDuration = 9;
        for (int i = 0; i < 6; i++) level.pedestals[2].Queue.Enqueue(fx.CustomerAt(level.pedestals[2]));
        // Serving rates add up and the interval is their inverse: 0.222 + 0.222 + 0.1 = 0.544
        // customers a second, so one about every 1.84 seconds.
        Assert.Equal(1f / (1f / 4.5f + 1f / 4.5f + 1f / 10f), level.CustomerInterval(), 4);
        level.pedestalsEnabled = 0;
        Assert.Equal(1f, level.CustomerInterval());
    }

    [Fact]
    public void Income_per_second_counts_open_pedestals_at_their_base_time_more_with_a_manager()
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 1);
        var p = fx.Pedestal(0);
        double perSale = p.CurrentCost / p.Preset.saleDuration;
        // Despite its name, perSale is already money per second. A fifth of it counts without a
        // manager and half with one, so hiring multiplies the estimate by 2.5. The open repair
        // point adds nothing to it.
        Assert.Equal(perSale / 5, fx.Level.CostPerSecond(), 9);
        LevelController.BuyManager(0, isSales: true);
        Assert.Equal(perSale / 2, fx.Level.CostPerSecond(), 9);
        Assert.True(fx.City.Record.pedestals[0].isManagerEnabled);
        Assert.Equal(1, AchievementManager.GetProgress(fx.Session, AchievementManager.IdOf(0, CityAchievement.UPDATE_MANAGER_50)));
    }

    [Fact]
    public void Cycling_wraps_around_the_open_points()
    {
        using var fx = new CityFixture(pedestals: 4, repairs: 2);
        var level = fx.Level;
        Assert.Same(level.pedestals[0], level.NextPedestal(level.pedestals[3]));
        Assert.Same(level.pedestals[3], level.PreviousPedestal(level.pedestals[0]));
        Assert.Same(level.pedestals[2], level.NextPedestal(level.pedestals[1]));
        Assert.Same(level.repairPoints[1], level.PreviousRepairPoint(level.repairPoints[0]));
    }

    [Fact]
    public void No_car_is_sent_while_every_open_point_is_full_and_one_comes_soon_after_a_place_frees()
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 1);
        var point = fx.Repair(0);
        Assert.True(fx.RunUntil(() => point.Queue.Count == 3, 30));
        int sent = fx.Level.RepairCarsSent;
        fx.Run(3);
        // The count of cars sent, unlike the queue's length, would also reveal a car still on its
        // way to a full point.
        Assert.Equal(sent, fx.Level.RepairCarsSent);
        point.ClickedOnRoad(point.transform.position);
        Assert.True(fx.RunUntil(() => point.Queue.Count == 2, 40));
        // Just over a second is enough for one replacement car, and the exact count below fails if
        // a second one follows it.
        fx.Run(1.05);
        Assert.Equal(sent + 1, fx.Level.RepairCarsSent);
    }

    [Fact]
    public void Opening_a_bought_repair_point_starts_it_at_level_one_and_offers_the_next()
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 1);
        // Only index 0 starts open, so index 1 is the next in line; opening it must move the offer
        // on to index 2.
        var bought = fx.Repair(1);
        Assert.Equal(0, bought.Level);
        fx.Level.EnableRepairPoint(bought);
        Assert.Equal(1, bought.Level);
        Assert.True(bought.IsEnabled);
        Assert.Equal(2, fx.City.Record.repairPointsEnabled);
        Assert.Equal(1, fx.City.Record.repair[1].level);
        Assert.True(fx.Repair(2).CanBuy);
    }
}
