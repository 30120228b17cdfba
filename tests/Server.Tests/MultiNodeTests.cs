using Glintwhistle.Server.Tests.Support;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>Two server nodes behind one imagined load balancer, sharing PostgreSQL, Redis and the signing key.</summary>
public sealed class MultiNodeTests : IDisposable
{
    readonly string dirA = TempDir.Make("node-a"), dirB = TempDir.Make("node-b");

    public void Dispose()
    {
        TempDir.Remove(dirA);
        TempDir.Remove(dirB);
    }

    [SkippableFact]
    public async Task Two_nodes_share_accounts_saves_pushes_and_leaderboards()
    {
        var pg = ExternalServices.NewPostgresDatabase();
        var redis = ExternalServices.RequireRedis();
        var prefix = ExternalServices.NewRedisPrefix();
        var signing = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var operatorKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        var time = new ManualTime(TestServer.Start);
        void Shared(ServerSettings s) { s.SigningKey = signing; s.OperatorKey = operatorKey; }
        await using var a = await TestServer.StartAsync(dirA, time, pg, redis, prefix, Shared);
        await using var b = await TestServer.StartAsync(dirB, time, pg, redis, prefix, Shared);
        await a.OperatorPutAsync("events/c1", AccessWorld.Contest);

        // Signed in on one node, the player is signed in on both.
        var p = await a.DeviceSignInAsync();
        var q = await b.DeviceSignInAsync();
        Assert.Equal(200, (await b.PutAsync($"users/{p.UserId}/name", JsonValue.Create("Pat")!, p.AccessToken)).Status);

        // A change written through one node reaches a subscriber on the other.
        using var push = await b.PushAsync(p.AccessToken);
        await push.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = $"users/{p.UserId}/name" });
        Assert.Equal("Pat", (string?)(await push.NextOfAsync("value", 1))?["value"]);
        await a.PutAsync($"users/{p.UserId}/name", JsonValue.Create("Patty")!, p.AccessToken);
        Assert.Equal("Patty", (string?)(await push.NextOfAsync("value", 1))?["value"]);

        // One save, two nodes: a stale version is refused whichever node takes it.
        long v1 = (long)(await a.PutAsync($"saves/{p.UserId}", JsonNode.Parse("{\"saveTime\":1}")!, p.AccessToken, ifMatch: 0)).Body["version"]!;
        Assert.Equal(200, (await b.PutAsync($"saves/{p.UserId}", JsonNode.Parse("{\"saveTime\":2}")!, p.AccessToken, ifMatch: v1)).Status);
        Assert.Equal(409, (await a.PutAsync($"saves/{p.UserId}", JsonNode.Parse("{\"saveTime\":3}")!, p.AccessToken, ifMatch: v1)).Status);

        // Scores posted through either node rank on one shared board.
        Assert.Equal(200, (await a.PutAsync($"events_data/c1/{p.UserId}", JsonNode.Parse("{\"score\":10,\"gotReward\":false}")!, p.AccessToken)).Status);
        Assert.Equal(200, (await b.PutAsync($"events_data/c1/{q.UserId}", JsonNode.Parse("{\"score\":30,\"gotReward\":false}")!, q.AccessToken)).Status);
        foreach (var node in new[] { a, b })
        {
            var board = (await node.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard", null, p.AccessToken)).Body;
            Assert.Equal([q.UserId, p.UserId], board["top"]!.AsArray().Select(r => (string)r!["userId"]!));
            Assert.Equal(2, (int)board["me"]!["place"]!);
        }

        // Deleting the account on one node ends its subscription on the other.
        Assert.Equal(200, (await a.SendAsync(HttpMethod.Delete, "/v1/auth/account", null, p.AccessToken)).Status);
        Assert.NotNull(await push.NextOfAsync("cancel", 1));
    }
}
