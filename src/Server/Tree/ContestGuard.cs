using Glintwhistle.Server.Access;
using Glintwhistle.Server.Economy;
using Glintwhistle.Server.Storage;
using Glintwhistle.Services.Database;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tree;

/// <summary>
/// The server's word on contest entries: a player's score changes only while the contest runs, an
/// entry holds nothing but <c>score</c> and <c>gotReward</c>, and a reward is collected once,
/// after the finish, recorded under a unique (contest, player) key. A score is a finite number from
/// 0 (an entry starts there and earnings only grow) up to <paramref name="maxScore"/>, for operators too.
/// </summary>
public sealed class ContestGuard(IServerStore store, double maxScore, ContestScoreBound? bound = null)
{
    public sealed record Window(DateTime Start, DateTime Finish, int CityId);

    /// <summary>What a checked write leads to: the score row to upsert with it (or none).</summary>
    public sealed record Outcome(ScoreRow? Score, bool RecordsReward);

    public async Task<Window> WindowOfAsync(string contestId)
    {
        var doc = await store.GetDocumentAsync(AccessRules.Events + "/" + contestId);
        if (doc == null) throw new TreeException(404, $"there is no contest '{contestId}'");
        var data = JsonNode.Parse(doc.Json)?["data"] as JsonObject ?? throw TreeException.Conflict($"contest '{contestId}' has no data");
        int city = data["cityId"] is JsonValue c && c.TryGetValue(out int id) ? id : -1;
        return new Window(Time(data, "startTime", contestId), Time(data, "finishTime", contestId), city);
    }

    static DateTime Time(JsonObject data, string field, string contestId)
    {
        if (data[field] is JsonValue v && v.TryGetValue(out string? text)
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            return t;
        throw TreeException.Conflict($"contest '{contestId}' has no readable {field}");
    }

    /// <param name="touchesReward">The write names gotReward itself (collecting), rather than rewriting the entry around it.</param>
    public async Task<Outcome> CheckAsync(Principal who, string contestId, string userId, JsonNode? before, JsonNode? after, DateTime nowUtc, long nowMs, bool touchesReward = false)
    {
        double? oldScore = ScoreOf(before), newScore = ScoreOf(after);
        bool oldReward = RewardOf(before), newReward = RewardOf(after);
        if (after is JsonObject withScore && withScore["score"] is JsonValue given && !IsScore(given))
            throw TreeException.BadRequest($"a contest score is a number from 0 to {maxScore:G3}");
        var row = newScore is double s && (oldScore != s || before == null) ? new ScoreRow(contestId, userId, s, nowMs) : null;
        if (who.IsOperator) return new Outcome(row, false);

        if (after == null) throw TreeException.Forbidden("a contest entry cannot be removed");
        if (after is not JsonObject entry) throw TreeException.BadRequest("a contest entry is an object with score and gotReward");
        foreach (var (key, value) in entry)
        {
            bool ok = key switch
            {
                "score" => value is JsonValue n && IsScore(n),
                "gotReward" => value is JsonValue b && JsonTree.ElementOf(b).ValueKind is JsonValueKind.True or JsonValueKind.False,
                _ => false,
            };
            if (!ok) throw TreeException.BadRequest($"a contest entry holds a number 'score' and a boolean 'gotReward'; '{key}' is not allowed here");
        }
        if (newScore == null) throw TreeException.BadRequest("a contest entry needs a score");
        var window = await WindowOfAsync(contestId);
        if (row != null && (nowUtc < window.Start || nowUtc >= window.Finish))
            throw TreeException.Forbidden($"contest '{contestId}' is not running (it runs from {window.Start:O} to {window.Finish:O}); the score was not accepted");
        // A score beyond what the event city's economy could earn in the contest's time so far is no score.
        if (row != null && bound != null && window.CityId >= 0)
        {
            double most = bound.MostAfter(window.CityId, ((nowUtc < window.Finish ? nowUtc : window.Finish) - window.Start).TotalSeconds);
            if (row.Score > most)
                throw TreeException.Forbidden($"a score of {row.Score:G4} is more than event city {window.CityId} can earn in the contest's {(nowUtc - window.Start).TotalHours:F1} hours so far (at most {most:G4}); the score was not accepted");
        }
        if (oldReward && (!newReward || touchesReward)) throw TreeException.Conflict($"the reward of contest '{contestId}' was already collected");
        bool records = newReward && !oldReward;
        if (records)
        {
            if (before == null) throw TreeException.Forbidden($"only a player who entered contest '{contestId}' can collect its reward");
            if (nowUtc < window.Finish) throw TreeException.Forbidden($"contest '{contestId}' has not finished; its reward cannot be collected yet");
        }
        return new Outcome(row, records);
    }

    bool IsScore(JsonValue v)
        => JsonTree.ElementOf(v) is { ValueKind: JsonValueKind.Number } e && e.TryGetDouble(out double d) && double.IsFinite(d) && d >= 0 && d <= maxScore;

    static double? ScoreOf(JsonNode? entry)
        => entry is JsonObject o && o["score"] is JsonValue v && JsonTree.ElementOf(v) is { ValueKind: JsonValueKind.Number } e ? e.GetDouble() : null;

    static bool RewardOf(JsonNode? entry)
        => entry is JsonObject o && o["gotReward"] is JsonValue v && JsonTree.ElementOf(v).ValueKind == JsonValueKind.True;
}
