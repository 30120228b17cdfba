using Glintwhistle.Server.Accounts;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Glintwhistle.Server.Limits;

/// <summary>How many attempts one key may make in a window.</summary>
public sealed class AttemptLimit
{
    public int Permits { get; set; }
    public double WindowSeconds { get; set; }

    public AttemptLimit() { }
    public AttemptLimit(int permits, double windowSeconds) { Permits = permits; WindowSeconds = windowSeconds; }

    public override string ToString() => $"{Permits} per {WindowSeconds} s";
}

/// <summary>
/// Counts attempts per purpose and per key (an account, or a source address) in fixed windows, so
/// one purpose or one key never uses up another's allowance: thirty wrong operator keys do not lock
/// players out of signing in. A key's window opens at its first attempt and lasts the rule's length;
/// an attempt over the limit is refused with 429 and a Retry-After until the window ends.
/// Every write a player makes passes here, so nothing is shared between keys on the way: each key's
/// window is its own object behind its own lock (one player's writes never meet another's), found in
/// a concurrent map without a lock, and windows that have ended are swept out now and then by
/// whichever attempt comes first after the sweep is due.
/// </summary>
public sealed class AttemptLimits(IReadOnlyDictionary<string, AttemptLimit> rules, TimeProvider time) : IDisposable
{
    readonly ConcurrentDictionary<(string Purpose, string Key), Window> windows = new();
    readonly TimeSpan sweepEvery = TimeSpan.FromSeconds(Math.Max(1, rules.Values.Select(r => r.WindowSeconds).DefaultIfEmpty(60).Min()));
    long nextSweep = time.GetUtcNow().UtcTicks;

    /// <summary>Keys with a window open or not yet swept out.</summary>
    public int TrackedKeys => windows.Count;

    /// <summary>Takes one attempt from <paramref name="key"/>'s allowance under <paramref name="purpose"/>, or throws 429.</summary>
    public void Take(string purpose, string key)
    {
        if (!rules.TryGetValue(purpose, out var rule)) throw new ArgumentException($"no limit is set for '{purpose}'", nameof(purpose));
        long now = time.GetUtcNow().UtcTicks; // the server's clock, so a window ends when the node says time has passed
        SweepIfDue(now);
        long length = (long)(rule.WindowSeconds * TimeSpan.TicksPerSecond);
        while (true)
        {
            var w = windows.GetOrAdd((purpose, key), static _ => new Window());
            lock (w)
            {
                // A window swept out between finding it and locking it counts nothing: find the key's new one.
                if (w.Gone) continue;
                if (w.Count == 0 || now - w.Opened >= length || now < w.Opened) { w.Opened = now; w.Count = 0; }
                if (w.Count < rule.Permits) { w.Count++; w.Ends = w.Opened + length; return; }
                double left = (w.Opened + length - now) / (double)TimeSpan.TicksPerSecond;
                int wait = Math.Max(1, (int)Math.Ceiling(left));
                throw new AuthException(429, $"too many attempts ({purpose}: {rule}); wait {wait} s", "too-many-requests") { RetryAfterSeconds = wait };
            }
        }
    }

    /// <summary>Drops the windows that have ended, at most once per sweep interval, by one caller at a time.</summary>
    void SweepIfDue(long now)
    {
        long due = Interlocked.Read(ref nextSweep);
        if (now < due || Interlocked.CompareExchange(ref nextSweep, now + sweepEvery.Ticks, due) != due) return;
        foreach (var (k, w) in windows)
        {
            lock (w)
            {
                if (now < w.Ends) continue;
                w.Gone = true;
            }
            windows.TryRemove(new KeyValuePair<(string, string), Window>(k, w));
        }
    }

    sealed class Window
    {
        public long Opened, Ends;
        public int Count;
        public bool Gone;
    }

    /// <summary>The key of a source address: IPv4 as it is, IPv6 by its /64 (one subscriber's network hands out many addresses).</summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address == null) return "addr:?";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return "addr:" + address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return "addr:" + new IPAddress(bytes) + "/64";
    }

    public static string AccountKey(string userId) => "user:" + userId;

    public void Dispose() => windows.Clear();
}
