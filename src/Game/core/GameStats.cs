namespace Glintwhistle.Game.Core;

/// <summary>
/// The statistics page's counters of the whole game: the time the player was away from every
/// city, and the gold, earned by source and spent by use. An optional member of the save: a save
/// from before it was kept has none and reads as zeros.
/// </summary>
public class GameStats
{
    /// <summary>
    /// Seconds away from all the cities: on each return, the time since any city was last on
    /// screen (a trip from one city to another adds nothing, as every city's own time away does).
    /// </summary>
    public double secondsAway;
    public long earnedPurchases;
    public long earnedFreeGold;
    public long earnedRewards;
    public long earnedContests;
    public long spentMoney;
    public long spentSalesPoints;
    public long spentWelcomeBack;

    public long Earned(GoldSource source) => source switch
    {
        GoldSource.Purchases => earnedPurchases,
        GoldSource.FreeGold => earnedFreeGold,
        GoldSource.Rewards => earnedRewards,
        _ => earnedContests,
    };

    public long Spent(GoldUse use) => use switch
    {
        GoldUse.Money => spentMoney,
        GoldUse.SalesPoints => spentSalesPoints,
        _ => spentWelcomeBack,
    };

    /// <summary>Counts <paramref name="gold"/> earned from <paramref name="source"/> in <paramref name="save"/>; nothing for none.</summary>
    public static void Earn(GameSave? save, GoldSource source, long gold)
    {
        if (save == null || gold <= 0) return;
        var s = save.stats ??= new GameStats();
        switch (source)
        {
            case GoldSource.Purchases: s.earnedPurchases = Add(s.earnedPurchases, gold); break;
            case GoldSource.FreeGold: s.earnedFreeGold = Add(s.earnedFreeGold, gold); break;
            case GoldSource.Rewards: s.earnedRewards = Add(s.earnedRewards, gold); break;
            default: s.earnedContests = Add(s.earnedContests, gold); break;
        }
    }

    /// <summary>Counts <paramref name="gold"/> spent on <paramref name="use"/> in <paramref name="save"/>.</summary>
    public static void Spend(GameSave? save, GoldUse use, long gold)
    {
        if (save == null || gold <= 0) return;
        var s = save.stats ??= new GameStats();
        switch (use)
        {
            case GoldUse.Money: s.spentMoney = Add(s.spentMoney, gold); break;
            case GoldUse.SalesPoints: s.spentSalesPoints = Add(s.spentSalesPoints, gold); break;
            default: s.spentWelcomeBack = Add(s.spentWelcomeBack, gold); break;
        }
    }

    static long Add(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;
}
