using Cronos;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Contests;

/// <summary>A schedule from the settings, checked and ready to say which contests are due when.</summary>
public sealed class ScheduledContest
{
    /// <summary>The most tiers a contest shows (the event dialog's rows).</summary>
    public const int MaxTiers = 5;
    /// <summary>The most characters of a contest's name the plate and dialog hold.</summary>
    public const int MaxNameLength = 40;

    public string Key { get; }
    public string Name { get; }
    public int CityId { get; }
    public TimeSpan Length { get; }
    public TimeSpan Collect { get; }
    public TimeSpan Announce { get; }
    public IReadOnlyList<ContestTierSettings> Tiers { get; }
    readonly CronExpression cron;

    ScheduledContest(ContestScheduleSettings s, CronExpression cron)
    {
        Key = s.Key;
        Name = string.IsNullOrWhiteSpace(s.Name) ? s.Key : s.Name;
        CityId = s.CityId;
        Length = TimeSpan.FromHours(s.LengthHours);
        Collect = TimeSpan.FromHours(s.CollectHours);
        Announce = TimeSpan.FromHours(s.AnnounceHours);
        Tiers = s.Tiers.ToList();
        this.cron = cron;
    }

    /// <summary>The schedule, or the problems with it, each naming the setting (<paramref name="at"/> is where it sits).</summary>
    public static ScheduledContest? Read(ContestScheduleSettings s, string at, int eventCities, List<string> problems)
    {
        int before = problems.Count;
        void Need(bool ok, string problem) { if (!ok) problems.Add($"{at}: {problem}"); }
        Need(s.Key.Length is > 0 and <= 24 && s.Key.All(ch => ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'), $"Key '{s.Key}' is not 1 to 24 lower-case letters, digits and '-'");
        Need((string.IsNullOrWhiteSpace(s.Name) ? s.Key : s.Name).Length <= MaxNameLength && !s.Name.Any(char.IsControl), $"Name is longer than {MaxNameLength} characters or holds a control character");
        Need(s.CityId >= 0 && s.CityId < eventCities, $"CityId {s.CityId} is not an event city; the catalogue has {eventCities}");
        Need(s.LengthHours > 0 && s.LengthHours <= 24 * 60, "LengthHours is not above 0 and at most 60 days");
        Need(s.CollectHours > 0 && s.CollectHours <= 24 * 60, "CollectHours is not above 0 and at most 60 days");
        Need(s.AnnounceHours >= 0 && s.AnnounceHours <= 24 * 60, "AnnounceHours is not between 0 and 60 days");
        Need(s.Tiers.Count is >= 1 and <= MaxTiers, $"has {s.Tiers.Count} tiers; a contest pays 1 to {MaxTiers}");
        for (int i = 0; i < s.Tiers.Count; i++)
        {
            var t = s.Tiers[i];
            Need(t.Percentage is >= 1 and <= 100 && (i == 0 || t.Percentage > s.Tiers[i - 1].Percentage), $"Tiers[{i}].Percentage {t.Percentage} is not between 1 and 100 and above the tier before");
            Need(t.Gold >= 0 && t.Tokens >= 0 && t.Gold + t.Tokens > 0, $"Tiers[{i}] pays a negative amount or nothing at all");
        }
        CronExpression? cron = null;
        try { cron = CronExpression.Parse(s.Cron, s.Cron.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 6 ? CronFormat.IncludeSeconds : CronFormat.Standard); }
        catch (CronFormatException e) { problems.Add($"{at}: Cron '{s.Cron}' is not a cron expression: {e.Message}"); }
        catch (ArgumentNullException) { problems.Add($"{at}: Cron is empty"); }
        return problems.Count == before && cron != null ? new ScheduledContest(s, cron) : null;
    }

    /// <summary>The id of the contest that starts at <paramref name="start"/>.</summary>
    public string IdAt(DateTimeOffset start) => Key + "-" + start.UtcDateTime.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The starts whose contests should exist at <paramref name="now"/>: announced already
    /// (<see cref="Announce"/> before the start) and not yet finished. A node that was down when
    /// one was due still makes it while it runs.
    /// </summary>
    public IEnumerable<DateTimeOffset> DueAt(DateTimeOffset now)
        => cron.GetOccurrences(now - Length, now + Announce, TimeZoneInfo.Utc, fromInclusive: false, toInclusive: true);

    /// <summary>The moment the next contest not yet due at <paramref name="now"/> becomes due (its announcement).</summary>
    public DateTimeOffset? NextDueAfter(DateTimeOffset now) => cron.GetNextOccurrence(now + Announce, TimeZoneInfo.Utc) is { } start ? start - Announce : null;

    /// <summary>The next start after <paramref name="now"/>, for telling players when the next contest comes.</summary>
    public DateTimeOffset? NextStartAfter(DateTimeOffset now) => cron.GetNextOccurrence(now, TimeZoneInfo.Utc);

    /// <summary>The events/ document of the contest starting at <paramref name="start"/>, as the game reads it.</summary>
    public JsonObject DefinitionAt(DateTimeOffset start)
    {
        var appear = start - Announce;
        var rewards = new JsonObject();
        for (int i = 0; i < Tiers.Count; i++)
            rewards["tier" + i] = new JsonObject { ["id"] = i, ["percentage"] = Tiers[i].Percentage, ["goldAmount"] = Tiers[i].Gold, ["tockenAmount"] = Tiers[i].Tokens };
        return new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["name"] = Name,
                ["cityId"] = CityId,
                ["appearTime"] = Format(appear),
                ["startTime"] = Format(start),
                ["finishTime"] = Format(start + Length),
                ["disappearTime"] = Format(start + Length + Collect),
            },
            ["rewards"] = rewards,
        };
    }

    static string Format(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
