namespace Glintwhistle.Server.Tree;

/// <summary>
/// How many saves a node writes at once; the rest wait their turn here, before they read or build
/// anything. A save write reads the stored save, changes it and writes it back, holding its text
/// and tree between; with thousands of players autosaving, letting every one start at once left
/// thousands of those held while they queued for a database connection, so the collector kept
/// copying them and every request waited on it. Waiting here holds nothing, and the database
/// connections stay free for everything else.
/// </summary>
public sealed class SaveWriteGate(int maxAtOnce) : IDisposable
{
    readonly SemaphoreSlim turns = new(maxAtOnce, maxAtOnce);
    long running, waiting, peak;

    public int MaxAtOnce { get; } = maxAtOnce;
    /// <summary>The most save writes that ran at once since the node started.</summary>
    public long Peak => Interlocked.Read(ref peak);
    /// <summary>Save writes running and waiting for a turn now.</summary>
    public (long Running, long Waiting) Load => (Interlocked.Read(ref running), Interlocked.Read(ref waiting));

    /// <summary>Runs <paramref name="write"/> in its turn; a request that ends while it waits gives up its place.</summary>
    public async Task<T> RunAsync<T>(Func<Task<T>> write, CancellationToken cancel)
    {
        Interlocked.Increment(ref waiting);
        try { await turns.WaitAsync(cancel); }
        finally { Interlocked.Decrement(ref waiting); }
        try
        {
            long now = Interlocked.Increment(ref running);
            for (long seen = Interlocked.Read(ref peak); now > seen && Interlocked.CompareExchange(ref peak, now, seen) != seen; seen = Interlocked.Read(ref peak)) { }
            return await write();
        }
        finally
        {
            Interlocked.Decrement(ref running);
            turns.Release();
        }
    }

    public void Dispose() => turns.Dispose();
}
