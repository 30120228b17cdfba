/*
 * Drives people through a running city with one pedestal and checks where they end up. Customers
 * come from the level's pool, either sent along the pavement by Walker or placed at the pedestal
 * by the fixture, and frames then run until the expected outcome or a limit. The turning test
 * instead calls TurnTowards step by step. xUnit builds a new instance for each test case, so
 * queues and pools do not carry over.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Movement;

public sealed class PeopleMovementTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 1, repairs: 0);

    public PeopleMovementTests()
    {
        // Switched off before the first frames run, so the level's own updates do not interfere
        // with the customers the tests set up.
        fx.Level.enabled = false;
        fx.Run(2);
    }

    public void Dispose() => fx.Dispose();

    PedestalController Pedestal => fx.Pedestal(0);

    HumanController Walker()
    {
        var customer = fx.Level.CustomersPool!.GetPooledComponent(true)!;
        customer.Init(fx.Level.path, 0);
        return customer;
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void A_customer_joins_a_queue_of_ten_and_walks_on_past_eleven(int alreadyQueued, bool joins)
    {
        // The queue is filled before the walker sets out, so the length it meets is fixed: at ten
        // it still joins, at eleven it does not.
        for (int i = 0; i < alreadyQueued; i++) Pedestal.Queue.Enqueue(fx.CustomerAt(Pedestal));
        var walker = Walker();

        Assert.True(fx.RunUntil(() => Pedestal.Queue.Contains(walker) || !walker.gameObject.activeSelf, 120));

        Assert.Equal(joins, Pedestal.Queue.Contains(walker));
        if (joins)
        {
            // The place lies behind everyone already queued, in line with the first place.
            var first = Pedestal.transform.position + new Vector3(2f, 0f, -5f);
            // With ten queued, the place is expected 10 units behind the first in Z; the range
            // allows 0.31 either way and one further unit behind.
            Assert.InRange(walker.transform.position.Z, first.Z - alreadyQueued - 1.31f, first.Z - alreadyQueued + 0.31f);
            Assert.InRange(walker.transform.position.X, first.X - 0.31f, first.X + 0.31f);
        }
        else Assert.True(walker.transform.position.X > fx.Level.path[^1].X - 0.01f, "it walked on to the end of the pavement");
    }

    [Fact]
    public void A_served_customer_goes_home_and_its_unfinished_step_does_not_follow_it_back_into_the_city()
    {
        var served = fx.CustomerAt(Pedestal);
        Pedestal.Sale(served);
        Pedestal.Sale(fx.CustomerAt(Pedestal));
        Pedestal.ClickedOn(Pedestal.CarpetPosition);   // steps the queue forward, then sells to the first
        Assert.False(served.gameObject.activeSelf);
        Assert.False(HumansMovementController.IsMoving(served));

        // Reuses the same object, as a pool does. A step left over from the queue would pull it
        // off the pavement in Z, which the last assertion would catch.
        served.gameObject.SetActive(true);
        served.Init(fx.Level.path, 0);
        fx.Run(1);
        Assert.True(served.transform.position.Z < fx.Level.path[0].Z + 0.01f, "the new walk alone steers it, along the pavement");
    }

    [Fact]
    public void A_customer_wanting_a_missing_pedestal_walks_the_whole_path_and_goes_home()
    {
        var customer = fx.Level.CustomersPool!.GetPooledComponent(true)!;
        // No pedestal has index 42, so nothing stops the walk before the last path point.
        customer.Init(fx.Level.path, 42);
        Assert.True(fx.RunUntil(() => !customer.gameObject.activeSelf, 120));
        Assert.Equal(fx.Level.path[^1], customer.transform.position);
    }

    [Fact]
    public void A_turn_from_ten_to_three_hundred_fifty_degrees_runs_up_through_one_eighty()
    {
        var person = fx.Level.CustomersPool!.GetPooledComponent(true)!;
        person.transform.SetPositionAndRotation(Vector3.Zero, Rotation.Euler(0f, 10f, 0f));
        person.angularRotationRepresentation = new Vector3(0f, 10f, 0f);
        // Yaw 0 looks along +Z, so sine gives X and cosine gives Z for a point 5 units away at 350
        // degrees.
        var target = new Vector3(MathF.Sin(350f * Mathf.Deg2Rad), 0f, MathF.Cos(350f * Mathf.Deg2Rad)) * 5f;
        var yaws = new List<float>();
        while (!person.TurnTowards(target, 1f / 60f) && yaws.Count < 200) yaws.Add(person.angularRotationRepresentation.Y);
        Assert.Contains(yaws, y => y > 175f && y < 185f);
        // Equal to its sorted self means the yaw does not drop at any step; the 20-degree short
        // cut down through zero would fail.
        Assert.Equal(yaws.OrderBy(y => y), yaws);
        Assert.Equal(350f, person.angularRotationRepresentation.Y, 2);
    }
}
