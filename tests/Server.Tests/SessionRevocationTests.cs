/*
 * Checks that closing a sign-in cuts off its access tokens and its open push subscriptions without
 * waiting for the tokens to run out. Each test first proves that the access works, by a read that
 * answers 200 and a subscription that delivers a value, then closes the sign-in and expects 401
 * and a cancel message. The first test does this on one server, by replaying a refresh token and
 * by signing out. The second signs out on one node and watches the other, which learns of it a
 * little later and so is polled.
 */
using Glintwhistle.Server.Tests.Support;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>Closing a sign-in (signing out, or a refresh token found copied) ends its access tokens and pushes at once.</summary>
public sealed class SessionRevocationTests : IDisposable
{
    readonly string dirA = TempDir.Make("sessions-a"), dirB = TempDir.Make("sessions-b");

    public void Dispose()
    {
        TempDir.Remove(dirA);
        TempDir.Remove(dirB);
    }

    static async Task WaitForStatus(TestServer node, string path, string token, int status, string what)
    {
        // Measured on the real clock, since the manual clock given to the nodes stands still while
        // this loop waits.
        var until = DateTime.UtcNow.AddSeconds(5);
        int last;
        // Keeps the latest status so that a timeout can report what the read was still answering.
        while ((last = (await node.GetAsync(path, token)).Status) != status)
        {
            Assert.True(DateTime.UtcNow < until, $"waited 5 s for {what}: the read still answers {last}");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Signing_out_and_a_replayed_refresh_token_end_that_sign_ins_access_at_once_and_no_other()
    {
        await using var server = await TestServer.StartAsync(dirA);
        var p = await server.DeviceSignInAsync();
        var path = $"users/{p.UserId}";
        // Uses up the first refresh token and gives the same sign-in a second access token;
        // sending that refresh token again is what later counts as a copy.
        var rotated = (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })).Body;
        var second = (string)rotated["accessToken"]!;
        var otherDevice = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.GetAsync(path, second)).Status);
        using var push = await server.PushAsync(second);
        await push.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = path });
        // The first value proves that the subscription is live, so the cancel expected later comes
        // from closing the sign-in and not from a refused subscription.
        Assert.NotNull(await push.NextOfAsync("value", 1));

        // The first refresh token comes back: it was copied. Both tokens of that sign-in stop now.
        Assert.Equal(401, (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })).Status);
        // The access token issued before the refresh stops as well as the one issued after it,
        // since both belong to the one sign-in.
        Assert.Equal(401, (await server.GetAsync(path, p.AccessToken)).Status);
        Assert.Equal(401, (await server.GetAsync(path, second)).Status);
        Assert.NotNull(await push.NextOfAsync("cancel", 1));

        // Signing out of one sign-in leaves the account's other sign-ins working.
        var again = await server.DeviceSignInAsync();
        // Refreshed first, so the sign-out is made with the rotated refresh token and the access
        // token checked next is the one issued beside it.
        var phone = (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = again.RefreshToken })).Body;
        Assert.Equal(200, (await server.PostAsync("/v1/auth/signout", new JsonObject { ["refreshToken"] = (string)phone["refreshToken"]! })).Status);
        Assert.Equal(401, (await server.GetAsync($"users/{again.UserId}", (string)phone["accessToken"]!)).Status);
        Assert.Equal(200, (await server.GetAsync($"users/{otherDevice.UserId}", otherDevice.AccessToken)).Status);
    }

    [SkippableFact]
    public async Task A_sign_out_on_one_node_ends_the_access_and_pushes_on_the_other()
    {
        var pg = ExternalServices.NewPostgresDatabase();
        var redis = ExternalServices.RequireRedis();
        var prefix = ExternalServices.NewRedisPrefix();
        var signing = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var operatorKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        var time = new ManualTime(TestServer.Start);
        // The nodes need the same signing key for node B to accept a token that node A issued.
        void Shared(ServerSettings s) { s.SigningKey = signing; s.OperatorKey = operatorKey; }
        await using var a = await TestServer.StartAsync(dirA, time, pg, redis, prefix, Shared);
        await using var b = await TestServer.StartAsync(dirB, time, pg, redis, prefix, Shared);
        var p = await a.DeviceSignInAsync();
        var path = $"users/{p.UserId}";
        // Node B has seen the sign-in open, and would otherwise believe that for half a minute.
        Assert.Equal(200, (await b.GetAsync(path, p.AccessToken)).Status);
        using var push = await b.PushAsync(p.AccessToken);
        await push.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = path });
        Assert.NotNull(await push.NextOfAsync("value", 1));

        Assert.Equal(200, (await a.PostAsync("/v1/auth/signout", new JsonObject { ["refreshToken"] = p.RefreshToken })).Status);
        // Node A handled the sign-out, so its very next answer must be 401, with no polling.
        Assert.Equal(401, (await a.GetAsync(path, p.AccessToken)).Status);
        // The wait allows 5 seconds, well short of the half minute for which B would go on
        // believing the sign-in open, so a pass means that B was told.
        await WaitForStatus(b, path, p.AccessToken, 401, "node B to hear of the sign-out");
        Assert.NotNull(await push.NextOfAsync("cancel", 1));
    }
}
