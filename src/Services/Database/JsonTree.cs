using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Glintwhistle.Services.Database;

/// <summary>The tree operations of the embedded database: find, replace and remove nodes, and its key and value orders.</summary>
public static class JsonTree
{
    /// <summary>Deepest nesting the store accepts, counted from the root.</summary>
    public const int MaxDepth = 512;

    /// <summary>The key of a server-value placeholder on the wire.</summary>
    public const string ServerValueKey = ".sv";

    public static readonly JsonSerializerOptions WriteOptions = new() { MaxDepth = MaxDepth + 8 };
    public static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// Parses JSON text strictly and at once: every key must be a valid key, no object may hold a
    /// key twice, and no string may hold a lone UTF-16 surrogate (which would come back changed).
    /// Throws <see cref="JsonException"/> on anything else, including nesting deeper than <paramref name="maxDepth"/>.
    /// </summary>
    public static JsonNode? Parse(string json, int maxDepth = MaxDepth) => Parse(json, maxDepth, allowServerValues: false, pathKeysAtTop: false);

    /// <summary>
    /// As <see cref="Parse(string, int)"/>; with <paramref name="allowServerValues"/> the key ".sv" of a
    /// server-value placeholder (<c>{".sv":"timestamp"}</c>) is let through for the receiver to resolve;
    /// with <paramref name="pathKeysAtTop"/> the top object's keys may be paths ("title/rank", as a
    /// multi-path update sends them), each of their keys checked as any other.
    /// </summary>
    public static JsonNode? Parse(string json, int maxDepth, bool allowServerValues, bool pathKeysAtTop)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!DatabasePath.IsWellFormedText(json)) throw new JsonException("the text holds a lone UTF-16 surrogate");
        var utf8 = Encoding.UTF8.GetBytes(json);
        if (!Utf8.IsValid(utf8)) throw new JsonException("the text is not valid UTF-8");
        Validate(utf8, maxDepth, allowServerValues, pathKeysAtTop);
        return JsonNode.Parse(utf8, documentOptions: new JsonDocumentOptions { MaxDepth = maxDepth, AllowDuplicateProperties = false });
    }

    /// <summary>As <see cref="Parse(string, int)"/> for UTF-8 bytes; bytes that are not valid UTF-8 are refused, never replaced.</summary>
    public static JsonNode? ParseUtf8(ReadOnlySpan<byte> utf8, int maxDepth = MaxDepth)
    {
        if (!Utf8.IsValid(utf8)) throw new JsonException("the text is not valid UTF-8");
        Validate(utf8, maxDepth, allowServerValues: false, pathKeysAtTop: false);
        // Checked above, so the nodes that are read lazily from here on cannot fail later.
        return JsonNode.Parse(utf8, documentOptions: new JsonDocumentOptions { MaxDepth = maxDepth, AllowDuplicateProperties = false });
    }

    /// <summary>One pass over the tokens: keys checked, escaped strings decoded (a lone surrogate escape throws).</summary>
    static void Validate(ReadOnlySpan<byte> utf8, int maxDepth, bool allowServerValues, bool pathKeysAtTop)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = maxDepth });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString();
                        if (allowServerValues && key == ServerValueKey) break;
                        var why = pathKeysAtTop && reader.CurrentDepth == 1
                            ? key!.Split('/').Select(DatabasePath.WhyInvalid).FirstOrDefault(w => w != null)
                            : DatabasePath.WhyInvalid(key);
                        if (why != null) throw new JsonException($"the key at {reader.BytesConsumed} is not a valid key: {why}");
                        break;
                    case JsonTokenType.String when reader.ValueIsEscaped:
                        if (!DatabasePath.IsWellFormedText(reader.GetString()!)) throw new JsonException($"the string at {reader.BytesConsumed} holds a lone UTF-16 surrogate");
                        break;
                }
            }
        }
        catch (InvalidOperationException e)
        {
            // The reader's own words for a lone surrogate escape or a string it cannot decode.
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>A primitive value as a node; rejects anything the database cannot hold.</summary>
    public static JsonNode? FromValue(object? value, Func<long> serverMillis)
    {
        switch (value)
        {
            case null: return null;
            case string text when !DatabasePath.IsWellFormedText(text): throw new ArgumentException("the text holds a lone UTF-16 surrogate, which cannot be stored unchanged", nameof(value));
            case string or bool or int or long or short or byte or uint or ulong: break;
            case double d when !double.IsFinite(d): throw new ArgumentException($"{d} cannot be stored; only finite numbers are", nameof(value));
            case float f when !float.IsFinite(f): throw new ArgumentException($"{f} cannot be stored; only finite numbers are", nameof(value));
            case double or float or decimal: break;
            default:
                if (ReferenceEquals(value, ServerValue.Timestamp)) return FromValue(serverMillis(), serverMillis);
                throw new ArgumentException($"a {value.GetType().Name} cannot be stored; use a string, bool, number or raw JSON", nameof(value));
        }
        return JsonNode.Parse(JsonSerializer.Serialize(value));
    }

    public static JsonElement ElementOf(JsonNode n)
        => n is JsonValue v && v.TryGetValue(out JsonElement e) ? e : JsonSerializer.SerializeToElement(n);

    public static JsonNode? ChildOf(JsonNode? node, string key) => node switch
    {
        JsonObject o => o.TryGetPropertyValue(key, out var c) ? c : null,
        JsonArray a => int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < a.Count ? a[i] : null,
        _ => null,
    };

    public static JsonNode? Find(JsonObject root, IReadOnlyList<string> keys)
    {
        JsonNode? at = root;
        foreach (var k in keys)
        {
            at = ChildOf(at, k);
            if (at == null) return null;
        }
        return at;
    }

    /// <summary>Puts <paramref name="value"/> at the path, making the objects on the way; null removes the node and empty parents.</summary>
    public static void Set(JsonObject root, IReadOnlyList<string> keys, JsonNode? value)
    {
        if (keys.Count == 0)
        {
            if (value != null && value is not JsonObject) throw new ArgumentException("the root can only hold an object");
            root.Clear();
            if (value is JsonObject o)
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    var child = o[key];
                    o.Remove(key);
                    root[key] = child;
                }
            return;
        }
        if (value == null) { Remove(root, keys); return; }
        JsonObject parent = root;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var next = parent[keys[i]] as JsonObject;
            if (next == null)
            {
                next = new JsonObject();
                parent[keys[i]] = next;
            }
            parent = next;
        }
        parent[keys[^1]] = value;
    }

    static void Remove(JsonObject root, IReadOnlyList<string> keys)
    {
        var chain = new List<JsonObject> { root };
        for (int i = 0; i < keys.Count - 1; i++)
        {
            if (chain[^1][keys[i]] is not JsonObject next) return;
            chain.Add(next);
        }
        chain[^1].Remove(keys[^1]);
        // An object left empty stops existing, as the parent's child.
        for (int i = chain.Count - 1; i > 0 && chain[i].Count == 0; i--) chain[i - 1].Remove(keys[i - 1]);
    }

    /// <summary>Depth of the deepest node below <paramref name="node"/>, counting the node itself as 1.</summary>
    public static int DepthOf(JsonNode? node)
    {
        if (node is JsonObject o) return 1 + (o.Count == 0 ? 0 : o.Max(p => DepthOf(p.Value)));
        if (node is JsonArray a) return 1 + (a.Count == 0 ? 0 : a.Max(DepthOf));
        return 1;
    }

    /// <summary>Child keys in the database's order: whole-number keys first by value, then the rest ordinally.</summary>
    public static IReadOnlyList<string> ChildKeys(JsonNode? node)
    {
        if (node is JsonArray a) return Enumerable.Range(0, a.Count).Where(i => a[i] != null).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        if (node is not JsonObject o) return [];
        // Whether a key is an index is worked out once per key, not at every comparison.
        var keys = o.Where(p => p.Value != null)
            .Select(p => (key: p.Key, isIndex: TryIndex(p.Key, out long index), index))
            .ToArray();
        Array.Sort(keys, (a, b) =>
        {
            if (a.isIndex && b.isIndex) return a.index.CompareTo(b.index);
            if (a.isIndex != b.isIndex) return a.isIndex ? -1 : 1;
            return string.CompareOrdinal(a.key, b.key);
        });
        return keys.Select(k => k.key).ToList();
    }

    public static int CompareKeys(string a, string b)
    {
        bool ai = TryIndex(a, out long ia), bi = TryIndex(b, out long ib);
        if (ai && bi) return ia.CompareTo(ib);
        if (ai != bi) return ai ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }

    static bool TryIndex(string s, out long v)
        => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v.ToString(CultureInfo.InvariantCulture) == s && v is >= int.MinValue and <= int.MaxValue;

    /// <summary>Order of values in a query by child: missing, false, true, numbers, strings, then objects; ties by key.</summary>
    public static int CompareValues(JsonNode? a, JsonNode? b)
    {
        int ra = Rank(a), rb = Rank(b);
        if (ra != rb) return ra.CompareTo(rb);
        return ra switch
        {
            3 => ElementOf(a!).GetDouble().CompareTo(ElementOf(b!).GetDouble()),
            4 => string.CompareOrdinal(ElementOf(a!).GetString(), ElementOf(b!).GetString()),
            _ => 0,
        };
    }

    /// <summary>A value's place in the order of <see cref="CompareValues"/>, read out once.</summary>
    public readonly struct SortValue : IComparable<SortValue>
    {
        readonly int rank;
        readonly double number;
        readonly string? text;

        public SortValue(JsonNode? n)
        {
            rank = Rank(n);
            number = rank == 3 ? ElementOf(n!).GetDouble() : 0;
            text = rank == 4 ? ElementOf(n!).GetString() : null;
        }

        public int CompareTo(SortValue other)
        {
            if (rank != other.rank) return rank.CompareTo(other.rank);
            return rank switch
            {
                3 => number.CompareTo(other.number),
                4 => string.CompareOrdinal(text, other.text),
                _ => 0,
            };
        }
    }

    static int Rank(JsonNode? n)
    {
        if (n == null) return 0;
        if (n is JsonObject or JsonArray) return 5;
        return ElementOf(n).ValueKind switch
        {
            JsonValueKind.False => 1,
            JsonValueKind.True => 2,
            JsonValueKind.Number => 3,
            JsonValueKind.String => 4,
            _ => 0,
        };
    }
}
