/*
 * Sends PATCH requests to a real server node and reads the documents back to see what was stored.
 * The first test sends a series of updates that must be refused, then checks as an operator that
 * they left no trace, and ends with an update that is allowed. The second sends thousands of
 * children to one document. Both rely on the document's version to tell one write from several, so
 * the order of the steps matters: an extra successful write to the profile would change the
 * expected number.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>A multi-child update (PATCH) is one write: all of it or none of it, in one pass.</summary>
public sealed class UpdateTests : IDisposable
{
    readonly string dir = TempDir.Make("updates");

    public void Dispose() => TempDir.Remove(dir);

    /// <summary>
    /// The keys of the JSON object are paths below the given path, so an empty path lets one update
    /// reach several documents.
    /// </summary>
    static Task<(int Status, JsonObject Body)> Patch(TestServer server, string path, string json, string token)
        => server.SendAsync(HttpMethod.Patch, "/v1/db/" + path, JsonNode.Parse(json), token);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task An_update_with_any_refused_child_writes_none_of_its_children(string kind)
    {
        // The limit is set below the 60,000 characters of the blob used later, so that child alone
        // takes its document over it.
        await using var server = await TestServer.StartAsync(dir, postgres: kind == "postgres" ? ExternalServices.NewPostgresDatabase() : null,
            adjust: s => s.MaxDocumentBytes = 50_000);
        await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
        var me = await server.DeviceSignInAsync();
        var other = await server.DeviceSignInAsync();
        // This entry is the only player document written before the refused updates, and it is
        // compared again after them.
        Assert.Equal(200, (await server.PutAsync($"events_data/c1/{me.UserId}", JsonNode.Parse("{\"score\":1,\"gotReward\":false}")!, me.AccessToken)).Status);
        var big = new string('b', 60_000);
        // The name "Mine" is accepted in the update at the end, so a profile left behind by a
        // refused case would show that its good child was written. The number 1e309 is beyond the
        // largest double, about 1.8e308. In the last case, a would have to be both the number 1
        // and an object holding b.
        var cases = new (string What, string Path, string Json, int Status)[]
        {
            ("mine and another player's", "", $"{{\"users/{me.UserId}/name\":\"Mine\",\"users/{other.UserId}/name\":\"Taken\"}}", 403),
            ("my profile and my contest entry, one of them too large", "", $"{{\"users/{me.UserId}/name\":\"Mine\",\"events_data/c1/{me.UserId}/note\":1}}", 400),
            ("a score and a reward before the finish", $"events_data/c1/{me.UserId}", "{\"score\":9,\"gotReward\":true}", 403),
            ("a good child and an infinite one", $"users/{me.UserId}", "{\"name\":\"Mine\",\"level\":1e309}", 400),
            ("a good child and a document over the limit", "", $"{{\"users/{me.UserId}/name\":\"Mine\",\"saves_unreadable/{me.UserId}/blob\":\"{big}\"}}", 413),
            ("a good child and a save, which is written whole by its version", "", $"{{\"users/{me.UserId}/name\":\"Mine\",\"saves/{me.UserId}/gold\":5}}", 428),
            ("two children naming one place", $"users/{me.UserId}", "{\"a\":1,\"a/b\":2}", 400),
        };
        foreach (var c in cases)
        {
            var (status, body) = await Patch(server, c.Path, c.Json, me.AccessToken);
            Assert.True(status == c.Status, $"{c.What}: {status} {body}");
        }
        // The operator's token reads the documents of both players, so one player's access rights
        // do not limit the check.
        var op = await server.OperatorTokenAsync();
        Assert.Null((await server.GetAsync($"users/{me.UserId}", op)).Body["value"]);
        Assert.Null((await server.GetAsync($"users/{other.UserId}", op)).Body["value"]);
        Assert.Null((await server.GetAsync($"saves/{me.UserId}", op)).Body["value"]);
        Assert.Null((await server.GetAsync($"saves_unreadable/{me.UserId}", op)).Body["value"]);
        // Comparing the text catches a changed score or reward as well as an added note.
        Assert.Equal("{\"score\":1,\"gotReward\":false}", (await server.GetAsync($"events_data/c1/{me.UserId}", op)).Body["value"]!.ToJsonString());

        // Allowed children in several documents land together, each document written once.
        var (ok, _) = await Patch(server, "", $"{{\"users/{me.UserId}/name\":\"Mine\",\"users/{me.UserId}/level\":3,\"events_data/c1/{me.UserId}/score\":7}}", me.AccessToken);
        Assert.Equal(200, ok);
        var profile = (await server.GetAsync($"users/{me.UserId}", me.AccessToken)).Body;
        Assert.Equal("{\"name\":\"Mine\",\"level\":3}", profile["value"]!.ToJsonString());
        // Two children went into this document, so writing them one at a time would have given
        // version 2. A version of 1 also shows that no refused update counted as a write.
        Assert.Equal(1, (long)profile["version"]!);
        var board = (await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard?top=1", null, me.AccessToken)).Body;
        // The score of 7 came from the same update, so its contest entry has reached the
        // leaderboard too.
        Assert.Equal(7, (double)board["top"]![0]!["score"]!);
    }

    [Fact]
    public async Task An_update_of_thousands_of_children_in_one_document_is_one_write()
    {
        await using var server = await TestServer.StartAsync(dir);
        var me = await server.DeviceSignInAsync();
        var children = new JsonObject();
        // Each value equals its key's number, so k5999 must hold 5999.
        for (int i = 0; i < 6000; i++) children[$"k{i}"] = i;
        var (status, body) = await server.SendAsync(HttpMethod.Patch, $"/v1/db/users/{me.UserId}", children, me.AccessToken);
        Assert.True(status == 200, $"{status} {body}");
        var read = (await server.GetAsync($"users/{me.UserId}", me.AccessToken)).Body;
        Assert.Equal(6000, read["value"]!.AsObject().Count);
        Assert.Equal(5999, (int)read["value"]!["k5999"]!);
        // One write per child would have left version 6000.
        Assert.Equal(1, (long)read["version"]!);
    }
}
