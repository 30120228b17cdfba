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
    /// <summary>A sign-in (refresh token family) was closed: its access tokens stop working.</summary>
    public event Action<string>? SessionRevoked;

    public ChangeFeed(IConnectionMultiplexer? redis = null, string keyPrefix = "glintwhistle:")
    {
        changes = RedisChannel.Literal(keyPrefix + "changes");
        revoked = RedisChannel.Literal(keyPrefix + "revoked");
        sessions = RedisChannel.Literal(keyPrefix + "sessions");
        if (redis == null) return;
        bus = redis.GetSubscriber();
        bus.Subscribe(changes, (_, message) => { if (FromOther(message, out var path)) Changed?.Invoke(path); });
        bus.Subscribe(revoked, (_, message) => { if (FromOther(message, out var uid)) UserRevoked?.Invoke(uid); });
        bus.Subscribe(sessions, (_, message) => { if (FromOther(message, out var sid)) SessionRevoked?.Invoke(sid); });
    }

    public bool IsShared => bus != null;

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
        bus?.Publish(changes, nodeId + "|" + path, CommandFlags.FireAndForget);
    }

    public void PublishRevoked(string userId)
    {
        UserRevoked?.Invoke(userId);
        bus?.Publish(revoked, nodeId + "|" + userId, CommandFlags.FireAndForget);
    }

    public void PublishSessionRevoked(string sessionId)
    {
        SessionRevoked?.Invoke(sessionId);
        bus?.Publish(sessions, nodeId + "|" + sessionId, CommandFlags.FireAndForget);
    }

    public ValueTask DisposeAsync()
    {
        bus?.UnsubscribeAll();
        return ValueTask.CompletedTask;
    }
}
