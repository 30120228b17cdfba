/*
 * Plays one open pedestal of a running city through taps, managed sales, the promotion, the
 * opening of its neighbour and a tutorial step. The constructor turns off the level's own
 * customers and runs two seconds; a test then hands customers over with Sale and sets off payment
 * with ClickedOn or EnableManager. Money is compared with a balance read just before the action,
 * so what the city held earlier does not matter. xUnit makes a new instance, and so a new city,
 * for each test case.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.City;

public sealed class PedestalControllerTests : IDisposable
{
    /// <summary>
    /// The count is of pedestals that start open: pedestal 1 exists as well but is still closed and
    /// for sale, and the closed-pedestal test relies on that.
    /// </summary>
    readonly CityFixture fx = new(pedestals: 1, repairs: 0);

    public PedestalControllerTests()
    {
        fx.Level.enabled = false; // no customers of its own: each test brings them
        fx.Run(2);                // the first car has landed
    }

    public void Dispose() => fx.Dispose();

    PedestalController Pedestal => fx.Pedestal(0);

    [Fact]
    public void A_tap_sells_at_once_pays_once_and_waits_for_the_next_car()
    {
        // Two customers, so that one is left over to show that a tap serves only the front of the
        // queue.
        var first = fx.CustomerAt(Pedestal);
        var second = fx.CustomerAt(Pedestal);
        Pedestal.Sale(first);
        Pedestal.Sale(second);
        // Kept before the tap, because the tap puts the next car into Pedestal.Car at once.
        var soldCar = Pedestal.Car;
        double money = fx.Money;

        Pedestal.ClickedOn(Pedestal.CarpetPosition);

        Assert.Equal(money + Pedestal.CurrentCost, fx.Money);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(new[] { second }, Pedestal.Queue);
        Assert.True(Pedestal.Busy);
        Assert.NotSame(soldCar, Pedestal.Car);            // the next car is already falling
        Pedestal.ClickedOn(Pedestal.CarpetPosition);        // before it lands: nothing
        Assert.Equal(money + Pedestal.CurrentCost, fx.Money);

        Assert.True(fx.RunUntil(() => !Pedestal.Busy, 5));
        Pedestal.ClickedOn(Pedestal.CarpetPosition);
        Assert.Equal(money + 2 * Pedestal.CurrentCost, fx.Money);
        Assert.Empty(Pedestal.Queue);
        Assert.True(fx.RunUntil(() => !soldCar!.gameObject.activeSelf, 20), "the sold car leaves the city and goes back to its pool");
    }

    [Fact]
    public void A_managed_pedestal_sells_its_queue_one_by_one_on_the_sale_timer()
    {
        // There is no manager yet, so all three customers stay in the queue.
        for (int i = 0; i < 3; i++) Pedestal.Sale(fx.CustomerAt(Pedestal));
        double money = fx.Money;
        float duration = Pedestal.Preset.GetDuration(Pedestal.Level);

        Pedestal.EnableManager();
        // The manager takes the first customer out of the queue as the countdown begins, not when
        // it pays: 3 - 1 = 2.
        Assert.Equal(2, Pedestal.Queue.Count);
        // Stops 0.1 s before the sale is due; the next run ends 0.1 s after it, so the payment is
        // pinned between the two.
        fx.Run(duration - 0.1);
        Assert.Equal(money, fx.Money);                      // still counting down
        fx.Run(0.2);
        Assert.Equal(money + Pedestal.CurrentCost, fx.Money);

        // The queue is already empty while the last sale counts down, so Busy has to be checked
        // too or the wait would end one payment early.
        Assert.True(fx.RunUntil(() => Pedestal.Queue.Count == 0 && !Pedestal.Busy, 30));
        Assert.Equal(money + 3 * Pedestal.CurrentCost, fx.Money);
    }

    [Fact]
    public void A_customer_reaching_an_idle_managed_pedestal_is_served_without_queueing()
    {
        Pedestal.EnableManager();
        Pedestal.Sale(fx.CustomerAt(Pedestal));
        Assert.Empty(Pedestal.Queue);
        Assert.True(Pedestal.IsSelling);

        var waiting = fx.CustomerAt(Pedestal);
        Pedestal.Sale(waiting);                              // busy now: this one queues
        Assert.Equal(new[] { waiting }, Pedestal.Queue);
    }

    [Fact]
    public void A_tap_during_a_managed_sale_pays_at_the_next_fixed_step_and_the_next_car_falls_fast()
    {
        Pedestal.EnableManager();
        Pedestal.Sale(fx.CustomerAt(Pedestal));
        fx.Run(0.1);
        double money = fx.Money;

        Pedestal.ClickedOn(Pedestal.CarpetPosition);
        Assert.Equal(money, fx.Money);                       // not inside the tap
        int fixedSteps = 0;
        // A frame may pass without a fixed step, so only frames that moved the fixed clock are
        // counted. The limit of 10 ends the loop if no payment comes.
        while (fx.Money == money && fixedSteps < 10)
        {
            double stepBefore = Time.fixedTimeAsDouble;
            fx.Host.RunFrames(1);
            if (Time.fixedTimeAsDouble > stepBefore) fixedSteps++;
        }
        Assert.Equal(1, fixedSteps);
        Assert.Equal(money + Pedestal.CurrentCost, fx.Money);

        // A drop from 100 units lasts about 1.41 s; hurried, about a fifth of that.
        Assert.True(fx.RunUntil(() => !Pedestal.Busy, 0.6), "the hurried car lands within 0.6 s");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_promotion_doubles_a_sale(bool promotion, int times)
    {
        if (promotion) fx.City.Promotion.GiveReward();
        Pedestal.Sale(fx.CustomerAt(Pedestal));
        double money = fx.Money;
        Pedestal.ClickedOn(Pedestal.CarpetPosition);
        // CurrentCost is read after the promotion starts and is still multiplied by 2, so it has
        // to stay the plain price.
        Assert.Equal(money + times * Pedestal.CurrentCost, fx.Money);
    }

    [Fact]
    public void A_closed_pedestal_ignores_taps_and_a_bought_one_opens_a_second_later_with_the_next_on_offer()
    {
        var next = fx.Pedestal(1);
        Assert.True(next.CanBuy);
        Assert.Equal("UNLOCK", next.upgradeText);
        next.ClickedOn(next.CarpetPosition);
        Assert.False(next.Busy);

        // The counts and the next offer change within this call, but the bought pedestal itself
        // opens later, hence the run of 1.1 s before IsEnabled is checked.
        fx.Level.EnablePedestal(next);
        Assert.Equal(2, fx.Level.pedestalsEnabled);
        Assert.Equal(2, fx.City.Record.pedestalsEnabled);
        Assert.True(fx.Pedestal(2).CanBuy);
        Assert.NotNull(fx.Pedestal(2).Car);                  // the sealed car on offer
        fx.Run(1.1);
        Assert.True(next.IsEnabled);
        Assert.False(next.CanBuy);
        Assert.Equal("LEVEL 1", next.upgradeText);
    }

    [Fact]
    public void The_carpet_tutorial_step_sells_and_adds_three_coins()
    {
        // With every step marked unseen, the queued customer below brings up step 0.
        fx.Save.tutorialStepsSeen = new bool[6];
        Pedestal.Sale(fx.CustomerAt(Pedestal));
        Assert.Equal(0, fx.City.Tutorial.ShowingStepId);
        double money = fx.Money;

        fx.City.Tutorial.ShowingStepClick!();

        Assert.Equal(money + Pedestal.CurrentCost + TutorialSteps.Shipped.carpetReward, fx.Money);
    }
}
