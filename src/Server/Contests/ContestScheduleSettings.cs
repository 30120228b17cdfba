namespace Glintwhistle.Server.Contests;

/// <summary>
/// One recurring contest, under GameServer:ContestSchedules: when each one starts (a cron
/// expression in UTC, five fields, or six with seconds first), where, for how long, how long
/// players keep to collect, how long before the start it shows on the map, and what it pays.
/// Each contest's id is <see cref="Key"/> followed by its start, so it is never handed out twice.
/// </summary>
public sealed class ContestScheduleSettings
{
    /// <summary>Names the schedule and starts each of its contests' ids: lower-case letters, digits and '-'.</summary>
    public string Key { get; set; } = "";
    /// <summary>The contest's name as players see it.</summary>
    public string Name { get; set; } = "";
    public string Cron { get; set; } = "";
    /// <summary>The event city, by its number in the cities catalogue's event cities.</summary>
    public int CityId { get; set; }
    public double LengthHours { get; set; } = 72;
    public double CollectHours { get; set; } = 48;
    public double AnnounceHours { get; set; } = 24;
    public List<ContestTierSettings> Tiers { get; set; } = new();
}
