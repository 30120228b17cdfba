namespace Glintwhistle.Server.Push;

/// <summary>What one node's push connections may hold; see <see cref="SubscriptionHub"/>.</summary>
public sealed record PushLimits(int MaxConnections, TimeSpan SignInDeadline, TimeSpan SendTimeout, int QueuedMessages = 16,
    int MaxMessageBytes = 256 * 1024, int SubscriptionsPerConnection = 1000);
