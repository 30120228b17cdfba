/*
 * Holds what the benchmarks share: command-line options, a collector of latencies and readings of
 * the machine. Options stay strings until asked for, so a malformed number throws in Int or Double
 * and not in Parse. Latencies may be added from many threads; a report copies them under the lock
 * and sorts the copy, so it neither blocks writers for long nor reorders their list.
 */
using System.Diagnostics;
using System.Globalization;

namespace Glintwhistle.ServerBench;

public sealed class BenchOptions
{
    readonly Dictionary<string, string> values = new();

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        // Arguments are read in pairs: "--top 50" is stored as "50" under "top", and a repeated
        // name keeps its last value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--")) throw new ArgumentException($"expected --name value, found '{args[i]}'");
            o.values[args[i][2..]] = args[i + 1];
        }
        return o;
    }

    /// <summary>These options with one of them set to <paramref name="value"/>.</summary>
    public BenchOptions With(string name, string value)
    {
        // Works on a copy, so the caller can go on using the options it had, as BoardBench does
        // with its admin connection.
        var o = new BenchOptions();
        foreach (var (k, v) in values) o.values[k] = v;
        o.values[name] = value;
        return o;
    }

    public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;
    public int Int(string name, int fallback) => values.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
    public double Double(string name, double fallback) => values.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
    public string Storage => Get("storage") ?? "sqlite";
    /// <summary>
    /// The command line wins over the environment; null means neither names a server.
    /// </summary>
    public string? Postgres => Get("postgres") ?? Environment.GetEnvironmentVariable("GW_TEST_POSTGRES");
    public string? Redis => Get("redis") ?? Environment.GetEnvironmentVariable("GW_TEST_REDIS");
}

/// <summary>Latency figures of many samples.</summary>
public sealed class Latencies
{
    readonly List<double> ms = new();
    readonly object gate = new();

    public void Add(double milliseconds) { lock (gate) ms.Add(milliseconds); }
    public int Count { get { lock (gate) return ms.Count; } }

    /// <summary>p50 and p99 only.</summary>
    public string Brief()
    {
        double[] s;
        lock (gate) s = ms.ToArray();
        if (s.Length == 0) return "no samples";
        Array.Sort(s);
        // For 10 samples p50 is index 4, the lower of the middle two, and p99 is ceil(9.9) - 1 =
        // 9, the largest.
        return string.Format(CultureInfo.InvariantCulture, "p50 {0:F1} p99 {1:F1} ms", s[(s.Length - 1) / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(0.99 * s.Length) - 1)]);
    }

    public string Summary()
    {
        double[] s;
        lock (gate) s = ms.ToArray();
        if (s.Length == 0) return "no samples";
        Array.Sort(s);
        // Nearest rank, always a measured sample: of 1000, P(0.5) is index 499 and P(0.999) is
        // index 998.
        double P(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
        return string.Format(CultureInfo.InvariantCulture, "n={0} mean={1:F2} ms p50={2:F2} ms p99={3:F2} ms p99.9={4:F2} ms max={5:F2} ms",
            s.Length, s.Average(), P(0.5), P(0.99), P(0.999), s[^1]);
    }
}

public static class Machine
{
    public static string Load()
    {
        // The first three fields are the load averages over 1, 5 and 15 minutes. Where the file
        // does not exist, the exception is an IOException and only the core count is given.
        try { return "load average " + File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Aggregate((a, b) => a + " " + b) + $" on {Environment.ProcessorCount} cores"; }
        catch (IOException) { return $"{Environment.ProcessorCount} cores"; }
    }

    /// <summary>
    /// Takes a Stopwatch timestamp, not a DateTime's ticks.
    /// </summary>
    public static double Seconds(long from) => Stopwatch.GetElapsedTime(from).TotalSeconds;
}
