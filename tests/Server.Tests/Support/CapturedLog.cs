/*
 * Catches the log entries of one category in memory for a test to read. AddTo registers the
 * provider and lets the category through from Information up; CreateLogger gives that category a
 * Sink, which adds to Entries, and any other name a logger that drops everything.
 */
using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;

namespace Glintwhistle.Server.Tests.Support;

/// <summary>Keeps what a server node logs under one category: the message and each structured field.</summary>
public sealed class CapturedLog(string category) : ILoggerProvider
{
    public sealed record Entry(LogLevel Level, string Message, IReadOnlyDictionary<string, object?> Fields);

    public ConcurrentQueue<Entry> Entries { get; } = new();

    public void AddTo(ILoggingBuilder logging)
    {
        logging.AddProvider(this);
        logging.AddFilter<CapturedLog>(category, LogLevel.Information);
    }

    public ILogger CreateLogger(string name) => name == category ? new Sink(this) : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public void Dispose() { }

    sealed class Sink(CapturedLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A state that is not a list of named values gives an empty dictionary. A name used
            // twice in one message makes ToDictionary throw.
            var fields = state is IEnumerable<KeyValuePair<string, object?>> pairs ? pairs.ToDictionary(p => p.Key, p => p.Value) : new Dictionary<string, object?>();
            log.Entries.Enqueue(new Entry(level, formatter(state, exception), fields));
        }
    }
}
