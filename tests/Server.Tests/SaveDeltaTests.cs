using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>A save changed in place by the places that changed since the version the device names.</summary>
public sealed class SaveDeltaTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("save-delta");
    TestServer server = null!;

    // The patches here set figures at will; the server's save check, which a patch meets as a whole
    // save does, has its own tests.
    public async Task InitializeAsync() => server = await TestServer.StartAsync(dir, adjust: s => s.CheckSaves = false);

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    Task<(int Status, JsonObject Body)> Patch(string path, string changes, string token, long? ifMatch)
        => server.SendAsync(new HttpMethod("PATCH"), "/v1/db/" + path, JsonNode.Parse(changes), token, ifMatch);

    [Fact]
    public async Task A_patch_naming_the_current_version_changes_only_those_places_and_anything_else_is_refused_with_the_reason()
    {
        var me = await server.DeviceSignInAsync();
        var other = await server.DeviceSignInAsync();
        var path = "saves/" + me.UserId;

        // Nothing stored yet: the server asks for the whole save.
        Assert.Equal(428, (await Patch(path, """{"gold":5}""", me.AccessToken, 0)).Status);
        var put = await server.PutAsync(path, JsonNode.Parse("""{"gold":1,"cities":[{"money":1,"level":[1,1]}],"settings":{"musicVolume":1}}""")!, me.AccessToken, 0);
        long v1 = (long)put.Body["version"]!;

        var (status, body) = await Patch(path, """{"gold":7,"cities/0/level/1":4,"settings":null}""", me.AccessToken, v1);
        Assert.Equal(200, status);
        long v2 = (long)body["version"]!;
        Assert.Equal(v1 + 1, v2);
        var read = await server.GetAsync(path, me.AccessToken);
        Assert.Equal("""{"gold":7,"cities":[{"money":1,"level":[1,4]}]}""", read.Body["value"]!.ToJsonString());

        foreach (var (changes, token, version, expected) in new (string, string, long?, int)[]
        {
            ("""{"gold":9}""", me.AccessToken, v1, 409),                  // another device wrote since: merge first
            ("""{"cities/3/money":9}""", me.AccessToken, v2, 428),        // does not fit the save: send it whole
            ("""{"gold":{".sv":"timestamp"}}""", me.AccessToken, v2, 400), // no server values in a save
            ("""{"gold":9}""", other.AccessToken, 0, 403),                 // not this player's save
            ("""{"gold":9}""", me.AccessToken, null, 428),                 // no version named
        })
        {
            var refused = await Patch(path, changes, token, version);
            Assert.True(expected == refused.Status, $"{changes} over {version}: {refused.Status} {refused.Body}");
            Assert.False(string.IsNullOrEmpty((string?)refused.Body["error"]));
        }
        Assert.Equal(read.Body["value"]!.ToJsonString(), (await server.GetAsync(path, me.AccessToken)).Body["value"]!.ToJsonString());
    }

    [Fact]
    public async Task A_save_write_named_by_its_id_is_found_at_the_version_it_made_while_that_version_is_among_the_latest()
    {
        var me = await server.DeviceSignInAsync();
        var other = await server.DeviceSignInAsync();
        var path = "saves/" + me.UserId;
        // One write that names none, as a device from before names none, then one more named write than the notes keep.
        Assert.Equal(200, (await server.PutAsync(path, JsonNode.Parse("""{"gold":0}""")!, me.AccessToken, 0)).Status);
        long version = 1;
        for (int i = 1; i <= Tree.RealtimeTree.WriteNotesKept + 1; i++)
        {
            var (status, body) = i % 2 == 0
                ? await server.SendAsync(HttpMethod.Put, "/v1/db/" + path, JsonNode.Parse($$"""{"gold":{{i}}}"""), me.AccessToken, version, writeId: "w" + i)
                : await server.SendAsync(new HttpMethod("PATCH"), "/v1/db/" + path, JsonNode.Parse($$"""{"gold":{{i}}}"""), me.AccessToken, version, writeId: "w" + i);
            Assert.True(status == 200, $"write {i}: {status} {body}");
            version = (long)body["version"]!;
        }
        long newest = version;
        Assert.Equal(409, (await server.SendAsync(HttpMethod.Put, "/v1/db/" + path, JsonNode.Parse("""{"gold":-1}"""), me.AccessToken, 1, writeId: "stale")).Status);

        foreach (var (query, token, status, writtenAs) in new (string, string, int, long?)[]
        {
            ("?writeId=w2", me.AccessToken, 200, 3),
            ($"?writeId=w{Tree.RealtimeTree.WriteNotesKept + 1}", me.AccessToken, 200, newest),
            ("?writeId=w1", me.AccessToken, 200, null),      // made a version older than the notes kept
            ("?writeId=stale", me.AccessToken, 200, null),   // refused: it made no version
            ("", me.AccessToken, 200, null),                 // a read that names no write answers as before
            ("?writeId=bad%20id", me.AccessToken, 400, null),
            ("?writeId=w2", other.AccessToken, 403, null),
        })
        {
            var (got, body) = await server.SendAsync(HttpMethod.Get, "/v1/db/" + path + query, token: token);
            Assert.True(status == got, $"{query}: {got} {body}");
            if (got != 200) continue;
            Assert.Equal(writtenAs, (long?)body["writtenAs"]);
            Assert.Equal(newest, (long)body["version"]!);
        }
        var badWrite = await server.SendAsync(HttpMethod.Put, "/v1/db/" + path, JsonNode.Parse("""{"gold":9}"""), me.AccessToken, newest, writeId: new string('x', 65));
        Assert.Equal(400, badWrite.Status);
    }
}
