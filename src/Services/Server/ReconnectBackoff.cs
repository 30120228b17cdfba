namespace Glintwhistle.Services.Server;

/// <summary>
/// How long a client waits before it tries the server again: growing after each failure up to a
/// cap, and spread at random ("decorrelated jitter": each wait is drawn between the first wait and
/// three times the last one). When a node restarts, every client it held loses its connection at
/// the same moment; without the spread they would all come back in step, and again after each
/// failed try.
/// </summary>
public sealed class ReconnectBackoff(TimeSpan first, TimeSpan cap, Random random)
{
    public static readonly TimeSpan DefaultFirst = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan DefaultCap = TimeSpan.FromSeconds(10);

    TimeSpan last = TimeSpan.Zero;

    public ReconnectBackoff() : this(DefaultFirst, DefaultCap, Random.Shared) { }

    /// <summary>The wait before the next try.</summary>
    public TimeSpan Next()
    {
        double low = first.TotalMilliseconds;
        // The first wait after a working connection is drawn from 0 up to the first step, so a
        // restart's drops do not all come back at the same instant.
        double high = last == TimeSpan.Zero ? low : Math.Max(low, last.TotalMilliseconds * 3);
        double from = last == TimeSpan.Zero ? 0 : low;
        double wait = Math.Min(cap.TotalMilliseconds, from + random.NextDouble() * (high - from));
        last = TimeSpan.FromMilliseconds(Math.Max(wait, low));
        return TimeSpan.FromMilliseconds(wait);
    }

    /// <summary>After a connection that worked: the next failure starts from the first wait again.</summary>
    public void Reset() => last = TimeSpan.Zero;
}
