/*
 * Loads one generated contest into an in-process index and reports load time and heap growth, then
 * times single lookups and updates through Measure. When Redis is configured, the same rows are
 * loaded there and standings are timed one awaited call at a time. The in-process updates come
 * after the in-process lookups and do not change the rows that Redis receives.
 */
using Glintwhistle.Server.Leaderboards;
using Glintwhistle.Server.Storage;
using StackExchange.Redis;
using System.Diagnostics;
using System.Globalization;

namespace Glintwhistle.ServerBench;

/// <summary>Rank lookups on one contest with a million entries: the in-process tree, and Redis when given.</summary>
public static class RankBench
{
    public static async Task RunAsync(BenchOptions o)
    {
        int entries = o.Int("entries", 1_000_000), lookups = o.Int("lookups", 1_000_000);
        Console.WriteLine($"ranks: {entries} entries, {lookups} lookups; {Machine.Load()}");
        var random = new Random(1);
        // The list is built here once: a lazy sequence would draw new random numbers on each pass,
        // giving Redis other rows, and would put their creation inside the timed load. With a
        // million entries, each of the 100,000 possible third values occurs about ten times.
        var rows = Enumerable.Range(0, entries).Select(i => new ScoreRow("big", "u" + i, random.Next(100_000), 1_000 + random.Next(1_000_000))).ToList();

        // Both readings force a collection first, and the rows exist before the first one, so the
        // difference leaves them out.
        long heapBefore = GC.GetTotalMemory(true);
        var local = new InProcessLeaderboardIndex();
        long t0 = Stopwatch.GetTimestamp();
        await local.LoadAsync(rows);
        double load = Machine.Seconds(t0);
        long heap = GC.GetTotalMemory(true) - heapBefore;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "in-process: loaded in {0:F2} s, {1:F0} bytes per entry", load, heap / (double)entries));
        Console.WriteLine("in-process standing: " + Measure(lookups, i => local.Standing("big", "u" + random.Next(entries))));
        // The lookups above also pay for a random draw and a new string inside the timed call;
        // this array removes that cost. Its length is a power of two, so i & 4095 wraps around:
        // 4095 stays 4095 and 4096 becomes 0.
        var ids = Enumerable.Range(0, 4096).Select(_ => "u" + random.Next(entries)).ToArray();
        Console.WriteLine("in-process standing (ids made beforehand): " + Measure(lookups, i => local.Standing("big", ids[i & 4095])));
        Console.WriteLine("in-process score update: " + Measure(Math.Min(lookups, 200_000), i => local.UpsertAsync(new ScoreRow("big", ids[i & 4095], random.Next(100_000), 2_000_000 + i))));

        if (o.Redis is string config)
        {
            await using var redis = await ConnectionMultiplexer.ConnectAsync(config);
            var prefix = "gwbench:" + Guid.NewGuid().ToString("N")[..8] + ":";
            var shared = new RedisLeaderboardIndex(redis, prefix);
            t0 = Stopwatch.GetTimestamp();
            await shared.LoadAsync(rows);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "redis: loaded in {0:F1} s", Machine.Seconds(t0)));
            var lat = new Latencies();
            for (int i = 0; i < Math.Min(lookups, 100_000); i++)
            {
                long s = Stopwatch.GetTimestamp();
                await shared.StandingAsync("big", ids[i & 4095]);
                lat.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
            }
            Console.WriteLine("redis standing (one round trip on loopback): " + lat.Summary());
            var db = redis.GetDatabase();
            // Removes this run's keys by name, so "big" here has to follow the contest name used
            // in the rows.
            await db.KeyDeleteAsync(new RedisKey[] { prefix + "board:big", prefix + "members:big" });
        }
    }

    static string Measure(int n, Action<int> work)
    {
        // The warm-up really performs the work, so updates made in it stay in the index, and the
        // timed loop starts again from 0.
        for (int i = 0; i < Math.Min(n, 10_000); i++) work(i); // warm up
        var us = new double[n];
        for (int i = 0; i < n; i++)
        {
            long s = Stopwatch.GetTimestamp();
            work(i);
            us[i] = Stopwatch.GetElapsedTime(s).TotalMicroseconds;
        }
        // Sorting turns percentiles into plain indexes: for n = 1,000,000, p99 is element 990,000
        // and p99.9 is element 999,000. At least one sample is needed, since Average throws on an
        // empty array.
        Array.Sort(us);
        return string.Format(CultureInfo.InvariantCulture, "n={0} mean={1:F2} µs p50={2:F2} µs p99={3:F2} µs p99.9={4:F2} µs max={5:F0} µs",
            n, us.Average(), us[n / 2], us[(int)(n * 0.99)], us[(int)(n * 0.999)], us[^1]);
    }
}
