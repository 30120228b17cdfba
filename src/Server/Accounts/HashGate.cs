using System.Threading.RateLimiting;

namespace Glintwhistle.Server.Accounts;

/// <summary>
/// Password hashing costs memory (Argon2id holds its whole cost, 19 MiB by default, while it runs)
/// and a core. At most <c>concurrent</c> hashes run at once and at most <c>queue</c> wait their turn;
/// a request beyond that is refused at once with 503 and a Retry-After, so a flood of password
/// requests queues in a fixed amount of memory instead of growing it.
/// </summary>
public sealed class HashGate(int concurrent, int queue) : IDisposable
{
    readonly ConcurrencyLimiter limiter = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = concurrent,
        QueueLimit = queue,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
    });

    public async Task<T> RunAsync<T>(Func<T> hash, CancellationToken cancel = default)
    {
        using var lease = await limiter.AcquireAsync(1, cancel);
        if (!lease.IsAcquired) throw new AuthException(503, "the server is busy checking passwords; try again in a moment", "server-busy") { RetryAfterSeconds = 1 };
        return hash();
    }

    /// <summary>
    /// A hash holds a thread pool thread while it runs (the hasher's own work goes to the pool), and
    /// the pool starts with about one thread per core, adding more only slowly: on a small node the
    /// hashes of a password flood would take every thread and leave other requests, the health checks
    /// included, waiting behind them for hundreds of milliseconds. So the pool keeps enough threads
    /// for every hash the gate lets run and a few more for everything else; it is only ever raised.
    /// </summary>
    public static void LeaveThreadsForRequests(int concurrent)
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = concurrent + Math.Max(4, Environment.ProcessorCount);
        if (workers < wanted) ThreadPool.SetMinThreads(wanted, io);
    }

    /// <summary>Hashes running and waiting now.</summary>
    public (long Running, long Waiting) Load
    {
        get
        {
            var s = limiter.GetStatistics();
            return s == null ? (0, 0) : (concurrent - s.CurrentAvailablePermits, s.CurrentQueuedCount);
        }
    }

    /// <summary>Takes a turn without hashing, if one is free (for holding the gate shut).</summary>
    internal RateLimitLease TryHold() => limiter.AttemptAcquire(1);

    public void Dispose() => limiter.Dispose();
}
