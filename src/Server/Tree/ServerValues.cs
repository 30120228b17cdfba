using Glintwhistle.Services.Database;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tree;

/// <summary>
/// Checks a value before it is stored (every key valid, nesting bounded, numbers finite) and swaps
/// the timestamp placeholder <c>{".sv":"timestamp"}</c> for the server's clock.
/// </summary>
public static class ServerValues
{
    /// <summary>
    /// Checks and resolves <paramref name="value"/> in place (the caller owns it) and returns it; null
    /// values and empty objects drop out. <paramref name="allowServerValues"/> false refuses the
    /// timestamp placeholder (a contest score is the player's own number, never the server's clock).
    /// </summary>
    public static JsonNode? Resolve(JsonNode? value, long nowMs, int depthLeft, bool allowServerValues = true)
    {
        if (depthLeft <= 0) throw TreeException.BadRequest("the value is nested too deeply");
        switch (value)
        {
            case null: return null;
            case JsonObject o when IsTimestamp(o):
                if (!allowServerValues) throw TreeException.BadRequest("a server timestamp cannot be written here");
                return JsonValue.Create(nowMs);
            case JsonObject o:
                List<string>? drop = null;
                List<(string, JsonNode)>? swap = null;
                foreach (var (key, child) in o)
                {
                    if (!DatabasePath.IsValidKey(key)) throw TreeException.BadRequest($"'{Shorten(key)}' is not a valid key");
                    var resolved = Resolve(child, nowMs, depthLeft - 1, allowServerValues);
                    if (resolved == null) (drop ??= new()).Add(key);
                    else if (!ReferenceEquals(resolved, child)) (swap ??= new()).Add((key, resolved));
                }
                if (drop != null) foreach (var k in drop) o.Remove(k);
                if (swap != null) foreach (var (k, v) in swap) o[k] = v;
                return o.Count == 0 ? null : o;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    var child = a[i];
                    var resolved = Resolve(child, nowMs, depthLeft - 1, allowServerValues);
                    if (!ReferenceEquals(resolved, child)) a[i] = resolved;
                }
                return a;
            default:
                var element = JsonTree.ElementOf(value);
                // JSON text may spell a number beyond a double (1e309 reads as infinity); such a value
                // would be stored as text but break every reader that takes it as a number.
                if (element.ValueKind == JsonValueKind.Number && !IsFinite(element))
                    throw TreeException.BadRequest($"{Shorten(element.GetRawText())} is not a finite number");
                return element.ValueKind == JsonValueKind.Null ? null : value;
        }
    }

    public static bool IsFinite(JsonElement number) => number.TryGetDouble(out double d) && double.IsFinite(d);

    static bool IsTimestamp(JsonObject o) => o.Count == 1 && o.TryGetPropertyValue(".sv", out var v) && v is JsonValue s && s.TryGetValue(out string? text) && text == "timestamp";

    static string Shorten(string key) => key.Length > 40 ? key[..40] + "…" : key;
}
