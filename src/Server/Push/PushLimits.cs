namespace Glintwhistle.Server.Push;

/// <summary>
/// What one node's push connections may hold; see <see cref="SubscriptionHub"/>. A client's messages
/// are small (a token, a path), so one connection holds at most <c>QueuedMessages</c> of at most
/// <c>MaxMessageBytes</c> waiting: 128 KB by default, whatever the client sends.
/// </summary>
public sealed record PushLimits(int MaxConnections, int MaxConnectionsPerAddress, TimeSpan SignInDeadline, TimeSpan SendTimeout, int QueuedMessages = 8,
    int MaxMessageBytes = 16 * 1024, int SubscriptionsPerConnection = 1000);
