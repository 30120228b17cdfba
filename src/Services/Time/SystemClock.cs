/*
 * Forwards both readings to the system's DateTime through one shared stateless instance.
 */
namespace Glintwhistle.Services;

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}
