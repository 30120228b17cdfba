namespace Glintwhistle.Game.Core;

/// <summary>The statistics of the whole save: every city's counters added up, and the gold by source.</summary>
public static class GameStatistics
{
    /// <summary>The records the totals are made of: every regular city and every event city the save holds.</summary>
    public static IEnumerable<CitySave> Cities(GameSave save)
        => (save.cities ?? []).Concat(save.eventCities ?? []).Where(c => c != null);

    /// <summary>
    /// Every city's counters together: counts, earnings and times added up; the best run and the
    /// largest welcome-back are the largest of any city. A city without counters adds nothing. (The
    /// cities' times away overlap, so the game's own, in <see cref="GameStats"/>, is what the page shows.)
    /// </summary>
    public static CityStats Totals(GameSave save)
    {
        var t = new CityStats();
        foreach (var c in Cities(save))
        {
            if (c.stats is not { } s) continue;
            t.earnedAllTime += s.earnedAllTime;
            t.bestRun = Math.Max(t.bestRun, s.bestRun);
            t.sales += s.sales;
            t.repairs += s.repairs;
            t.customersServed += s.customersServed;
            t.managersHired += s.managersHired;
            t.levelsBought += s.levelsBought;
            t.prestiges += s.prestiges;
            t.secondsPlayed += s.secondsPlayed;
            t.secondsAway += s.secondsAway;
            t.largestWelcomeBack = Math.Max(t.largestWelcomeBack, s.largestWelcomeBack);
        }
        return t;
    }

    /// <summary>What every city earned in its running run, added up.</summary>
    public static double EarnedThisRun(GameSave save) => Cities(save).Sum(c => Math.Max(0, c.earnedOverall));

    /// <summary>The best run of any city, running runs included.</summary>
    public static double BestRun(GameSave save)
        => Cities(save).Select(c => Math.Max(c.stats?.bestRun ?? 0, c.earnedOverall)).DefaultIfEmpty(0).Max();

    /// <summary>The highest prestige multiplier of any city.</summary>
    public static int HighestMultiplier(GameSave save) => Cities(save).Select(c => Math.Max(1, c.prestigeMultiplier)).DefaultIfEmpty(1).Max();

    /// <summary>The game-wide counters; zeros for a save that has none.</summary>
    public static GameStats GameWide(GameSave save) => save.stats ?? new GameStats();
}
