using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Scenes;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.City;

/// <summary>
/// A city with every pedestal and repair point open and managed, played for ten minutes of game
/// time (the frame driver of the benchmarks plays the hour). Checked every second: nothing is
/// stuck, nothing walks through a pedestal or stands in two queues, the pools stay bounded and
/// the money is exactly what the sales and repairs paid.
/// </summary>
public sealed class CitySoakTests
{
    [Fact]
    public void A_fully_open_managed_city_keeps_selling_and_repairing_with_bounded_pools_and_exact_money()
    {
        using var fx = new CityFixture(pedestals: 10, repairs: 10, managers: true, level: 30, seed: 3);
        var level = fx.Level;
        double startMoney = fx.Money;
        var lastSales = new int[10];
        var lastRepairs = new int[10];
        int peakCars = 0, peakCustomers = 0;
        var carsSeenStill = new Dictionary<CarController, (Vector3 at, int seconds)>();
        var queued = new HashSet<HumanController>();

        for (int second = 1; second <= 600; second++)
        {
            // Ten looks a second: a walker covers a sixth of a unit between them, far less than a pedestal's width.
            for (int look = 0; look < 10; look++)
            {
                fx.Host.RunFrames(6);
                AssertCustomersKeepOffPedestalsAndQueueOnce(level, queued);
            }
            peakCars = Math.Max(peakCars, level.CarsPool!.CountInUse);
            peakCustomers = Math.Max(peakCustomers, level.CustomersPool!.CountInUse);
            AssertNoCarIsStranded(level, carsSeenStill);
            if (second % 120 != 0) continue;
            for (int i = 0; i < 10; i++)
            {
                Assert.True(level.pedestals[i].particlePlays > lastSales[i], $"pedestal {i} sold nothing in two minutes (second {second})");
                Assert.True(level.repairPoints[i].RepairsPaid > lastRepairs[i], $"repair point {i} repaired nothing in two minutes (second {second})");
                lastSales[i] = level.pedestals[i].particlePlays;
                lastRepairs[i] = level.repairPoints[i].RepairsPaid;
            }
        }

        double paid = 0;
        foreach (var p in level.pedestals) paid += p.particlePlays * p.CurrentCost;
        foreach (var r in level.repairPoints) paid += r.RepairIncomeUnits * r.CurrentCost;
        Assert.Equal(startMoney + paid, fx.Money, 6);
        Assert.InRange(peakCars, 10, 10 + 30 + 40);          // pedestals, full queues, and those on the roads
        Assert.InRange(peakCustomers, 1, 10 * 12 + 80);      // full queues and those on the pavement
    }

    static void AssertCustomersKeepOffPedestalsAndQueueOnce(LevelController level, HashSet<HumanController> queued)
    {
        float r = CityLayoutLoader.Shipped.pedestalRadius;
        queued.Clear();
        foreach (var p in level.pedestals)
        {
            foreach (var c in p.Queue)
            {
                Assert.True(queued.Add(c), $"{c.name} stands in two queues");
                Assert.True(c.gameObject.activeSelf, $"{c.name} is queued but back in its pool");
            }
        }
        foreach (var go in level.CustomersPool!.ObjectsOf(0))
        {
            if (!go.activeSelf) continue;
            var at = go.transform.position;
            foreach (var p in level.pedestals)
            {
                var d = at - p.transform.position;
                Assert.False(MathF.Abs(d.X) < r && MathF.Abs(d.Z) < r, $"{go.name} is inside {p.name} at {at}");
            }
        }
    }

    /// <summary>Every car lent out is on a pedestal, in a repair queue or on the move; none sits still anywhere else for long.</summary>
    static void AssertNoCarIsStranded(LevelController level, Dictionary<CarController, (Vector3 at, int seconds)> still)
    {
        for (int type = 0; type < level.CarsPool!.TemplateCount; type++)
        {
            foreach (var go in level.CarsPool.ObjectsOf(type))
            {
                var car = go.GetComponent<CarController>()!;
                if (!go.activeSelf) { still.Remove(car); continue; }
                bool accounted = level.pedestals.Any(p => p.Car == car) || level.repairPoints.Any(rp => rp.Queue.Contains(car));
                var at = go.transform.position;
                if (accounted || !still.TryGetValue(car, out var seen) || Vector3.Distance(seen.at, at) > 0.01f)
                {
                    still[car] = (at, 0);
                    continue;
                }
                still[car] = (at, seen.seconds + 1);
                Assert.True(seen.seconds < 5, $"{go.name} has stood still at {at} for five seconds outside any pedestal or queue");
            }
        }
    }
}
