/*
 * Checks two logs of a running server: the audit log of operator actions and the optional HTTP
 * request log. Each test attaches a CapturedLog to one logger category, sends requests, and reads
 * the captured messages and fields. Both end by searching everything captured for secrets, so a
 * new log field is covered too.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

public sealed class AuditLogTests : IDisposable
{
    readonly string dir = TempDir.Make("audit");

    public void Dispose() => TempDir.Remove(dir);

    [Fact]
    public async Task Every_operator_write_and_sign_in_is_logged_with_who_and_what_and_never_a_secret()
    {
        var audit = new CapturedLog("Glintwhistle.Audit");
        await using var server = await TestServer.StartAsync(dir, logging: audit.AddTo);
        // A refused sign-in must leave an entry as well; it is the first one, read as entries[0]
        // below.
        Assert.Equal(401, (await server.PostAsync("/v1/auth/operator", new JsonObject { ["key"] = "a wrong key guessed" })).Status);
        var signIn = (await server.PostAsync("/v1/auth/operator", new JsonObject { ["key"] = server.OperatorKey })).Body;
        var op = (string)signIn["accessToken"]!;
        var player = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.PutAsync("events/c1", JsonNode.Parse(AccessWorld.Contest)!, op)).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Patch, "/v1/db/events/c1/data", JsonNode.Parse("{\"name\":\"Cup two\",\"cityId\":1}"), op)).Status);
        // 1e999 is too large for a double, so the write is refused. It still has to be logged,
        // with a message that does not end in \"done\".
        Assert.Equal(400, (await server.PutAsync("events/c2", JsonNode.Parse("{\"x\":1e999}")!, op)).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, "/v1/db/events/c1", null, op)).Status);
        // A player's own writes are not operator actions.
        Assert.Equal(200, (await server.PutAsync($"users/{player.UserId}/name", JsonValue.Create("Pat")!, player.AccessToken)).Status);

        var entries = audit.Entries.ToList();
        // Two sign-in attempts, one refused and one accepted, and four writes, one of them
        // refused. The player's write must not add a seventh.
        Assert.Equal(6, entries.Count);
        Assert.Contains("refused", entries[0].Message);
        var session = (string)entries[1].Fields["Session"]!;
        Assert.False(string.IsNullOrEmpty(session));
        var writes = entries.Skip(2).Select(e => ((string)e.Fields["Method"]!, (string)e.Fields["Path"]!, e.Message.EndsWith("done", StringComparison.Ordinal))).ToList();
        Assert.Equal([("PUT", "/events/c1", true), ("PATCH", "/events/c1/data", true), ("PUT", "/events/c2", false), ("DELETE", "/events/c1", true)], writes);
        // The session from the accepted sign-in recurs on every write, which ties each write to
        // the sign-in behind it. The first entry is the refused attempt and is left out.
        Assert.All(entries.Skip(1), e => Assert.Equal(session, (string?)e.Fields["Session"]));
        Assert.All(entries, e => Assert.Equal("127.0.0.1", (string?)e.Fields["Address"]));
        var everything = string.Join("\n", entries.Select(e => e.Message + string.Join(",", e.Fields.Values)));
        // Besides keys and tokens this looks for \"Cup two\", a value from the PATCH body, so the
        // contents of a write must stay out of the log too.
        foreach (var secret in new[] { server.OperatorKey, op, "a wrong key guessed", "Cup two", player.AccessToken })
            Assert.DoesNotContain(secret, everything);
    }

    [Fact]
    public async Task The_request_log_names_method_path_status_and_time_and_never_the_token_or_the_query()
    {
        var requests = new CapturedLog("Microsoft.AspNetCore.HttpLogging.HttpLoggingMiddleware");
        await using var server = await TestServer.StartAsync(dir, adjust: s => s.RequestLog = true, logging: requests.AddTo);
        var p = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, $"/v1/db/users/{p.UserId}?orderBy=secretquery", null, p.AccessToken)).Status);
        // The log entry may arrive after the response, so the test polls for it. The deadline uses
        // real time because the server's own clock does not move by itself.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!requests.Entries.Any(e => e.Message.Contains($"/v1/db/users/{p.UserId}")))
        {
            Assert.True(DateTime.UtcNow < until, "waited 5 s for the read to be logged");
            await Task.Delay(20);
        }
        var read = requests.Entries.First(e => e.Message.Contains($"/v1/db/users/{p.UserId}"));
        Assert.Contains("GET", read.Message);
        Assert.Contains("200", read.Message);
        var everything = string.Join("\n", requests.Entries.Select(e => e.Message + string.Join(",", e.Fields.Values)));
        // \"secretquery\" was sent in the query string, and \"deviceSecret\" is a field name in
        // the sign-in body, so its presence would show that bodies are logged.
        foreach (var secret in new[] { p.AccessToken, p.RefreshToken, "secretquery", "deviceSecret" })
            Assert.DoesNotContain(secret, everything);
    }
}
