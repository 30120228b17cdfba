using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Database;

/// <summary>
/// An immutable copy of one node as it was when read. Children come in the database's key order
/// unless the read was ordered by a child.
/// </summary>
public sealed class DataSnapshot
{
    readonly JsonNode? node;
    readonly IReadOnlyList<DataSnapshot>? orderedChildren;

    public string? Key { get; }
    public bool Exists => node != null;

    /// <param name="node">Owned by the snapshot from now on; callers pass a copy.</param>
    public DataSnapshot(string? key, JsonNode? node, IReadOnlyList<DataSnapshot>? orderedChildren = null)
    {
        Key = key;
        this.node = node;
        this.orderedChildren = orderedChildren;
    }

    /// <summary>A string, bool, long (whole numbers), double, a dictionary for an object, a list for an array, or null.</summary>
    public object? Value => ToValue(node);

    public string? GetRawJsonValue() => node?.ToJsonString(JsonTree.WriteOptions);

    /// <summary>The same JSON as UTF-8 bytes, for readers that scan a large node without building it as objects.</summary>
    public byte[]? GetRawJsonUtf8() => node == null ? null : JsonSerializer.SerializeToUtf8Bytes(node, JsonTree.WriteOptions);

    public DataSnapshot Child(string path)
    {
        JsonNode? at = node;
        string? key = null;
        foreach (var k in DatabasePath.Split(path))
        {
            key = k;
            at = JsonTree.ChildOf(at, k);
            if (at == null) break;
        }
        return new DataSnapshot(key, at);
    }

    public bool HasChild(string path) => Child(path).Exists;

    public IEnumerable<DataSnapshot> Children
    {
        get
        {
            if (orderedChildren != null) return orderedChildren;
            return JsonTree.ChildKeys(node).Select(k => new DataSnapshot(k, JsonTree.ChildOf(node, k))).ToList();
        }
    }

    public int ChildrenCount => orderedChildren?.Count ?? JsonTree.ChildKeys(node).Count;

    static object? ToValue(JsonNode? n)
    {
        switch (n)
        {
            case null: return null;
            case JsonObject o: return o.ToDictionary(p => p.Key, p => ToValue(p.Value));
            case JsonArray a: return a.Select(ToValue).ToList();
        }
        var e = JsonTree.ElementOf(n);
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when e.TryGetInt64(out long l) => l,
            JsonValueKind.Number => e.GetDouble(),
            _ => null,
        };
    }

    public override string ToString() => $"{Key ?? "/"} = {GetRawJsonValue() ?? "null"}";
}
