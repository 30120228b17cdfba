using System.Collections.Concurrent;

namespace Glintwhistle.Server.Tree;

/// <summary>
/// How many saves a node writes at once; the rest wait their turn here, before they read or build
/// anything. A save write reads the stored save, changes it and writes it back, holding its text
/// and tree between; with thousands of players autosaving, letting every one start at once left
/// thousands of those held while they queued for a database connection, so the collector kept
/// copying them and every request waited on it. Waiting here holds nothing, and the database
/// connections stay free for everything else.
/// Every save on the node passes here, so the gate takes no lock: one count of the writes running
/// and waiting, and a queue of the waiting, both changed atomically.
/// </summary>
public sealed class SaveWriteGate(int maxAtOnce) : IDisposable
{
    readonly ConcurrentQueue<TaskCompletionSource> queue = new();
    // Writes running plus writes waiting, including waiters that gave up and are not yet taken off the queue.
    long admitted;
    long running, waiting, peak;

    public int MaxAtOnce { get; } = maxAtOnce > 0 ? maxAtOnce : throw new ArgumentOutOfRangeException(nameof(maxAtOnce), maxAtOnce, "at least one save must be written at a time");
    /// <summary>The most save writes that ran at once since the node started.</summary>
    public long Peak => Interlocked.Read(ref peak);
    /// <summary>Save writes running and waiting for a turn now.</summary>
    public (long Running, long Waiting) Load => (Interlocked.Read(ref running), Interlocked.Read(ref waiting));

    /// <summary>Runs <paramref name="write"/> in its turn; a request that ends while it waits gives up its place.</summary>
    public async Task<T> RunAsync<T>(Func<Task<T>> write, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        if (Interlocked.Increment(ref admitted) > MaxAtOnce)
        {
            var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Interlocked.Increment(ref waiting);
            queue.Enqueue(turn);
            try
            {
                // A waiter that gives up stays counted until a finishing write takes it off the queue and passes the turn on.
                await using (cancel.Register(static t => ((TaskCompletionSource)t!).TrySetCanceled(), turn)) await turn.Task;
            }
            finally { Interlocked.Decrement(ref waiting); }
        }
        try
        {
            long now = Interlocked.Increment(ref running);
            for (long seen = Interlocked.Read(ref peak); now > seen && Interlocked.CompareExchange(ref peak, now, seen) != seen; seen = Interlocked.Read(ref peak)) { }
            return await write();
        }
        finally
        {
            Interlocked.Decrement(ref running);
            PassTurn();
        }
    }

    /// <summary>Hands the finished write's turn to the longest waiting write still there, or frees it.</summary>
    void PassTurn()
    {
        while (Interlocked.Decrement(ref admitted) >= MaxAtOnce)
        {
            // Someone is counted as waiting: they may be between counting themselves and joining the queue.
            TaskCompletionSource? next;
            var spin = new SpinWait();
            while (!queue.TryDequeue(out next)) spin.SpinOnce();
            // The finished write's place in the count becomes the waiter's; one that gave up leaves the count too, and the next is tried.
            if (next.TrySetResult()) return;
        }
    }

    public void Dispose() => queue.Clear();
}
