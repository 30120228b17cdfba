namespace Glintwhistle.Game.Core;

/// <summary>
/// Keeps the running city's counters and income history in its record: sales, repairs and
/// earnings as the city reports them, purchases, hires, prestiges and the welcome-back as their
/// rules call in, and time played (with the history's samples) as the city's frames pass. The
/// counters are made the first time the city runs; what an older save already tells (the run's
/// earnings, the prestiges behind its multiplier) starts them.
/// </summary>
public sealed class CityStatistics
{
    /// <summary>The longest frame counted as play: a stall (a slow load, a suspended machine) is not time played.</summary>
    public const double LongestFrame = 1.0;

    readonly CityContext city;

    public CityStatistics(CityContext city)
    {
        this.city = city;
        city.SalePaid += _ => { var s = Stats; s.sales++; s.customersServed++; };
        city.RepairPaid += _ => { var s = Stats; s.repairs++; s.customersServed++; };
        // The run's earnings already hold this gain when it is announced: counters made now start from what came before it.
        city.Wallet.Earned += gain => Made(gain).earnedAllTime += gain;
    }

    /// <summary>The city's counters, made (from what the record already tells) when it has none.</summary>
    public CityStats Stats => Made(0);

    CityStats Made(double earnedSinceRecord)
    {
        var record = city.Record;
        if (record.stats != null) return record.stats;
        return record.stats = new CityStats
        {
            earnedAllTime = Math.Max(0, record.earnedOverall - earnedSinceRecord),
            prestiges = Math.Max(0, record.prestigeMultiplier - 1),
        };
    }

    /// <summary>The city's income history, made empty (starting from the earnings now) when it has none.</summary>
    public IncomeHistory History
    {
        get
        {
            var record = city.Record;
            if (record.history != null) return record.history;
            var history = new IncomeHistory();
            double earned = Stats.earnedAllTime;
            foreach (var r in IncomeHistory.Ranges) history.Span(r).earnedAtStart = earned;
            return record.history = history;
        }
    }

    /// <summary>The best run so far, the running one included.</summary>
    public double BestRun => Math.Max(Stats.bestRun, city.Wallet.EarnedOverall);

    /// <summary><paramref name="seconds"/> of play went by (a frame's real time).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        seconds = Math.Min(seconds, LongestFrame);
        var stats = Stats;
        stats.secondsPlayed += seconds;
        History.Advance(seconds, stats.earnedAllTime, city.Wallet.Money);
    }

    /// <summary>Levels paid for with money.</summary>
    public void LevelsBought(int levels)
    {
        if (levels <= 0) return;
        Stats.levelsBought += levels;
        History.Mark(IncomeHistory.PurchaseMark);
    }

    /// <summary>Something else was bought with money: a pedestal or repair point, a manager's upgrade.</summary>
    public void Purchased() => History.Mark(IncomeHistory.PurchaseMark);

    public void ManagerHired()
    {
        Stats.managersHired++;
        History.Mark(IncomeHistory.PurchaseMark);
    }

    /// <summary>The run ends (a prestige or a reset) having earned <paramref name="earned"/>.</summary>
    public void RunEnded(double earned)
    {
        var stats = Stats;
        if (earned > stats.bestRun) stats.bestRun = earned;
    }

    /// <summary>The city was sold for the next multiplier after a run that earned <paramref name="earned"/>.</summary>
    public void Prestiged(double earned)
    {
        RunEnded(earned);
        Stats.prestiges++;
        History.Mark(IncomeHistory.PrestigeMark);
    }

    /// <summary>
    /// The player came back at <paramref name="now"/> to this city, left at <paramref name="left"/>.
    /// The game's own time away is the part no city was on screen: since the latest exit of any city.
    /// </summary>
    public void CameBack(DateTime left, DateTime now)
    {
        if (now <= left) return;
        Stats.secondsAway += (now - left).TotalSeconds;
        var save = city.Save;
        double lastSeen = GameStatistics.Cities(save).Max(c => c.lastExitedTime);
        double awayFromAll = TimeUtils.GetUnixTimestampFromDateTime(now) - lastSeen;
        if (awayFromAll > 0 && double.IsFinite(awayFromAll)) (save.stats ??= new GameStats()).secondsAway += awayFromAll;
    }

    /// <summary>A welcome-back payment of <paramref name="amount"/> was collected.</summary>
    public void WelcomeBackCollected(double amount)
    {
        var stats = Stats;
        if (amount > stats.largestWelcomeBack) stats.largestWelcomeBack = amount;
    }
}
