/*
 * Checks that the document size limit holds for different ways of writing, and that a leaderboard
 * stays small when the players' profiles are large. InitializeAsync starts a server with a
 * 150,000-byte limit and puts contest c1 in place; the first test writes to it in several ways,
 * the second signs in players and reads the board over HTTP. The postgres case replaces that
 * server through the same field, so DisposeAsync stops whichever one is current.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

public sealed class DocumentSizeTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("document-size");
    TestServer server = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(dir, adjust: s => s.MaxDocumentBytes = 150_000);
        await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    [Fact]
    public async Task A_write_that_would_make_a_document_larger_than_the_limit_is_refused_however_it_is_made()
    {
        var p = await server.DeviceSignInAsync();
        // One half fits under the limit and two do not: 80,000 against 150,000, then 160,000.
        var half = new string('h', 80_000);
        var op = await server.OperatorTokenAsync();
        // The entries are delegates, run in this order by the loop below: the merge is refused
        // only because the half before it is already stored. In the multi-byte case é takes two
        // bytes in UTF-8, so 75,100 characters make 150,200 bytes, over a limit that a count of
        // characters would not reach.
        var writes = new (string What, Func<Task<int>> Write, int Status)[]
        {
            ("a whole save", async () => (await server.PutAsync($"saves/{p.UserId}", new JsonObject { ["a"] = half + half }, p.AccessToken, ifMatch: 0)).Status, 413),
            ("half a profile", async () => (await server.PutAsync($"users/{p.UserId}/a", JsonValue.Create(half)!, p.AccessToken)).Status, 200),
            ("the other half, merged into it", async () => (await server.PutAsync($"users/{p.UserId}/b", JsonValue.Create(half)!, p.AccessToken)).Status, 413),
            ("both halves in one update", async () => (await server.SendAsync(HttpMethod.Patch, $"/v1/db/users/{p.UserId}", new JsonObject { ["c"] = half, ["d"] = half }, p.AccessToken)).Status, 413),
            ("multi-byte text just over", async () => (await server.PutAsync($"users/{p.UserId}/a", JsonValue.Create(new string('é', 75_100))!, p.AccessToken)).Status, 413),
            ("an operator's subtree", async () => (await server.PutAsync("events", new JsonObject { ["c2"] = new JsonObject { ["x"] = half + half } }, op)).Status, 413),
        };
        foreach (var w in writes) Assert.True(await w.Write() == w.Status, w.What);
        var profile = (await server.GetAsync($"users/{p.UserId}", p.AccessToken)).Body["value"]!.AsObject();
        // Only the accepted half is there, so a refused merge or update leaves none of its members
        // behind.
        Assert.Equal(["a"], profile.Select(kv => kv.Key));
        Assert.NotNull((await server.GetAsync("events/c1", op)).Body["value"]);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_leaderboard_carries_each_players_name_cut_short_and_nothing_else_of_their_profile(string kind)
    {
        if (kind == "postgres")
        {
            // The new server has a database of its own, so the contest has to be put there again
            // before players enter scores.
            await server.DisposeAsync();
            server = await TestServer.StartAsync(Directory.CreateDirectory(Path.Combine(dir, "pg")).FullName, postgres: ExternalServices.NewPostgresDatabase());
            await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
        }
        var reader = await server.DeviceSignInAsync();
        for (int i = 0; i < 5; i++)
        {
            var p = await server.DeviceSignInAsync();
            await server.PutAsync($"users/{p.UserId}", new JsonObject { ["name"] = new string((char)('A' + i), 60_000), ["notes"] = new string('n', 60_000) }, p.AccessToken);
            Assert.Equal(200, (await server.PutAsync($"events_data/c1/{p.UserId}", JsonNode.Parse($"{{\"score\":{i},\"gotReward\":false}}")!, p.AccessToken)).Status);
        }
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Url + "/v1/contests/c1/leaderboard?top=100");
        request.Headers.Authorization = new("Bearer", reader.AccessToken);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(200, (int)response.StatusCode);
        // Five uncut names alone would come to 300,000 characters.
        Assert.True(text.Length < 4_000, $"the board of five is {text.Length} characters");
        var names = JsonNode.Parse(text)!["top"]!.AsArray().Select(r => (string)r!["playerName"]!).ToList();
        // Player i scored i, so the highest score first gives E, D, C, B, A.
        Assert.Equal(Enumerable.Range(0, 5).Reverse().Select(i => new string((char)('A' + i), GameServer.MaxListedNameLength)), names);
    }
}
