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
///
/// A view of an object also keeps what changed since the view it replaced, child by child (a
/// changed or added child's text, <c>null</c> for a removed one), once for all readers: a
/// subscriber that holds the replaced view takes only those children rather than the whole value.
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
    // Where each child's "key":value text sits in Full and in Others; null when the view is not an object split by child.
    readonly Dictionary<string, (int Offset, int Length)>? fullPlaces, othersPlaces;
    readonly bool filteredByEntry;
    // What changed since the content of generation baseGeneration, as the children of an object, for full readers and for other players.
    long baseGeneration = -1;
    byte[]? fullChanges, othersChanges;
    Dictionary<string, (int Offset, int Length)>? othersChangePlaces;
    HashSet<string>? changedKeys;

    PathView(long? version, byte[] full, byte[] others, Dictionary<string, (int, int)>? fullPlaces, Dictionary<string, (int, int)>? othersPlaces, bool filteredByEntry)
    {
        Version = version;
        Full = full;
        FullHash = XxHash64.HashToUInt64(full);
        Others = others;
        OthersHash = ReferenceEquals(others, full) ? FullHash : XxHash64.HashToUInt64(others);
        this.fullPlaces = fullPlaces;
        this.othersPlaces = othersPlaces;
        this.filteredByEntry = filteredByEntry;
    }

    /// <param name="previous">The view of the same path this one replaces, whose readers may take only the changes.</param>
    public static PathView Of(IReadOnlyList<string> keys, JsonNode? value, long? version, PathView? previous = null)
    {
        bool contest = keys.Count >= 2 && keys[0] == AccessRules.EventsData;
        PathView view;
        if (contest && keys.Count == 3)
        {
            var full = Text(value);
            var score = AccessRules.Filter(Principal.Nobody, keys, value);
            view = new PathView(version, full, score == null ? Null : Encoding.UTF8.GetBytes(score.ToJsonString(JsonTree.WriteOptions)), null, null, false);
        }
        else if (value is JsonObject all)
        {
            var (full, fullAt) = Split(all, (_, child) => child);
            if (!contest || keys.Count > 3) view = new PathView(version, full, full, fullAt, fullAt, false);
            else
            {
                // Every entry as another player sees it, remembering where each one's text sits.
                var (others, othersAt) = Split(all, (_, entry) =>
                    entry is JsonObject o && o.TryGetPropertyValue("score", out var s) && s != null ? new JsonObject { ["score"] = s.DeepClone() } : null);
                view = new PathView(null, full, others, fullAt, othersAt, true);
            }
        }
        else
        {
            var full = Text(value);
            view = new PathView(version, full, contest && keys.Count == 2 ? Null : full, null, null, false);
        }
        if (previous != null) view.Follow(previous);
        return view;
    }

    static byte[] Text(JsonNode? value) => value == null ? Null : Encoding.UTF8.GetBytes(value.ToJsonString(JsonTree.WriteOptions));

    /// <summary>The object's text built child by child (children <paramref name="shown"/> maps to null are left out), and where each child's text sits.</summary>
    static (byte[] Text, Dictionary<string, (int, int)> Places) Split(JsonObject all, Func<string, JsonNode?, JsonNode?> shown)
    {
        var text = new MemoryStream();
        text.WriteByte((byte)'{');
        var at = new Dictionary<string, (int, int)>(all.Count, StringComparer.Ordinal);
        foreach (var (key, child) in all)
        {
            if (shown(key, child) is not { } value) continue;
            if (text.Length > 1) text.WriteByte((byte)',');
            var piece = Encoding.UTF8.GetBytes(KeyText(key) + ":" + value.ToJsonString(JsonTree.WriteOptions));
            at[key] = ((int)text.Length, piece.Length);
            text.Write(piece);
        }
        text.WriteByte((byte)'}');
        return (text.ToArray(), at);
    }

    static string KeyText(string key) => JsonValue.Create(key).ToJsonString(JsonTree.WriteOptions);

    /// <summary>
    /// Counts the path's contents: a view that reads the same as the one it replaces keeps its
    /// number and its changes, so a subscriber who holds either takes the same message.
    /// </summary>
    public long Generation { get; private set; }

    /// <summary>Works out, once, which children differ from <paramref name="previous"/>'s.</summary>
    void Follow(PathView previous)
    {
        if (FullHash == previous.FullHash && Full.AsSpan().SequenceEqual(previous.Full))
        {
            Generation = previous.Generation;
            (baseGeneration, changedKeys, fullChanges, othersChanges, othersChangePlaces) =
                (previous.baseGeneration, previous.changedKeys, previous.fullChanges, previous.othersChanges, previous.othersChangePlaces);
            return;
        }
        Generation = previous.Generation + 1;
        if (fullPlaces == null || previous.fullPlaces == null || previous.filteredByEntry != filteredByEntry) return;
        var changed = Changed(Full, fullPlaces, previous.Full, previous.fullPlaces);
        changedKeys = new HashSet<string>(changed, StringComparer.Ordinal);
        fullChanges = Changes(changed, Full, fullPlaces, out _);
        if (ReferenceEquals(Others, Full)) (othersChanges, othersChangePlaces) = (fullChanges, null);
        else if (othersPlaces != null && previous.othersPlaces != null)
        {
            var othersChanged = changed.Where(k => !SamePiece(k, Others, othersPlaces, previous.Others, previous.othersPlaces)).ToList();
            othersChanges = Changes(othersChanged, Others, othersPlaces, out var places);
            othersChangePlaces = places;
        }
        baseGeneration = previous.Generation;
    }

    static List<string> Changed(byte[] now, Dictionary<string, (int, int)> nowAt, byte[] before, Dictionary<string, (int, int)> beforeAt)
    {
        var changed = new List<string>();
        foreach (var key in nowAt.Keys)
            if (!SamePiece(key, now, nowAt, before, beforeAt)) changed.Add(key);
        foreach (var key in beforeAt.Keys)
            if (!nowAt.ContainsKey(key)) changed.Add(key);
        return changed;
    }

    static bool SamePiece(string key, byte[] now, Dictionary<string, (int Offset, int Length)> nowAt, byte[] before, Dictionary<string, (int Offset, int Length)> beforeAt)
    {
        bool inNow = nowAt.TryGetValue(key, out var a), inBefore = beforeAt.TryGetValue(key, out var b);
        if (inNow != inBefore) return false;
        return !inNow || now.AsSpan(a.Offset, a.Length).SequenceEqual(before.AsSpan(b.Offset, b.Length));
    }

    /// <summary>The changed children as an object's text: each one's text from the view, or <c>null</c> for one gone.</summary>
    static byte[] Changes(List<string> changed, byte[] text, Dictionary<string, (int Offset, int Length)> at, out Dictionary<string, (int, int)> places)
    {
        var changes = new MemoryStream();
        changes.WriteByte((byte)'{');
        places = new Dictionary<string, (int, int)>(changed.Count, StringComparer.Ordinal);
        foreach (var key in changed)
        {
            if (changes.Length > 1) changes.WriteByte((byte)',');
            int start = (int)changes.Length;
            if (at.TryGetValue(key, out var place)) changes.Write(text, place.Offset, place.Length);
            else changes.Write(Encoding.UTF8.GetBytes(KeyText(key) + ":null"));
            places[key] = (start, (int)changes.Length - start);
        }
        changes.WriteByte((byte)'}');
        return changes.ToArray();
    }

    /// <summary>True when this view's changes start from the contents numbered <paramref name="generation"/>, so their holders can take only the changes.</summary>
    public bool Follows(long generation) => generation >= 0 && generation == baseGeneration;

    /// <summary>
    /// The changed children for a reader with full access, or (<paramref name="filtered"/>) for another
    /// player's filtered view; null when this view keeps no changes for such a reader (send the value).
    /// </summary>
    public byte[]? ChangesFor(bool filtered) => filtered ? othersChanges : fullChanges;

    /// <summary>
    /// The slices that make <paramref name="userId"/>'s filtered view of a contest's entries, and a
    /// hash that changes whenever they do. Without an own entry the reader sees the shared text as it is.
    /// </summary>
    public (IReadOnlyList<ReadOnlyMemory<byte>> Parts, ulong Hash) FilteredFor(string userId)
    {
        if (!filteredByEntry || fullPlaces == null || othersPlaces == null || !fullPlaces.TryGetValue(userId, out var own))
            return ([Others], OthersHash);
        var ownText = Full.AsMemory(own.Offset, own.Length);
        ulong hash = OthersHash ^ XxHash64.HashToUInt64(ownText.Span, 1);
        return (Splice(Others, othersPlaces, userId, ownText), hash);
    }

    /// <summary>
    /// What changed in <paramref name="userId"/>'s filtered view of a contest's entries since the
    /// view this one replaced: the others' changed scores, with the reader's own entry whole when it
    /// changed. Null when this view keeps no changes (send the value).
    /// </summary>
    public IReadOnlyList<ReadOnlyMemory<byte>>? ChangesFilteredFor(string userId)
    {
        if (!filteredByEntry || othersChanges == null || othersChangePlaces == null || changedKeys == null || fullPlaces == null) return null;
        if (!changedKeys.Contains(userId)) return [othersChanges];
        ReadOnlyMemory<byte> ownText = fullPlaces.TryGetValue(userId, out var own) ? Full.AsMemory(own.Offset, own.Length) : Encoding.UTF8.GetBytes(KeyText(userId) + ":null");
        return Splice(othersChanges, othersChangePlaces, userId, ownText);
    }

    /// <summary>An object's text with <paramref name="key"/>'s child replaced by <paramref name="piece"/> (or added first).</summary>
    static IReadOnlyList<ReadOnlyMemory<byte>> Splice(byte[] text, Dictionary<string, (int Offset, int Length)> places, string key, ReadOnlyMemory<byte> piece)
    {
        if (places.TryGetValue(key, out var place))
            return [text.AsMemory(0, place.Offset), piece, text.AsMemory(place.Offset + place.Length)];
        return text.Length == 2 ? [Open, piece, Close] : [Open, piece, Comma, text.AsMemory(1)];
    }
}
