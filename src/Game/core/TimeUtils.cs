namespace Glintwhistle.Game.Core;

/// <summary>Times in the save are seconds since 1970-01-01 00:00:00 as doubles, fraction kept.</summary>
public static class TimeUtils
{
    static readonly double MaxSeconds = (DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds;
    static readonly double MinSeconds = (DateTime.MinValue - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Seconds since 1970 in the value's own clock kind; no time-zone conversion.</summary>
    public static double GetUnixTimestampFromDateTime(DateTime value)
        => (value - new DateTime(1970, 1, 1, 0, 0, 0, value.Kind)).TotalSeconds;

    /// <summary>
    /// The date-time of a stored time. A damaged save may hold any number, so values beyond the
    /// calendar are clamped to its ends and a non-number reads as 1970.
    /// </summary>
    public static DateTime GetDateTimeFromUnixTime(double seconds)
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0);
        if (double.IsNaN(seconds)) return epoch;
        if (seconds >= MaxSeconds) return DateTime.MaxValue;
        if (seconds <= MinSeconds) return DateTime.MinValue;
        return epoch.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
