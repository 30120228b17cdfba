using Glintwhistle.Server.Access;
using Glintwhistle.Services.Database;
using System.IO.Hashing;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Push;

/// <summary>
/// One read of a subscribed path, serialised once for every subscriber. A full view is the same
/// bytes for everyone allowed to read the path. A contest's entries are filtered per reader (their
/// own entry whole, everyone else's as the score alone), so that view keeps the score-only text of
/// all entries with each entry's place in it: a reader's message is that text with their own entry
/// spliced in, written in a few slices rather than built again.
/// </summary>
public sealed class PathView
{
    static readonly byte[] Null = "null"u8.ToArray(), Open = "{"u8.ToArray(), Close = "}"u8.ToArray(), Comma = ","u8.ToArray();

    public long? Version { get; }
    /// <summary>The value as read, for readers with full access.</summary>
    public byte[] Full { get; }
    public ulong FullHash { get; }
    /// <summary>The filtered value as another player sees it (an entry's score, or every entry's score).</summary>
    public byte[] Others { get; }
    public ulong OthersHash { get; }
    readonly Dictionary<string, (int Offset, int Length)>? places;
    readonly JsonObject? entries;

    PathView(long? version, byte[] full, byte[] others, Dictionary<string, (int, int)>? places, JsonObject? entries)
    {
        Version = version;
        Full = full;
        FullHash = XxHash64.HashToUInt64(full);
        Others = others;
        OthersHash = ReferenceEquals(others, full) ? FullHash : XxHash64.HashToUInt64(others);
        this.places = places;
        this.entries = entries;
    }

    public static PathView Of(IReadOnlyList<string> keys, JsonNode? value, long? version)
    {
        var full = value == null ? Null : Encoding.UTF8.GetBytes(value.ToJsonString(JsonTree.WriteOptions));
        bool contest = keys.Count >= 2 && keys[0] == AccessRules.EventsData;
        if (!contest || keys.Count > 3) return new PathView(version, full, full, null, null);
        if (keys.Count == 3)
        {
            var score = AccessRules.Filter(Principal.Nobody, keys, value);
            return new PathView(version, full, score == null ? Null : Encoding.UTF8.GetBytes(score.ToJsonString(JsonTree.WriteOptions)), null, null);
        }
        if (value is not JsonObject all) return new PathView(version, full, Null, null, null);
        // Every entry as another player sees it, remembering where each one's text sits.
        var text = new MemoryStream();
        text.WriteByte((byte)'{');
        var at = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (var (key, entry) in all)
        {
            if (entry is not JsonObject o || !o.TryGetPropertyValue("score", out var s) || s == null) continue;
            if (text.Length > 1) text.WriteByte((byte)',');
            var piece = Encoding.UTF8.GetBytes(JsonValue.Create(key).ToJsonString(JsonTree.WriteOptions) + ":{\"score\":" + s.ToJsonString(JsonTree.WriteOptions) + "}");
            at[key] = ((int)text.Length, piece.Length);
            text.Write(piece);
        }
        text.WriteByte((byte)'}');
        return new PathView(null, full, text.ToArray(), at, all);
    }

    /// <summary>
    /// The slices that make <paramref name="userId"/>'s filtered view of a contest's entries, and a
    /// hash that changes whenever they do. Without an own entry the reader sees the shared text as it is.
    /// </summary>
    public (IReadOnlyList<ReadOnlyMemory<byte>> Parts, ulong Hash) FilteredFor(string userId)
    {
        if (entries == null || places == null || !entries.TryGetPropertyValue(userId, out var own) || own == null)
            return ([Others], OthersHash);
        var ownText = Encoding.UTF8.GetBytes(JsonValue.Create(userId).ToJsonString(JsonTree.WriteOptions) + ":" + own.ToJsonString(JsonTree.WriteOptions));
        ulong hash = OthersHash ^ XxHash64.HashToUInt64(ownText, 1);
        if (places.TryGetValue(userId, out var place))
            return ([Others.AsMemory(0, place.Offset), ownText, Others.AsMemory(place.Offset + place.Length)], hash);
        // The own entry has no score, so the shared text leaves it out: it goes first.
        return Others.Length == 2 ? ([Open, ownText, Close], hash) : ([Open, ownText, Comma, Others.AsMemory(1)], hash);
    }
}
