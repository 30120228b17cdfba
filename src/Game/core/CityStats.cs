namespace Glintwhistle.Game.Core;

/// <summary>
/// One city's counters for the statistics page. Kept in the city's record as an optional member:
/// a save from before the counters were kept has none, and reads as all zeros.
/// </summary>
public class CityStats
{
    /// <summary>Every rise of the city's money since counting began, across all its runs.</summary>
    public double earnedAllTime;
    /// <summary>The most a single run earned (the run ended by a prestige or a reset).</summary>
    public double bestRun;
    public long sales;
    public long repairs;
    /// <summary>Buyers and drivers served: one per sale and one per repair.</summary>
    public long customersServed;
    public long managersHired;
    /// <summary>Levels paid for with money (bought points and free levels do not count).</summary>
    public long levelsBought;
    public long prestiges;
    /// <summary>Seconds spent in the city with it on screen.</summary>
    public double secondsPlayed;
    /// <summary>Seconds between leaving the city and coming back, summed over every return.</summary>
    public double secondsAway;
    /// <summary>The biggest welcome-back payment collected, multiplier included.</summary>
    public double largestWelcomeBack;
}
