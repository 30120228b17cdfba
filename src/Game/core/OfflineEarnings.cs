namespace Glintwhistle.Game.Core;

/// <summary>What a city earned while the player was away: its income per second for every second since it was left.</summary>
public static class OfflineEarnings
{
    public const int GoldPrice = 25;
    public const int GoldMultiplier = 3, BreakMultiplier = 2;

    /// <summary>
    /// The shortest absence the welcome-back dialog is shown for. A shorter one (a look at the map,
    /// a trip to another city) is paid all the same, quietly, without a dialog to dismiss.
    /// </summary>
    public static readonly TimeSpan MinimumAbsence = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The payment for the time from <paramref name="lastExited"/> to <paramref name="now"/>,
    /// rounded to a whole amount (halves to even); null when the clock reads earlier than the last
    /// exit, which pays nothing. There is no upper bound on the time away.
    /// </summary>
    public static double? Reward(double incomePerSecond, DateTime lastExited, DateTime now)
    {
        if (now < lastExited) return null;
        if (!double.IsFinite(incomePerSecond) || incomePerSecond <= 0) return 0;
        double amount = Math.Round(incomePerSecond * (now - lastExited).TotalSeconds, MidpointRounding.ToEven);
        return double.IsFinite(amount) ? amount : double.MaxValue;
    }
}
