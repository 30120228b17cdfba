namespace Glintwhistle.Game.Core;

/// <summary>
/// What really comes in: the city's sales and repairs over the last <see cref="WindowSeconds"/>
/// of game time, as money per second. It reads 0 when nobody sells, however much the points
/// would earn, and follows taps and managers alike. Payments fall into one-second buckets, so
/// it keeps a fixed handful of numbers however busy the city is.
/// </summary>
public sealed class IncomeMeter
{
    public const int WindowSeconds = 20;
    /// <summary>The shortest span the rate is taken over, so the first payment of a visit does not read as a burst.</summary>
    public const double ShortestSpan = 5;

    readonly double[] buckets = new double[WindowSeconds];
    readonly long[] bucketSecond = new long[WindowSeconds];
    readonly double started;

    public IncomeMeter(double now)
    {
        started = now;
        Array.Fill(bucketSecond, long.MinValue);
    }

    /// <summary>A payment of <paramref name="amount"/> at game time <paramref name="now"/>.</summary>
    public void Add(double amount, double now)
    {
        if (!(amount > 0) || !double.IsFinite(amount)) return;
        long second = (long)Math.Floor(now);
        int i = (int)(((second % WindowSeconds) + WindowSeconds) % WindowSeconds);
        if (bucketSecond[i] != second)
        {
            bucketSecond[i] = second;
            buckets[i] = 0;
        }
        buckets[i] += amount;
    }

    /// <summary>Money per second over the window ending at <paramref name="now"/>.</summary>
    public double PerSecond(double now)
    {
        long second = (long)Math.Floor(now);
        double sum = 0;
        for (int i = 0; i < WindowSeconds; i++)
            if (bucketSecond[i] > second - WindowSeconds && bucketSecond[i] <= second) sum += buckets[i];
        double span = Math.Clamp(now - started, ShortestSpan, WindowSeconds);
        return sum / span;
    }
}
