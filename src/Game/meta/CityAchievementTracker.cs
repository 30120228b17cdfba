using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Meta;

/// <summary>
/// Counts a regular city's earnings and visitors towards its achievements: every rise of the
/// city's money (what the prestige dialog counts too: sales, repairs, the welcome-back, the wheel,
/// the shop) adds to the five earning achievements; a sale or a repair adds one served customer,
/// a repair also one repaired car, a tap on the entrance one invited customer. It listens to the city;
/// the pedestals and repair points only report what happened. Event cities have none.
/// </summary>
public sealed class CityAchievementTracker
{
    readonly AchievementBook book;
    readonly int city;
    readonly CityContext context;

    public CityAchievementTracker(CityContext context)
    {
        this.context = context;
        book = context.Achievements;
        city = context.CityId;
        context.SalePaid += OnSale;
        context.RepairPaid += OnRepair;
        context.CustomerInvited += OnInvite;
        context.Wallet.Earned += Earned;
    }

    void OnSale(double income)
    {
        Add(CityAchievement.SERVE_1000_CUSTOMERS, 1);
        Add(CityAchievement.SERVE_1M_CUSTOMERS, 1);
    }

    void OnRepair(double income)
    {
        Add(CityAchievement.REPAIR_1000_CARS, 1);
        Add(CityAchievement.REPAIR_1M_CARS, 1);
        Add(CityAchievement.SERVE_1000_CUSTOMERS, 1);
        Add(CityAchievement.SERVE_1M_CUSTOMERS, 1);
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

    /// <summary>The database id of this city's achievement at <paramref name="index"/> (0 to 18).</summary>
    public int IdAt(int index) => city * AchievementBook.PerCity + index;

    public bool IsUnlocked(int index) => book.IsAchievementUnlocked(IdAt(index));

    /// <summary>Whether this city's save records the reward of <paramref name="index"/> as collected.</summary>
    public bool IsCollected(int index)
        => context.Record.collectedAchievements is { } flags && index >= 0 && index < flags.Length && flags[index];

    /// <summary>
    /// Pays an unlocked, uncollected achievement's gold and records it in the city's save (the
    /// gold rule writes the save); false, changing nothing, for anything else.
    /// </summary>
    public bool Collect(int index)
    {
        if (index < 0 || index >= AchievementBook.PerCity || !IsUnlocked(index) || IsCollected(index)) return false;
        var record = context.Record;
        var flags = record.collectedAchievements ?? [];
        if (flags.Length < AchievementBook.PerCity) Array.Resize(ref flags, AchievementBook.PerCity);
        flags[index] = true;
        record.collectedAchievements = flags;
        context.Wallet.Gold += book.Database?.Info(IdAt(index))?.reward ?? 0;
        return true;
    }

    /// <summary>The first achievement of this city that is unlocked and not collected, or -1.</summary>
    public int FirstUncollected()
    {
        for (int i = 0; i < AchievementBook.PerCity; i++)
            if (IsUnlocked(i) && !IsCollected(i)) return i;
        return -1;
    }

    /// <summary>A pedestal was levelled up through the upgrade sheet: the first and the last car's level achievements follow its level.</summary>
    public void PedestalLevelledUp(int carType, int level)
    {
        if (carType is not (0 or 9)) return;
        var (low, high) = carType == 0
            ? (CityAchievement.UPDATE_SEDAN_50, CityAchievement.UPDATE_SEDAN_500)
            : (CityAchievement.UPDATE_SUPERCAR_50, CityAchievement.UPDATE_SUPERCAR_500);
        book.SetProgress(AchievementBook.IdOf(city, low), level);
        book.SetProgress(AchievementBook.IdOf(city, high), level);
    }

    void Add(CityAchievement achievement, double amount) => book.IncrementProgress(AchievementBook.IdOf(city, achievement), amount);
}
