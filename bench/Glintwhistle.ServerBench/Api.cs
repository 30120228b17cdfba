/*
 * Sends the benchmarks' requests to the game server over a client the caller owns. DeviceSignIn
 * goes through Send and gives the user id and bearer token that later calls need. Send throws when
 * the server refuses, while SendSave returns the status, so that a load can count refusals and
 * carry on.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>The few calls of the game server's protocol the benchmarks make.</summary>
public static class Api
{
    public sealed record Player(string UserId, string Token);

    public static async Task<JsonObject> Send(HttpClient http, HttpMethod method, string url, string? token, JsonNode? body)
    {
        using var request = new HttpRequestMessage(method, url);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // The body is read before the status is checked, so the exception can carry the server's
        // own explanation.
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{method} {url}: {(int)response.StatusCode} {text}");
        // JSON that is not an object, such as an array, becomes an empty object; text that is not
        // JSON throws.
        return JsonNode.Parse(text) as JsonObject ?? new JsonObject();
    }

    public static async Task<Player> DeviceSignIn(HttpClient http, string url)
    {
        // Two new GUIDs give each call a secret of its own, so no two calls sign in as the same
        // device.
        var s = await Send(http, HttpMethod.Post, url + "/v1/auth/device", null, new JsonObject { ["deviceSecret"] = "bench-device-" + Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N") });
        return new Player((string)s["userId"]!, (string)s["accessToken"]!);
    }

    /// <summary>
    /// A whole save (PUT) or the changed places (PATCH) for <paramref name="userId"/> on version
    /// <paramref name="ifMatch"/>: 200 and the new version, or the refusal's status and the version as it was.
    /// </summary>
    public static async Task<(int Status, long Version)> SendSave(HttpClient http, HttpMethod method, string url, string userId, string token, string json, long ifMatch)
    {
        using var request = new HttpRequestMessage(method, $"{url}/v1/db/saves/{userId}") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // An entity tag is written in quotes, so version 7 goes out as "7" with the quotes
        // included.
        request.Headers.TryAddWithoutValidation("If-Match", "\"" + ifMatch.ToString(CultureInfo.InvariantCulture) + "\"");
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // The caller keeps its old version for the next try. Only an answered refusal ends here; a
        // failed connection or a timeout still throws.
        if (!response.IsSuccessStatusCode) return ((int)response.StatusCode, ifMatch);
        return (200, (long)JsonNode.Parse(text)!["version"]!);
    }
}
