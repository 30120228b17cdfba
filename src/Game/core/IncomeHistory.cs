namespace Glintwhistle.Game.Core;

/// <summary>
/// A city's income history for the statistics graph: income per second and money over the last
/// hour, day and week of play, each a ring of <see cref="Samples"/> samples kept in the city's
/// record (an optional member: older saves have none). Values are kept to four significant
/// figures, which is more than a graph can show, so a full history stays a few kilobytes.
/// </summary>
public class IncomeHistory
{
    public const int Samples = 48;
    public const int PurchaseMark = 1, PrestigeMark = 2, AllMarks = PurchaseMark | PrestigeMark;

    public HistorySpan hour = new();
    public HistorySpan day = new();
    public HistorySpan week = new();

    /// <summary>Seconds of play between two samples of <paramref name="range"/>: its length over <see cref="Samples"/>.</summary>
    public static double PeriodOf(HistoryRange range) => range switch
    {
        HistoryRange.Hour => 3600.0 / Samples,
        HistoryRange.Day => 86400.0 / Samples,
        _ => 7 * 86400.0 / Samples,
    };

    public HistorySpan Span(HistoryRange range) => range switch
    {
        HistoryRange.Hour => hour,
        HistoryRange.Day => day,
        _ => week,
    };

    public static readonly HistoryRange[] Ranges = [HistoryRange.Hour, HistoryRange.Day, HistoryRange.Week];

    /// <summary>Notes <paramref name="mark"/> in the running period of every span.</summary>
    public void Mark(int mark)
    {
        foreach (var r in Ranges) Span(r).pendingMarks |= mark & AllMarks;
    }

    /// <summary>
    /// Moves the history on by <paramref name="seconds"/> of play with the city at
    /// <paramref name="earnedAllTime"/> earned and <paramref name="money"/> in hand; a span whose
    /// period is over takes a sample: the income per second over the period, the money now and the
    /// period's marks. Time past the end of the period carries into the next one with its share of
    /// the earnings, so samples stay a period apart; a step longer than a period takes one sample, not several.
    /// </summary>
    public void Advance(double seconds, double earnedAllTime, double money)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds)) return;
        foreach (var r in Ranges)
        {
            var span = Span(r);
            double period = PeriodOf(r);
            span.elapsed += seconds;
            if (span.elapsed < period) continue;
            double rate = Math.Max(0, earnedAllTime - span.earnedAtStart) / span.elapsed;
            Append(span, rate, money);
            double carry = Math.Min(span.elapsed - period, period);
            span.elapsed = carry;
            span.earnedAtStart = Math.Max(0, earnedAllTime - rate * carry);
        }
    }

    static void Append(HistorySpan span, double income, double money)
    {
        int keep = Math.Min(span.Count, Samples - 1);
        span.income = Push(span.income, keep, Short(income));
        span.money = Push(span.money, keep, Short(money));
        span.marks = Push(span.marks, keep, span.pendingMarks);
        span.pendingMarks = 0;
    }

    static T[] Push<T>(T[] ring, int keep, T value)
    {
        var next = new T[keep + 1];
        Array.Copy(ring, ring.Length - keep, next, 0, keep);
        next[keep] = value;
        return next;
    }

    /// <summary>A finite amount of 0 or more to four significant figures.</summary>
    public static double Short(double v)
    {
        if (!(v > 0)) return 0;
        if (!double.IsFinite(v)) return double.MaxValue;
        double r = double.Parse(v.ToString("G4", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        return double.IsFinite(r) ? r : double.MaxValue;
    }
}
