namespace Glintwhistle.Services;

/// <summary>A clock that only moves when told to; local time is UTC plus a fixed zone offset.</summary>
public sealed class ManualClock : IClock
{
    public DateTime UtcNow { get; set; }
    public TimeSpan ZoneOffset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + ZoneOffset, DateTimeKind.Local);

    public ManualClock(DateTime utcNow, TimeSpan zoneOffset = default)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        ZoneOffset = zoneOffset;
    }

    public void Advance(TimeSpan by) => UtcNow += by;
}
