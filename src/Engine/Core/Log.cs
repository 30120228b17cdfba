/*
 * Fans each log line out to a shared list of sinks, which starts with one that prints to the
 * console. The level methods all go through Write, which copies the list under a lock and then
 * calls the sinks in the order they were added. MemoryLogSink joins that list when constructed and
 * keeps collecting until it is disposed.
 */
namespace Glintwhistle.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log. Lines carry the bracketed tag of their module, written by the caller
/// ("[Firebase] ..."). Sinks receive every line; tests add a <see cref="MemoryLogSink"/>.
/// </summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new() { new ConsoleLogSink() };
    static readonly object gate = new();

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] targets;
        // Sinks run outside the lock, on a copy, so one may log or change the sink list without
        // breaking this loop; a sink removed meanwhile can still get this line.
        lock (gate) targets = sinks.ToArray();
        foreach (var s in targets) s.Write(level, message);
    }

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    sealed class ConsoleLogSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // Filters the console only: at Warning, Info lines are dropped here yet still reach
            // the other sinks.
            if (level < MinimumConsoleLevel) return;
            var w = level == LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToUpperInvariant()}: {message}");
        }
    }
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps log lines in memory so tests can check what was said.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    readonly List<(LogLevel level, string text)> lines = new();
    public MemoryLogSink() => Log.AddSink(this);
    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
    /// <summary>
    /// Returns a copy, so a test can go through it while other threads log.
    /// </summary>
    public IReadOnlyList<(LogLevel level, string text)> Lines { get { lock (lines) return lines.ToArray(); } }
    public bool Contains(string fragment) => Lines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.RemoveSink(this);
}
