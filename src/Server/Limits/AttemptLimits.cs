using Glintwhistle.Server.Accounts;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;

namespace Glintwhistle.Server.Limits;

/// <summary>How many attempts one key may make in a window.</summary>
public sealed class AttemptLimit
{
    public int Permits { get; set; }
    public double WindowSeconds { get; set; }

    public AttemptLimit() { }
    public AttemptLimit(int permits, double windowSeconds) { Permits = permits; WindowSeconds = windowSeconds; }

    public override string ToString() => $"{Permits} per {WindowSeconds} s";
}

/// <summary>
/// Counts attempts per purpose and per key (an account, or a source address) in fixed windows of
/// System.Threading.RateLimiting, so one purpose or one key never uses up another's allowance:
/// thirty wrong operator keys do not lock players out of signing in. An attempt over the limit
/// is refused with 429 and a Retry-After.
/// </summary>
public sealed class AttemptLimits : IDisposable
{
    readonly IReadOnlyDictionary<string, AttemptLimit> rules;
    readonly PartitionedRateLimiter<(string Purpose, string Key)> limiter;

    public AttemptLimits(IReadOnlyDictionary<string, AttemptLimit> rules)
    {
        this.rules = rules;
        limiter = PartitionedRateLimiter.Create<(string Purpose, string Key), (string, string)>(k => RateLimitPartition.GetFixedWindowLimiter(k, key =>
        {
            var rule = rules[key.Item1];
            return new FixedWindowRateLimiterOptions { PermitLimit = rule.Permits, Window = TimeSpan.FromSeconds(rule.WindowSeconds), QueueLimit = 0, AutoReplenishment = true };
        }));
    }

    /// <summary>Takes one attempt from <paramref name="key"/>'s allowance under <paramref name="purpose"/>, or throws 429.</summary>
    public void Take(string purpose, string key)
    {
        if (!rules.TryGetValue(purpose, out var rule)) throw new ArgumentException($"no limit is set for '{purpose}'", nameof(purpose));
        using var lease = limiter.AttemptAcquire((purpose, key));
        if (lease.IsAcquired) return;
        int wait = Math.Max(1, lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? (int)Math.Ceiling(after.TotalSeconds) : (int)rule.WindowSeconds);
        throw new AuthException(429, $"too many attempts ({purpose}: {rule}); wait {wait} s", "too-many-requests") { RetryAfterSeconds = wait };
    }

    /// <summary>The key of a source address: IPv4 as it is, IPv6 by its /64 (one subscriber's network hands out many addresses).</summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address == null) return "addr:?";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return "addr:" + address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return "addr:" + new IPAddress(bytes) + "/64";
    }

    public static string AccountKey(string userId) => "user:" + userId;

    public void Dispose() => limiter.Dispose();
}
