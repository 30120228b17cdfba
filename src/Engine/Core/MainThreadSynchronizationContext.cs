using System.Collections.Concurrent;

namespace Glintwhistle.Engine;

/// <summary>
/// Task continuations posted here run on the main thread when the game loop pumps the queue,
/// once per frame, so asynchronous database and sign-in work hands its results back to game code
/// without locks.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> queue = new();
    readonly int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Told when a callback threw (the loop that pumps this queue logs and reports it).</summary>
    internal Action<string, Exception>? Failed;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        queue.Enqueue((s => { try { d(s); } catch (Exception e) { error = e; } finally { done.Set(); } }, state));
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next pump.</summary>
    public int Pump()
    {
        int n = queue.Count, ran = 0;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (ran < n && queue.TryDequeue(out var item))
            {
                ran++;
                try { item.cb(item.state); }
                catch (Exception e)
                {
                    if (Failed != null) Failed("main-thread callback", e);
                    else Log.Error($"main-thread callback failed: {e}");
                }
            }
        }
        finally { SetSynchronizationContext(previous); }
        return ran;
    }
}
