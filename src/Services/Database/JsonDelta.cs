using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Database;

/// <summary>
/// What changed between two versions of one JSON document, as the places that changed and their
/// new values: <c>{"cities/0/money": 12.5, "gold": 40}</c>. Objects are compared member by member
/// and arrays of the same length item by item; an array whose length changed, or a value whose
/// kind changed, is named whole; a member that went away is named with null. Applying the delta to
/// the earlier version gives the later one, value for value.
/// </summary>
public static class JsonDelta
{
    /// <summary>The changes that turn <paramref name="before"/> into <paramref name="after"/>; empty when they hold the same values. Both must be objects.</summary>
    public static JsonObject Between(JsonObject before, JsonObject after)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        var changes = new JsonObject();
        Compare(before, after, "", changes);
        return changes;
    }

    static void Compare(JsonNode? before, JsonNode? after, string path, JsonObject changes)
    {
        switch (before, after)
        {
            case (JsonObject b, JsonObject a):
                foreach (var (key, value) in a) Compare(b[key], value, Join(path, key), changes);
                foreach (var (key, _) in b)
                    if (!a.ContainsKey(key)) changes[Join(path, key)] = null;
                return;
            case (JsonArray b, JsonArray a) when b.Count == a.Count:
                for (int i = 0; i < a.Count; i++) Compare(b[i], a[i], Join(path, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), changes);
                return;
        }
        if (SameValue(before, after)) return;
        if (path.Length == 0) throw new ArgumentException("the document itself changed kind; send it whole");
        changes[path] = after?.DeepClone();
    }

    static string Join(string path, string key) => path.Length == 0 ? key : path + "/" + key;

    /// <summary>Whether two nodes hold the same value; numbers compare by value, so 1.0 and 1 are one number.</summary>
    public static bool SameValue(JsonNode? a, JsonNode? b)
    {
        if (a == null || b == null) return a == null && b == null;
        if (a is JsonValue va && b is JsonValue vb)
        {
            var ka = va.GetValueKind();
            if (ka != vb.GetValueKind()) return false;
            if (ka != JsonValueKind.Number) return JsonNode.DeepEquals(a, b);
            var ta = a.ToJsonString();
            var tb = b.ToJsonString();
            return ta == tb || (double.TryParse(ta, System.Globalization.CultureInfo.InvariantCulture, out var da)
                && double.TryParse(tb, System.Globalization.CultureInfo.InvariantCulture, out var db) && da.Equals(db));
        }
        return JsonNode.DeepEquals(a, b);
    }

    /// <summary>
    /// Applies <paramref name="changes"/> to <paramref name="document"/> in place. Each place must
    /// lie inside the document as it is: an object member (made when missing, the last key
    /// only) or an existing array item. A place that does not fits throws <see cref="ArgumentException"/>
    /// and leaves the document as it was.
    /// </summary>
    public static void Apply(JsonObject document, JsonObject changes)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(changes);
        // Every place is found first, so a delta that does not fit changes nothing.
        var targets = new List<(JsonNode Parent, string Key, JsonNode? Value)>(changes.Count);
        foreach (var (path, value) in changes)
        {
            var keys = path.Split('/');
            if (keys.Any(k => k.Length == 0)) throw new ArgumentException($"'{path}' is not a place in the document");
            JsonNode parent = document;
            for (int i = 0; i < keys.Length - 1; i++)
                parent = ChildOf(parent, keys[i]) ?? throw new ArgumentException($"'{path}' goes through '{keys[i]}', which the document does not hold");
            if (parent is JsonArray array && (!TryIndex(keys[^1], out int at) || at >= array.Count))
                throw new ArgumentException($"'{path}' names no item of its array; send the array whole");
            if (parent is not JsonObject and not JsonArray) throw new ArgumentException($"'{path}' goes through a value, not an object or array");
            targets.Add((parent, keys[^1], value));
        }
        foreach (var (parent, key, value) in targets)
        {
            var copy = value?.DeepClone();
            if (parent is JsonArray array) array[int.Parse(key, System.Globalization.CultureInfo.InvariantCulture)] = copy;
            else if (copy == null) ((JsonObject)parent).Remove(key);
            else ((JsonObject)parent)[key] = copy;
        }
    }

    static JsonNode? ChildOf(JsonNode parent, string key) => parent switch
    {
        JsonObject o => o[key],
        JsonArray a when TryIndex(key, out int i) && i < a.Count => a[i],
        _ => null,
    };

    static bool TryIndex(string key, out int index)
        => int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index) && index >= 0;
}
