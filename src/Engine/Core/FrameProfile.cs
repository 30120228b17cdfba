using System.Diagnostics;

namespace Glintwhistle.Engine;

/// <summary>
/// Where the loop's time goes, for the benchmarks: set <see cref="GameLoop.Profile"/> and every
/// phase of a frame, and every component's call within a phase, adds its elapsed time here under
/// its name. Off (null) it costs one null check per phase and call.
/// </summary>
public sealed class FrameProfile
{
    readonly Dictionary<(string phase, Type? type), (long ticks, long calls)> ticks = new();

    public void Add(string phase, Type? type, long elapsedTicks)
    {
        var key = (phase, type);
        var (t, n) = ticks.GetValueOrDefault(key);
        ticks[key] = (t + elapsedTicks, n + 1);
    }

    public void Clear() => ticks.Clear();

    /// <summary>The largest entries as "phase Type 12 ms/3400 calls": the whole phases, or the components' calls.</summary>
    public IEnumerable<string> Top(int count, bool phasesOnly)
        => ticks.Where(t => (t.Key.type == null) == phasesOnly)
            .OrderByDescending(t => t.Value.ticks).Take(count)
            .Select(t => $"{t.Key.phase}{(t.Key.type != null ? " " + t.Key.type.Name : "")} {t.Value.ticks * 1000.0 / Stopwatch.Frequency:F0} ms/{t.Value.calls} calls");
}
