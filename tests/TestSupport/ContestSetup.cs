using Glintwhistle.Game.Online;

namespace Glintwhistle.TestSupport;

/// <summary>Writes contests and entries into an <see cref="OnlineFixture"/>'s database the way an operator and other players would.</summary>
public static class ContestSetup
{
    /// <summary>A contest whose moments lie at the given offsets from the fixture's UTC now, with tiers of 10, 30 and 100 percent.</summary>
    public static void Define(OnlineFixture fx, string id, int cityId, TimeSpan appear, TimeSpan start, TimeSpan finish, TimeSpan disappear, string name = "Spring Rally")
    {
        var now = fx.Clock.UtcNow;
        var contest = new ContestDefinition
        {
            id = id,
            name = name,
            cityId = cityId,
            appearTime = now + appear,
            startTime = now + start,
            finishTime = now + finish,
            disappearTime = now + disappear,
            rewards = Tiers(),
        };
        var data = Engine.JsonFields.ToJson(contest.ToData());
        var rewards = string.Join(",", contest.rewards.Select((r, i) => $"\"t{i}\":{Engine.JsonFields.ToJson(r)}"));
        fx.Write($"events/{id}", $"{{\"data\":{data},\"rewards\":{{{rewards}}}}}");
    }

    public static List<ContestReward> Tiers() =>
    [
        new() { id = 0, percentage = 10, goldAmount = 500, tockenAmount = 5 },
        new() { id = 1, percentage = 30, goldAmount = 200, tockenAmount = 2 },
        new() { id = 2, percentage = 100, goldAmount = 50, tockenAmount = 0 },
    ];

    /// <summary>An entry under events_data; the signed-in player's when <paramref name="uid"/> is null.</summary>
    public static void Entry(OnlineFixture fx, string contestId, double score, string? uid = null, bool gotReward = false)
        => fx.Write($"events_data/{contestId}/{uid ?? fx.Uid}", $"{{\"score\":{score.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"gotReward\":{(gotReward ? "true" : "false")}}}");

    /// <summary>Other players with falling scores from <paramref name="top"/>, named "Rival 1" and so on.</summary>
    public static void Rivals(OnlineFixture fx, string contestId, int count, double top, double step)
    {
        for (int i = 0; i < count; i++)
        {
            Entry(fx, contestId, top - i * step, "rival" + (i + 1));
            fx.WriteValue($"users/rival{i + 1}/name", "Rival " + (i + 1));
        }
    }
}
