using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Access;

public enum ReadAccess { Denied, Full, Filtered }

/// <summary>
/// Who may read and write which part of the tree. A player owns <c>saves/uid</c>,
/// <c>saves_unreadable/uid</c>, <c>users/uid</c> and <c>events_data/cid/uid</c>; contest definitions
/// under <c>events</c> are readable by every player and written only by operators. A leaderboard
/// needs other players' names and scores, so <c>users/x/name</c> and <c>events_data/cid/x/score</c>
/// are readable by any player, and a read of a whole contest's entries keeps only the scores of
/// others. Nothing else of another player is ever handed out.
/// </summary>
public static class AccessRules
{
    public const string Saves = "saves", UnreadableSaves = "saves_unreadable", Users = "users", Events = "events", EventsData = "events_data";

    public static ReadAccess CanRead(Principal who, IReadOnlyList<string> keys)
    {
        if (who.IsOperator) return ReadAccess.Full;
        if (!who.IsPlayer || keys.Count == 0) return ReadAccess.Denied;
        string uid = who.UserId!;
        switch (keys[0])
        {
            case Saves or UnreadableSaves:
                return keys.Count >= 2 && keys[1] == uid ? ReadAccess.Full : ReadAccess.Denied;
            case Users:
                if (keys.Count >= 2 && keys[1] == uid) return ReadAccess.Full;
                return keys.Count == 3 && keys[2] == "name" ? ReadAccess.Full : ReadAccess.Denied;
            case Events:
                return ReadAccess.Full;
            case EventsData:
                if (keys.Count == 2) return ReadAccess.Filtered;
                if (keys.Count >= 3 && keys[2] == uid) return ReadAccess.Full;
                if (keys.Count == 3) return ReadAccess.Filtered;
                return keys.Count == 4 && keys[3] == "score" ? ReadAccess.Full : ReadAccess.Denied;
            default:
                return ReadAccess.Denied;
        }
    }

    /// <summary>What a <see cref="ReadAccess.Filtered"/> read returns: another player's contest entry shrinks to its score.</summary>
    public static JsonNode? Filter(Principal who, IReadOnlyList<string> keys, JsonNode? node)
    {
        if (node == null) return null;
        if (keys.Count == 3) return ScoreOnly(node);
        if (node is not JsonObject entries) return null;
        var kept = new JsonObject();
        foreach (var (key, entry) in entries)
        {
            if (entry == null) continue;
            kept[key] = key == who.UserId ? entry.DeepClone() : ScoreOnly(entry);
        }
        return kept;
    }

    static JsonNode? ScoreOnly(JsonNode entry)
        => entry is JsonObject o && o.TryGetPropertyValue("score", out var s) && s != null ? new JsonObject { ["score"] = s.DeepClone() } : null;

    /// <summary>Players write only inside what they own; operators write anywhere.</summary>
    public static bool CanWrite(Principal who, IReadOnlyList<string> keys)
    {
        if (who.IsOperator) return true;
        if (!who.IsPlayer || keys.Count < 2) return false;
        string uid = who.UserId!;
        return keys[0] switch
        {
            Saves or UnreadableSaves or Users => keys[1] == uid,
            EventsData => keys.Count >= 3 && keys[2] == uid,
            _ => false,
        };
    }
}
