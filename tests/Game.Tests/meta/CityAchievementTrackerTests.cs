/*
 * Plays one sale, one car repair and two entrance clicks in a fixture's city, then compares the
 * wallet with the progress of that city's achievements. PlayOneOfEach drives the play and returns
 * what the sale and the repair paid; Progress reads an achievement back under the id made from the
 * city's own id. In a regular city the earning achievements must match the money earned; in an
 * event city the same play must leave every achievement at zero.
 */
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Meta;

/// <summary>Sales, repairs and invitations of a real city count towards its achievements; an event city's count for nothing.</summary>
public sealed class CityAchievementTrackerTests
{
    static double Progress(CityContext city, CityAchievement a) => city.Achievements.GetProgress(AchievementBook.IdOf(city.CityId, a));

    /// <summary>
    /// Each amount is the rise in money around one action, so it holds whatever the city starts
    /// with.
    /// </summary>
    static (double sale, double repair) PlayOneOfEach(CityFixture fx)
    {
        fx.Level.enabled = false; // the test sends its own customer and car
        fx.Run(0.1);
        var pedestal = fx.Pedestal(0);
        pedestal.Sale(fx.CustomerAt(pedestal));
        double before = fx.Money;
        pedestal.ClickedOn(pedestal.CarpetPosition);
        double sale = fx.Money - before;

        var point = fx.Repair(0);
        var car = fx.SendCar(point, 1);
        Assert.True(fx.RunUntil(() => point.carToRepair == car, 30), "the car reaches the lift");
        // Read again only once the car is on the lift, so the difference covers the repair's pay
        // alone.
        before = fx.Money;
        point.ClickedOnRoad(point.transform.position);
        Assert.True(fx.RunUntil(() => fx.Money > before, 30));
        double repair = fx.Money - before;

        // Two clicks, which the invitation achievement must show as 2.
        fx.Level.EntranceClick(fx.Level.entranceCarpet!.position);
        fx.Level.EntranceClick(fx.Level.entranceCarpet!.position);
        return (sale, repair);
    }

    [Fact]
    public void A_regular_city_counts_its_income_served_and_repaired_cars_and_invitations()
    {
        using var fx = new CityFixture(pedestals: 2, repairs: 1);
        var (sale, repair) = PlayOneOfEach(fx);
        var city = fx.City;
        Assert.True(sale > 0 && repair > 0);
        // Walks the enum by value, so the earning members must stay next to each other between
        // these two.
        for (var a = CityAchievement.EARN_1K_COINS; a <= CityAchievement.EARN_1EE_COINS; a++)
            Assert.Equal(sale + repair, Progress(city, a), 6);
        // One sale and one repair give 2 here: the repaired car counts as served too, while the
        // repair achievement stands at 1.
        Assert.Equal(2, Progress(city, CityAchievement.SERVE_1000_CUSTOMERS));
        Assert.Equal(1, Progress(city, CityAchievement.REPAIR_1M_CARS));
        Assert.Equal(2, Progress(city, CityAchievement.INVITE_1000_CUSTOMERS));
    }

    /// <summary>"Earned" is one amount: the achievements count every rise of the money, as the prestige dialog does.</summary>
    [Fact]
    public void Money_from_outside_sales_counts_towards_the_earning_achievements_as_it_does_towards_prestige()
    {
        using var fx = new CityFixture(pedestals: 2, repairs: 1);
        // The wallet may already hold earnings at the start while the achievements begin at zero,
        // so the difference is compared.
        double earnedBefore = fx.City.Wallet.EarnedOverall;
        PlayOneOfEach(fx);
        // The welcome-back and the shop pay through the wallet; spending takes nothing off what was earned.
        fx.City.Wallet.Money += 946_000;
        fx.City.Wallet.Money -= 10;
        double earned = fx.City.Wallet.EarnedOverall - earnedBefore;
        Assert.True(earned > 946_000);
        for (var a = CityAchievement.EARN_1K_COINS; a <= CityAchievement.EARN_1EE_COINS; a++)
            Assert.Equal(earned, Progress(fx.City, a), 6);
        Assert.True(fx.City.Achievements.IsAchievementUnlocked(AchievementBook.IdOf(fx.City.CityId, CityAchievement.EARN_100K_COINS)));
    }

    [Fact]
    public void An_event_city_counts_nothing()
    {
        using var fx = new CityFixture(pedestals: 2, repairs: 1, scene: "EventLasVegas");
        PlayOneOfEach(fx);
        var city = fx.City;
        Assert.True(city.IsEvent);
        // With no tracker nothing records the play, yet progress can still be asked for and reads
        // zero.
        Assert.Null(city.AchievementTracker);
        foreach (var a in Enum.GetValues<CityAchievement>())
            Assert.Equal(0, Progress(city, a));
    }
}
