/*
 * Holds an editable contest definition, checks it, and converts it to and from its stored form.
 * ContestBook calls Validate before writing, then stores ToData together with the reward tiers;
 * FromSnapshot reverses this by running the stored data through Contest's own parsing.
 * FromSnapshot does not call Validate, so a definition that was read back may still break the
 * rules. The moments are treated as UTC throughout, and callers must supply them that way.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Planet;
using Glintwhistle.Services.Database;
using System.Globalization;

namespace Glintwhistle.Game.Online;

/// <summary>
/// A contest as the operators write it under events/cid: its key, display name, event city, the
/// four moments (UTC) and its reward tiers. <see cref="Validate"/> holds it to what the game can run.
/// </summary>
public sealed class ContestDefinition
{
    /// <summary>
    /// Also caps the player names that ContestBook accepts in a scores file.
    /// </summary>
    public const int MaxNameLength = 40;
    public const int MaxTiers = EventRewardUI.MaxRows;
    /// <summary>How the moments are written: ISO 8601 in UTC, which the game reads back in any regional setting.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public string id = "";
    public string name = "";
    public int cityId;
    public DateTime appearTime, startTime, finishTime, disappearTime;
    public List<ContestReward> rewards = new();

    /// <summary>Throws <see cref="ContestDefinitionException"/> for the first field the game could not run.</summary>
    public void Validate(CitiesDatabase catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!DatabasePath.IsValidKey(id)) throw new ContestDefinitionException("id", $"'{id}' is not a database key (empty, or holds one of . # $ [ ] / or a control character)");
        if (string.IsNullOrWhiteSpace(name)) throw new ContestDefinitionException("name", "is empty");
        if (name.Length > MaxNameLength) throw new ContestDefinitionException("name", $"is {name.Length} characters; the plate and dialog hold {MaxNameLength}");
        // cityId is an index into eventCities, so with 3 cities the valid values are 0 to 2.
        if (cityId < 0 || cityId >= catalogue.eventCities.Count)
            throw new ContestDefinitionException("city", $"{cityId} is not an event city; the catalogue has {catalogue.eventCities.Count} ({string.Join(", ", catalogue.eventCities.Select(c => $"{c.id} {c.sceneName}"))})");
        // Start may equal appear, which leaves the Appeared phase empty. The next two checks are
        // strict, so the Started and Finished phases always have some length.
        if (startTime < appearTime) throw new ContestDefinitionException("start", $"{Format(startTime)} is before the appear time {Format(appearTime)}");
        if (finishTime <= startTime) throw new ContestDefinitionException("finish", $"{Format(finishTime)} is not after the start {Format(startTime)}");
        if (disappearTime <= finishTime) throw new ContestDefinitionException("disappear", $"{Format(disappearTime)} is not after the finish {Format(finishTime)}; players need time to collect");
        if (rewards.Count == 0) throw new ContestDefinitionException("tiers", "a contest needs at least one reward tier");
        if (rewards.Count > MaxTiers) throw new ContestDefinitionException("tiers", $"{rewards.Count} tiers; the event dialog shows {MaxTiers}");
        for (int i = 0; i < rewards.Count; i++)
        {
            var tier = rewards[i];
            string at = $"tiers[{i}]";
            if (tier.percentage is < 1 or > 100) throw new ContestDefinitionException(at + ".percentage", $"{tier.percentage} is not between 1 and 100");
            // Tiers must already be in strictly rising order, as nothing is sorted here: 10, 25,
            // 100 passes, while 10, 10 is refused at tiers[1].percentage.
            if (i > 0 && tier.percentage <= rewards[i - 1].percentage)
                throw new ContestDefinitionException(at + ".percentage", $"{tier.percentage} does not increase on the tier before ({rewards[i - 1].percentage})");
            if (tier.goldAmount < 0) throw new ContestDefinitionException(at + ".gold", $"{tier.goldAmount} is negative");
            if (tier.tockenAmount < 0) throw new ContestDefinitionException(at + ".tokens", $"{tier.tockenAmount} is negative");
            if (tier.goldAmount == 0 && tier.tockenAmount == 0) throw new ContestDefinitionException(at, "pays neither gold nor ad tokens");
        }
    }

    /// <summary>
    /// SpecifyKind relabels the time without shifting it, so a local 14:00 would be written as
    /// 14:00Z. Fractions of a second are dropped: 12:00:00.9 becomes 12:00:00Z.
    /// </summary>
    public static string Format(DateTime time) => DateTime.SpecifyKind(time, DateTimeKind.Utc).ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The phase the game would show at <paramref name="now"/>.</summary>
    public Contest.State StateAt(DateTime now)
    {
        // Must keep the same order and bounds as Contest.CalculateTime. Each phase includes its
        // first moment and excludes its last: with a finish at 13:00, 12:59:59 is Started and
        // 13:00:00 is Finished.
        if (now < appearTime) return Contest.State.DidNotAppeare;
        if (now < startTime) return Contest.State.Appeared;
        if (now < finishTime) return Contest.State.Started;
        if (now < disappearTime) return Contest.State.Finished;
        return Contest.State.Ended;
    }

    public ContestData ToData() => new()
    {
        name = name,
        cityId = cityId,
        appearTime = Format(appearTime),
        startTime = Format(startTime),
        finishTime = Format(finishTime),
        disappearTime = Format(disappearTime),
    };

    /// <summary>Reads events/cid back the way the game does; throws when it could not.</summary>
    public static ContestDefinition FromSnapshot(DataSnapshot child)
    {
        // Used only as a parser: Init is never called on it, so it starts no ticking.
        var contest = new Contest(child.Key ?? "");
        var data = child.Child("data");
        // Checked before the raw JSON is read. ContestBook.List catches this and shows the message
        // as the entry's problem, whereas Find lets it through.
        if (!data.Exists) throw new InvalidDataException("it has no data");
        contest.SetData(JsonFields.FromJson<ContestData>(data.GetRawJsonValue()!));
        // Sorts the tiers by percentage, so their order does not depend on their keys in the
        // database.
        contest.InitRewards(child.Child("rewards"));
        return new ContestDefinition
        {
            id = contest.id,
            name = contest.name,
            cityId = contest.cityId,
            appearTime = contest.appearTime,
            startTime = contest.startTime,
            finishTime = contest.finishTime,
            disappearTime = contest.disappearTime,
            rewards = contest.rewards,
        };
    }
}
