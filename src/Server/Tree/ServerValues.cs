using System.Text.Json;
using System.Text.Json.Nodes;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Server.Tree;

/// <summary>
/// Checks a value before it is stored (every key valid, nesting bounded, numbers finite) and swaps
/// the timestamp placeholder <c>{".sv":"timestamp"}</c> for the server's clock.
/// </summary>
public static class ServerValues
{
    public static JsonNode? Resolve(JsonNode? value, long nowMs, int depthLeft)
    {
        if (depthLeft <= 0) throw TreeException.BadRequest("the value is nested too deeply");
        switch (value)
        {
            case null: return null;
            case JsonObject o when IsTimestamp(o): return JsonValue.Create(nowMs);
            case JsonObject o:
                var result = new JsonObject();
                foreach (var (key, child) in o)
                {
                    if (!DatabasePath.IsValidKey(key)) throw TreeException.BadRequest($"'{Shorten(key)}' is not a valid key");
                    var resolved = Resolve(child, nowMs, depthLeft - 1);
                    if (resolved != null) result[key] = resolved;
                }
                return result.Count == 0 ? null : result;
            case JsonArray a:
                var list = new JsonArray();
                foreach (var child in a) list.Add(Resolve(child, nowMs, depthLeft - 1));
                return list;
            default:
                var e = JsonTree.ElementOf(value);
                if (e.ValueKind == JsonValueKind.Null) return null;
                return value.DeepClone();
        }
    }

    static bool IsTimestamp(JsonObject o) => o.Count == 1 && o.TryGetPropertyValue(".sv", out var v) && v is JsonValue s && s.TryGetValue(out string? text) && text == "timestamp";

    static string Shorten(string key) => key.Length > 40 ? key[..40] + "…" : key;
}
