/*
 * Runs each storage test once per database through the HTTP API of a test server, so SQLite and
 * PostgreSQL must give the same answers. Postgres(kind) picks the database, and its result is
 * handed to TestServer.StartAsync. The tests cover version checks on saves, values filled in by
 * the server, ordered queries, refused input and what outlives a restart.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>The same behaviour on SQLite and on PostgreSQL (when a test instance is there).</summary>
public sealed class StorageTests : IDisposable
{
    readonly string dir = TempDir.Make("storage");

    public void Dispose() => TempDir.Remove(dir);

    /// <summary>
    /// Each call for "postgres" creates a new database, so a test that returns to its data has to
    /// keep the string. Null leaves the server on SQLite. Without a PostgreSQL instance the call
    /// skips the test, which is why the tests are SkippableTheory, or throws when
    /// GW_REQUIRE_SERVICES is 1.
    /// </summary>
    static string? Postgres(string kind) => kind == "postgres" ? ExternalServices.NewPostgresDatabase() : null;

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_save_write_naming_a_stale_version_is_refused_and_changes_nothing(string kind)
    {
        await using var server = await TestServer.StartAsync(dir, postgres: Postgres(kind));
        var p = await server.DeviceSignInAsync();
        var path = $"saves/{p.UserId}";
        // A save write has to name the version it replaces, or it gets 428. Version 0 stands for a
        // save that does not exist yet, so it works for the first write and is stale after it.
        Assert.Equal(428, (await server.PutAsync(path, JsonNode.Parse("{\"saveTime\":1}")!, p.AccessToken)).Status);
        var first = await server.PutAsync(path, JsonNode.Parse("{\"saveTime\":1}")!, p.AccessToken, ifMatch: 0);
        Assert.Equal(200, first.Status);
        long v1 = (long)first.Body["version"]!;
        Assert.Equal(409, (await server.PutAsync(path, JsonNode.Parse("{\"saveTime\":9}")!, p.AccessToken, ifMatch: 0)).Status);
        var second = await server.PutAsync(path, JsonNode.Parse("{\"saveTime\":2}")!, p.AccessToken, ifMatch: v1);
        Assert.Equal(200, second.Status);
        // The second write raised the version from v1 to v1 + 1, so naming v1 again is stale. The
        // read below must show saveTime 2, not the refused 9 or 3.
        var (stale, body) = await server.PutAsync(path, JsonNode.Parse("{\"saveTime\":3}")!, p.AccessToken, ifMatch: v1);
        Assert.Equal(409, stale);
        Assert.Contains("changed by someone else", (string)body["error"]!);
        var read = (await server.GetAsync(path, p.AccessToken)).Body;
        Assert.Equal(2, (int)read["value"]!["saveTime"]!);
        Assert.Equal(v1 + 1, (long)read["version"]!);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Server_values_ordered_queries_updates_and_removes(string kind)
    {
        await using var server = await TestServer.StartAsync(dir, postgres: Postgres(kind));
        var p = await server.DeviceSignInAsync();
        var op = await server.OperatorTokenAsync();
        // The server stores its own time in milliseconds in place of this object; here that is the
        // start time, as the test clock has not moved.
        Assert.Equal(200, (await server.PutAsync($"users/{p.UserId}/signInTime", JsonNode.Parse("{\".sv\":\"timestamp\"}")!, p.AccessToken)).Status);
        Assert.Equal(TestServer.Start.ToUnixTimeMilliseconds(), (long)(await server.GetAsync($"users/{p.UserId}/signInTime", p.AccessToken)).Body["value"]!);
        Assert.Equal(TestServer.Start.ToUnixTimeMilliseconds(), (long)(await server.SendAsync(HttpMethod.Get, "/v1/time")).Body["now"]!);

        // w has no score and sorts before the entries that have one; y, z and x follow with 1, 2
        // and 3. limitToLast=2 keeps the two highest, still in ascending order.
        await server.OperatorPutAsync("ladder", "{\"x\":{\"score\":3},\"y\":{\"score\":1},\"z\":{\"score\":2},\"w\":{\"other\":1}}");
        var ordered = (await server.SendAsync(HttpMethod.Get, "/v1/db/ladder?orderBy=score", null, op)).Body;
        Assert.Equal("[\"w\",\"y\",\"z\",\"x\"]", ordered["ordered"]!.ToJsonString());
        var lastTwo = (await server.SendAsync(HttpMethod.Get, "/v1/db/ladder?orderBy=score&limitToLast=2", null, op)).Body;
        Assert.Equal("[\"z\",\"x\"]", lastTwo["ordered"]!.ToJsonString());
        Assert.Equal(2, lastTwo["value"]!.AsObject().Count);

        // The key "title/rank" is taken as a path, so the patch writes rank inside title.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Patch, $"/v1/db/users/{p.UserId}", JsonNode.Parse("{\"name\":\"Eve\",\"title/rank\":\"first\"}"), p.AccessToken)).Status);
        var user = (await server.GetAsync($"users/{p.UserId}", p.AccessToken)).Body["value"]!;
        Assert.Equal("Eve", (string)user["name"]!);
        Assert.Equal("first", (string)user["title"]!["rank"]!);

        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, $"/v1/db/users/{p.UserId}/title", null, p.AccessToken)).Status);
        Assert.Null((await server.GetAsync($"users/{p.UserId}/title", p.AccessToken)).Body["value"]);

        // A dot is refused in a key and in a path, and so are '#' (sent as %23), a body that is
        // not JSON, and a write to .info/connected.
        var refused = new (string Path, string Json, int Status)[]
        {
            ($"users/{p.UserId}/name", "{\"a.b\":1}", 400),
            ($"users/{p.UserId}/name", "not json", 400),
            ($"users/{p.UserId}/a.b", "1", 400),
            ($"users/{p.UserId}/a%23b", "1", 400),
            (".info/connected", "true", 400),
        };
        foreach (var r in refused)
        {
            // The request is built by hand because PutAsync takes a JsonNode, which cannot carry
            // "not json". The valid token keeps a missing sign-in from being the reason for a
            // refusal.
            using var request = new HttpRequestMessage(HttpMethod.Put, server.Url + "/v1/db/" + r.Path) { Content = new StringContent(r.Json) };
            request.Headers.Authorization = new("Bearer", p.AccessToken);
            using var http = new HttpClient();
            var response = await http.SendAsync(request);
            Assert.True((int)response.StatusCode == r.Status, $"{r.Path} = {r.Json}: {(int)response.StatusCode}");
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_restart_keeps_saves_tokens_and_leaderboards(string kind)
    {
        // Both servers get the same string, as a second call to Postgres would give an empty
        // database. They also share the clock, so no server time passes during the restart.
        var pg = Postgres(kind);
        var time = new ManualTime(TestServer.Start);
        TestServer.Player p;
        long version;
        await using (var server = await TestServer.StartAsync(dir, time, postgres: pg))
        {
            await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
            p = await server.DeviceSignInAsync();
            version = (long)(await server.PutAsync($"saves/{p.UserId}", JsonNode.Parse("{\"saveTime\":5}")!, p.AccessToken, ifMatch: 0)).Body["version"]!;
            var q = await server.DeviceSignInAsync();
            await server.PutAsync($"events_data/c1/{p.UserId}", JsonNode.Parse("{\"score\":10,\"gotReward\":false}")!, p.AccessToken);
            await server.PutAsync($"events_data/c1/{q.UserId}", JsonNode.Parse("{\"score\":20,\"gotReward\":false}")!, q.AccessToken);
        }
        await using (var again = await TestServer.StartAsync(dir, time, postgres: pg))
        {
            // The access token from before the restart is still good, and so is the refresh token.
            var save = (await again.GetAsync($"saves/{p.UserId}", p.AccessToken)).Body;
            Assert.Equal(5, (int)save["value"]!["saveTime"]!);
            Assert.Equal(version, (long)save["version"]!);
            var (status, refreshed) = await again.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken });
            Assert.Equal(200, status);
            Assert.Equal(p.UserId, (string)refreshed["userId"]!);
            var board = (await again.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard", null, p.AccessToken)).Body;
            // p scored 10 and q 20, so p is second of two.
            Assert.Equal(2, (int)board["me"]!["place"]!);
            Assert.Equal(2, (int)board["me"]!["count"]!);
        }
    }
}
