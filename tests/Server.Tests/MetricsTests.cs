/*
 * Starts a server, makes some player traffic and checks that /metrics reports it to a direct
 * caller but answers 404 to a player's address. The traffic comes first, then the page is polled
 * until each expected series appears, and a last scrape carries a forwarded address. The HTTP
 * client and data directory last as long as the test object; the server stops at the end of the
 * test method, before Dispose removes its directory.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Glintwhistle.Server.Tests;

/// <summary>
/// xunit runs the tests of one collection one after another. The exact counts below, such as one
/// sign-in, leave no room for another test's traffic in the same figures.
/// </summary>
[Collection(ProcessMetersCollection.Name)]
public sealed class MetricsTests : IDisposable
{
    readonly string dir = TempDir.Make("metrics");
    readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        TempDir.Remove(dir);
    }

    /// <summary>
    /// A null from sends no X-Forwarded-For header, so the server sees only the loopback caller.
    /// </summary>
    async Task<(int Status, string Text)> Scrape(TestServer server, string? from = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Url + "/metrics");
        if (from != null) request.Headers.Add("X-Forwarded-For", from);
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_operators_scraper_reads_requests_sign_ins_writes_pushes_and_connections_and_players_cannot()
    {
        // The test itself calls from loopback. Trusting both loopback addresses as proxies makes
        // the server take the caller's address from the forwarded header in the last scrape.
        await using var server = await TestServer.StartAsync(dir, adjust: s => s.TrustedProxies = ["127.0.0.1", "::1"]);
        var p = await server.DeviceSignInAsync();
        using var push = await server.PushAsync(p.AccessToken);
        await push.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = $"users/{p.UserId}/name" });
        // Takes the value sent on subscribing, so that the next one read can only come from the
        // write.
        Assert.NotNull(await push.NextOfAsync("value", 1));
        Assert.Equal(200, (await server.PutAsync($"users/{p.UserId}/name", JsonValue.Create("Pat")!, p.AccessToken)).Status);
        Assert.NotNull(await push.NextOfAsync("value", 1));

        // (series, a label it carries, how its line ends)
        (string Series, string Label, string End)[] expected =
        [
            ("glintwhistle_sign_ins_total{", "method=\"device\"", " 1"), ("glintwhistle_writes_total{", "kind=\"set\"", " 1"), ("glintwhistle_pushes_total{", "", ""),
            ("glintwhistle_push_connections{", "", " 1"), ("glintwhistle_password_hashes{", "state=\"waiting\"", " 0"),
            ("glintwhistle_save_writes{", "state=\"running\"", " 0"), ("http_server_request_duration_seconds_count{", "http_response_status_code=\"200\"", ""),
        ];
        // Figures may show up after the request that caused them has returned, so the page is read
        // every 100 ms until the deadline.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var (status, text) = await Scrape(server);
            Assert.Equal(200, status);
            var lines = text.Split('\n');
            // An empty Label or End accepts anything. End " 1" matches a line ending in "} 1",
            // with or without a timestamp after it, but not "} 11", because the space is part of
            // End.
            var missing = expected.Where(e => !lines.Any(l => l.StartsWith(e.Series, StringComparison.Ordinal) && l.Contains(e.Label) && Regex.IsMatch(l, Regex.Escape(e.End) + @"( \d+)?$")))
                .Select(e => e.Series + e.Label).ToList();
            if (missing.Count == 0) break;
            Assert.True(DateTime.UtcNow < until, "waited 10 s for /metrics to show " + string.Join(", ", missing) + ":\n" + text);
            await Task.Delay(100);
        }
        // Through the balancer, from a player's address: not there.
        Assert.Equal(404, (await Scrape(server, "203.0.113.9")).Status);
    }
}
