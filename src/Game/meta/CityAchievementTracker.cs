using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Meta;

/// <summary>
/// Counts a regular city's payments and invitations towards its achievements: every sale and
/// repair adds its income to the five earning achievements and one served customer, a repair
/// also one repaired car, a tap on the entrance one invited customer. It listens to the city;
/// the pedestals and repair points only report what happened. Event cities have none.
/// </summary>
public sealed class CityAchievementTracker
{
    readonly AchievementBook book;
    readonly int city;

    public CityAchievementTracker(CityContext context)
    {
        book = context.Achievements;
        city = context.CityId;
        context.SalePaid += OnSale;
        context.RepairPaid += OnRepair;
        context.CustomerInvited += OnInvite;
    }

    void OnSale(double income)
    {
        Earned(income);
        Add(CityAchievement.SERVE_1000_CUSTOMERS, 1);
        Add(CityAchievement.SERVE_1M_CUSTOMERS, 1);
    }

    void OnRepair(double income)
    {
        Add(CityAchievement.REPAIR_1000_CARS, 1);
        Add(CityAchievement.REPAIR_1M_CARS, 1);
        Add(CityAchievement.SERVE_1000_CUSTOMERS, 1);
        Add(CityAchievement.SERVE_1M_CUSTOMERS, 1);
        Earned(income);
    }

    void OnInvite()
    {
        Add(CityAchievement.INVITE_1000_CUSTOMERS, 1);
        Add(CityAchievement.INVITE_1M_CUSTOMERS, 1);
    }

    void Earned(double income)
    {
        for (var a = CityAchievement.EARN_1K_COINS; a <= CityAchievement.EARN_1EE_COINS; a++) Add(a, income);
    }

    void Add(CityAchievement achievement, double amount) => book.IncrementProgress(AchievementBook.IdOf(city, achievement), amount);
}
