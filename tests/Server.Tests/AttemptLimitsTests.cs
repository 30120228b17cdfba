/*
 * Checks AttemptLimits, which counts attempts per purpose and key within a time window and refuses
 * with status 429 once the allowance is spent. The tests go through Refused, which turns a refusal
 * into the seconds to wait. Time comes from a ManualTime, so windows end only when a test advances
 * it.
 */
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Limits;
using Glintwhistle.Server.Tests.Support;

namespace Glintwhistle.Server.Tests;

/// <summary>A key's allowance in its window, on the server's clock, held exactly under many callers at once.</summary>
public sealed class AttemptLimitsTests
{
    static readonly DateTimeOffset Start = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Takes one attempt, so calling it to look also spends allowance. Null means granted and a
    /// number is the wait in seconds; exceptions other than a 429 pass through.
    /// </summary>
    static int? Refused(AttemptLimits limits, string purpose, string key)
    {
        try { limits.Take(purpose, key); return null; }
        catch (AuthException e) when (e.Status == 429) { return e.RetryAfterSeconds; }
    }

    [Fact]
    public void An_allowance_is_spent_then_refused_until_its_window_ends_on_the_servers_clock_and_each_purpose_and_key_counts_apart()
    {
        var clock = new ManualTime(Start);
        using var limits = new AttemptLimits(new Dictionary<string, AttemptLimit> { ["writes"] = new(3, 60), ["sign-ins"] = new(1, 10) }, clock);

        Assert.Equal([null, null, null], Enumerable.Range(0, 3).Select(_ => Refused(limits, "writes", "user:ann")));
        Assert.Equal(60, Refused(limits, "writes", "user:ann"));
        clock.Advance(TimeSpan.FromSeconds(45.5));
        Assert.Equal(15, Refused(limits, "writes", "user:ann")); // the wait counts down to the window's end, rounded up
        Assert.Null(Refused(limits, "writes", "user:bob"));
        Assert.Null(Refused(limits, "sign-ins", "user:ann"));

        clock.Advance(TimeSpan.FromSeconds(14.5));
        // 45.5 and 14.5 seconds make exactly 60, and at that moment the window is over: three
        // attempts are granted again and the fourth must wait the full 60.
        Assert.Equal([null, null, null, 60], Enumerable.Range(0, 4).Select(_ => Refused(limits, "writes", "user:ann")));
        Assert.Throws<ArgumentException>(() => limits.Take("no such purpose", "user:ann"));
    }

    [Fact]
    public async Task Many_callers_at_once_get_exactly_each_keys_allowance()
    {
        using var limits = new AttemptLimits(new Dictionary<string, AttemptLimit> { ["writes"] = new(50, 3600) }, new ManualTime(Start));
        var keys = Enumerable.Range(0, 8).Select(i => "user:" + i).ToArray();
        var granted = new int[keys.Length];
        // 16 tasks make 400 attempts each, 6400 in all or 800 for each of the 8 keys, far above
        // the 50 allowed. Starting at offset t spreads the tasks over different keys while every
        // key is still shared. The clock stands still, so no window can end and grant more.
        await Task.WhenAll(Enumerable.Range(0, 16).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 400; i++)
            {
                int k = (i + t) % keys.Length;
                // Several tasks count into the same slot, so a plain increment could lose grants
                // and hide an excess.
                if (Refused(limits, "writes", keys[k]) == null) Interlocked.Increment(ref granted[k]);
            }
        })));
        Assert.All(granted, g => Assert.Equal(50, g));
    }

    [Fact]
    public void Ended_windows_are_swept_out_and_an_open_one_keeps_its_count()
    {
        var clock = new ManualTime(Start);
        using var limits = new AttemptLimits(new Dictionary<string, AttemptLimit> { ["short"] = new(2, 10), ["long"] = new(2, 100) }, clock);
        for (int i = 0; i < 100; i++) limits.Take("short", "addr:" + i);
        limits.Take("long", "user:ann");
        limits.Take("long", "user:ann");
        Assert.Equal(101, limits.TrackedKeys);

        // 11 seconds end the 10-second windows but not the 100-second one. The sweep shows after
        // the next Take: 101 tracked keys drop to 2.
        clock.Advance(TimeSpan.FromSeconds(11));
        limits.Take("short", "addr:new");
        Assert.Equal(2, limits.TrackedKeys); // ann's open window and the new one
        Assert.NotNull(Refused(limits, "long", "user:ann"));
        Assert.Null(Refused(limits, "short", "addr:0")); // a swept key starts a fresh window
    }
}
