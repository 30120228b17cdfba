using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Movement;

/// <summary>Where the city's customers stand and walk while it runs by itself: queues on the carpets, a crowd across the pavement.</summary>
public sealed class CustomersOnTheStreetTests
{
    [Fact]
    public void Every_pedestals_queue_stands_on_its_carpet_clear_of_the_rope()
    {
        using var city = new CityFixture(pedestals: 3, repairs: 0);
        // Nobody sells, so the queues grow at every pedestal, the ones bought later too.
        Assert.True(city.RunUntil(() => Enumerable.Range(0, 3).All(i => city.Pedestal(i).Queue.Count >= 3), 120), "queues formed at all three pedestals");
        city.Run(3);
        for (int i = 0; i < 3; i++)
        {
            var pedestal = city.Pedestal(i);
            float middle = pedestal.transform.position.X;
            // The rope runs along the carpet's +x edge, a little outside it; the other edge mirrors it.
            float rope = pedestal.carpetBlock.fenceColumns[0].position.X;
            float carpetHalf = rope - middle - 0.2f;
            foreach (var customer in pedestal.Queue.Where(c => !HumansMovementController.IsMoving(c)))
            {
                float x = customer.transform.position.X;
                Assert.True(x > middle - carpetHalf + 0.3f && x < rope - 0.8f,
                    $"a customer of pedestal {i} waits at x {x:0.00}: the carpet runs {middle - carpetHalf:0.0} to {middle + carpetHalf:0.0}, the rope at {rope:0.0}");
            }
        }
    }

    [Fact]
    public void With_everything_open_the_walkers_are_seen_across_the_pavement_instead_of_in_one_file()
    {
        using var city = new CityFixture(pedestals: 10, repairs: 0, managers: true);
        city.Run(40);
        var path = city.Level.path;
        float pavement = path[0].Z;
        var pool = city.Level.CustomersPool!;
        // The figures as drawn, of the customers walking the pavement.
        var walkers = Enumerable.Range(0, pool.TemplateCount).SelectMany(pool.ObjectsOf)
            .Where(c => c.activeSelf && MathF.Abs(c.transform.position.Z - pavement) < 0.05f)
            .Select(c => c.transform.Find(CityLook.PersonChild)!.position)
            .ToList();
        Assert.True(walkers.Count >= 20, $"a busy street: {walkers.Count} walking");
        Assert.All(walkers, p => Assert.InRange(p.Z, pavement - PavementLane.Spread - 0.01f, pavement + PavementLane.Spread + 0.01f));
        var lanes = walkers.GroupBy(p => MathF.Round((p.Z - pavement) * 4f)).ToList();
        Assert.True(lanes.Count >= 5, $"only {lanes.Count} lanes used by {walkers.Count} walkers");
        Assert.True(lanes.Max(l => l.Count()) <= walkers.Count / 3, $"{lanes.Max(l => l.Count())} of {walkers.Count} walk in one file");
        Assert.True(walkers.Max(p => p.Z) - walkers.Min(p => p.Z) >= PavementLane.Spread, "the crowd fills the pavement's width");

        // In the queues the figures stand where the customers do.
        foreach (var p in city.Level.pedestals)
            foreach (var queued in p.Queue.Where(c => !HumansMovementController.IsMoving(c)))
                Assert.Equal(queued.transform.position.Z, queued.transform.Find(CityLook.PersonChild)!.position.Z, 3);
    }
}
