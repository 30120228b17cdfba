/*
 * Sends cars to the one open repair point and checks its payment, timing, queue and bollards. The
 * constructor switches the level off, so the queue holds only cars sent by the test. A car joins
 * the queue while still driving and becomes carToRepair once it stands on the lift; CarOnLift
 * waits for that second moment, because a tap before it starts nothing. From there a tap on the
 * road or a hired manager starts the repair, and the tests run city time until the money or the
 * queue changes.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.City;

public sealed class RepairPointControllerTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 10, repairs: 1);

    public RepairPointControllerTests()
    {
        fx.Level.enabled = false; // tests send their own cars
        fx.Run(0.1);
    }

    public void Dispose() => fx.Dispose();

    RepairPointController Point => fx.Repair(0);

    /// <summary>Sends a car and waits until it stands on the lift.</summary>
    CarController CarOnLift(int type)
    {
        var car = fx.SendCar(Point, type);
        Assert.True(fx.RunUntil(() => Point.carToRepair == car, 30), "the car reaches the lift");
        return car;
    }

    /// <summary>
    /// The factor is (type + 1), doubled by the promotion: type 3 gives 4, or 8 when doubled, and
    /// type 0 still pays one income.
    /// </summary>
    [Theory]
    [InlineData(3, false, 4)]
    [InlineData(3, true, 8)]
    [InlineData(0, false, 1)]
    public void A_repair_pays_the_income_times_the_car_type_plus_one_doubled_by_the_promotion(int type, bool promotion, int times)
    {
        fx.City.PromotionActive.Value = promotion;
        CarOnLift(type);
        double money = fx.Money;
        Point.ClickedOnRoad(Point.transform.position);
        Assert.True(fx.RunUntil(() => fx.Money > money, 30));
        Assert.Equal(money + times * Point.CurrentCost, fx.Money);
    }

    [Fact]
    public void Three_taps_take_about_three_seconds_off_a_ten_second_repair()
    {
        Point.preset.saleDuration = 10f;
        CarOnLift(1);
        double money = fx.Money;
        // This tap only starts the work. The clock is read once IsRepairing turns true, so
        // whatever comes before the repair is not measured.
        Point.ClickedOnRoad(Point.transform.position);
        Assert.True(fx.RunUntil(() => Point.IsRepairing, 5));
        double started = Time.timeAsDouble;
        for (int i = 0; i < 3; i++)
        {
            fx.Run(0.5);
            Point.ClickedOnRoad(Point.transform.position);
        }
        Assert.True(fx.RunUntil(() => fx.Money > money, 15));
        // The taps fall at about 0.5, 1.0 and 1.5 s and take off roughly a second each, so 10 s
        // becomes about 7. The range leaves room for whole frames.
        Assert.InRange(Time.timeAsDouble - started, 6.9, 7.2);
    }

    [Fact]
    public void The_third_car_raises_the_bollards_and_the_first_release_lowers_them()
    {
        var first = CarOnLift(0);
        fx.SendCar(Point, 1);
        Assert.True(fx.RunUntil(() => Point.Queue.Count == 2, 20));
        Assert.False(Point.obstraction.IsBollardsUp);
        fx.SendCar(Point, 2);
        Assert.True(fx.RunUntil(() => Point.Queue.Count == 3, 20));
        Assert.True(Point.obstraction.IsBollardsUp);

        Point.ClickedOnRoad(Point.transform.position);
        // The count falls from three to two when the repaired car is released, and the bollards
        // must be down by then, without further waiting.
        Assert.True(fx.RunUntil(() => Point.Queue.Count == 2, 40));
        Assert.False(Point.obstraction.IsBollardsUp);
        Assert.True(fx.RunUntil(() => !first.gameObject.activeSelf, 30), "the repaired car drives away and goes back to its pool");
        Assert.True(fx.RunUntil(() => Point.carToRepair != null && Point.carToRepair != first, 30), "the next car moves up onto the lift");
    }

    [Fact]
    public void A_car_that_finds_three_cars_at_the_point_drives_past_and_goes_home()
    {
        for (int i = 0; i < 3; i++) fx.SendCar(Point, i);
        // All three cars must be in the queue before the fourth is sent, or it could still find a
        // free place.
        Assert.True(fx.RunUntil(() => Point.Queue.Count == 3, 30));
        var late = fx.SendCar(Point, 4);
        Assert.True(fx.RunUntil(() => !late.gameObject.activeSelf, 30));
        Assert.DoesNotContain(late, Point.Queue);
        // Being put away is not enough: the end position, more than 60 units beyond the point,
        // shows which way the car went.
        Assert.True(late.transform.position.X > Point.transform.position.X + 60, "it drove on along the service road");
    }

    [Fact]
    public void A_tap_or_a_hire_while_the_first_car_is_still_driving_to_the_lift_starts_nothing()
    {
        var car = fx.SendCar(Point, 2);
        // This is the gap under test: the car already counts in the queue but has not reached the
        // lift.
        Assert.True(fx.RunUntil(() => Point.Queue.Count == 1, 20));
        Assert.Null(Point.carToRepair);
        double money = fx.Money;

        Point.ClickedOnRoad(Point.transform.position);
        Point.EnableManager();
        Assert.False(Point.IsCycling);
        Assert.Null(Point.Car);

        // Once the car stands on the lift, the hired manager repairs it.
        Assert.True(fx.RunUntil(() => fx.Money > money, 40));
        // Type 2 pays three incomes. An exact match shows that the early tap and the hire added no
        // second payment.
        Assert.Equal(money + 3 * Point.CurrentCost, fx.Money);
    }

    [Fact]
    public void Hiring_a_manager_while_a_car_waits_on_the_lift_starts_its_repair_at_once()
    {
        CarOnLift(0);
        Assert.False(Point.IsCycling);
        Point.EnableManager();
        Assert.True(Point.IsCycling);
        Assert.True(Point.Busy);
    }

    [Fact]
    public void A_closed_point_ignores_taps_on_its_road()
    {
        // The fixture opens one repair point, so index 1 is closed.
        var closed = fx.Repair(1);
        closed.ClickedOnRoad(closed.transform.position);
        Assert.Equal(1f, closed.roadRippleRadius);
        Assert.False(closed.IsCycling);
    }
}
