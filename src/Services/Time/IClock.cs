namespace Glintwhistle.Services;

/// <summary>The device clock, replaceable so tests run on a fixed time.</summary>
public interface IClock
{
    /// <summary>Device local time.</summary>
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
