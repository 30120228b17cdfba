using StackExchange.Redis;

namespace Glintwhistle.Server.Push;

/// <summary>
/// Tells this node's subscriptions which part of the tree changed, and which accounts were signed
/// out everywhere. With Redis the news goes to every node through publish/subscribe; each node
/// drops its own messages, which it already delivered.
/// </summary>
public sealed class ChangeFeed : IAsyncDisposable
{
    readonly ISubscriber? bus;
    readonly RedisChannel changes, revoked, sessions;
    readonly string nodeId = Guid.NewGuid().ToString("N");

    /// <summary>The path of a document or of a replaced subtree.</summary>
    public event Action<string>? Changed;
    public event Action<string>? UserRevoked;
    /// <summary>
    /// The connection to Redis came back: changes made on other nodes meanwhile were not heard, so
    /// whatever this node derives from them (pushed values) must be read again.
    /// </summary>
    public event Action? Reconnected;
    /// <summary>A sign-in (refresh token family) was closed: its access tokens stop working.</summary>
    public event Action<string>? SessionRevoked;

    public ChangeFeed(IConnectionMultiplexer? redis = null, string keyPrefix = "glintwhistle:")
    {
        changes = RedisChannel.Literal(keyPrefix + "changes");
        revoked = RedisChannel.Literal(keyPrefix + "revoked");
        sessions = RedisChannel.Literal(keyPrefix + "sessions");
        if (redis == null) return;
        bus = redis.GetSubscriber();
        redis.ConnectionRestored += (_, e) => { if (e.ConnectionType == ConnectionType.Subscription) Reconnected?.Invoke(); };
        // Registered even when Redis is away at start; the connection subscribes again whenever it comes back.
        _ = Subscribe(changes, path => Changed?.Invoke(path));
        _ = Subscribe(revoked, uid => UserRevoked?.Invoke(uid));
        _ = Subscribe(sessions, sid => SessionRevoked?.Invoke(sid));
    }

    public bool IsShared => bus != null;

    async Task Subscribe(RedisChannel channel, Action<string> handle)
    {
        try { await bus!.SubscribeAsync(channel, (_, message) => { if (FromOther(message, out var body)) handle(body); }); }
        catch (RedisException) { }
    }

    bool FromOther(RedisValue message, out string body)
    {
        var text = (string?)message ?? "";
        int sep = text.IndexOf('|');
        body = sep < 0 ? "" : text[(sep + 1)..];
        return sep > 0 && !text.AsSpan(0, sep).SequenceEqual(nodeId);
    }

    public void PublishChange(string path)
    {
        Changed?.Invoke(path);
        Publish(changes, path);
    }

    public void PublishRevoked(string userId)
    {
        UserRevoked?.Invoke(userId);
        Publish(revoked, userId);
    }

    public void PublishSessionRevoked(string sessionId)
    {
        SessionRevoked?.Invoke(sessionId);
        Publish(sessions, sessionId);
    }

    /// <summary>Tells the other nodes; with Redis away they miss it (each node rechecks sign-ins every half minute).</summary>
    void Publish(RedisChannel channel, string body)
    {
        try { bus?.Publish(channel, nodeId + "|" + body, CommandFlags.FireAndForget); }
        catch (RedisException) { }
    }

    public ValueTask DisposeAsync()
    {
        bus?.UnsubscribeAll();
        return ValueTask.CompletedTask;
    }
}
