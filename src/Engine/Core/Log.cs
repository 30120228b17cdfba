namespace Glintwhistle.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The game's log. Lines carry the bracketed tag of their module, written by the caller
/// ("[Online] ..."). Every line goes to the console and to the sinks added by the code it was
/// written under: a sink belongs to the flow of work that added it (and the tasks that flow starts),
/// so a test's <see cref="MemoryLogSink"/> hears its own game and not one running beside it.
/// Every line is cleaned of e-mail addresses, tokens and passwords (<see cref="LogRedaction"/>)
/// before any sink hears it.
/// </summary>
public static class Log
{
    static readonly ConsoleLogSink console = new();
    // The sinks of this flow of work, an immutable array replaced on each change.
    static readonly AsyncLocal<ILogSink[]?> flowSinks = new();

    /// <summary>The least level the console shows; one setting for the process, as the console is one.</summary>
    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>A line only --verbose shows.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message = LogRedaction.Clean(message);
        console.Write(level, message);
        var targets = flowSinks.Value;
        if (targets == null) return;
        foreach (var s in targets) s.Write(level, message);
    }

    public static void AddSink(ILogSink sink) => flowSinks.Value = [.. flowSinks.Value ?? [], sink];
    public static void RemoveSink(ILogSink sink)
    {
        var now = flowSinks.Value;
        if (now == null) return;
        var left = now.Where(s => !ReferenceEquals(s, sink)).ToArray();
        flowSinks.Value = left.Length == 0 ? null : left;
    }

    sealed class ConsoleLogSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level < MinimumConsoleLevel) return;
            var w = level == LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine(level <= LogLevel.Info ? message : $"{level.ToString().ToUpperInvariant()}: {message}");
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
