/*
 * Checks who may read, write and subscribe to the paths of the server's data tree. AccessWorld
 * starts one server and fills it with A's data; xUnit creates it once as a class fixture and
 * shares it among the tests of AccessRuleTests. The matrix test takes one path at a time through
 * all actors, turning each actor's name into a token and trying HTTP reads and writes and a push
 * connection. Because the server is shared, tests must leave it as they found it: writes put back
 * the value already there, and the push test uses its own player and restores the clock.
 */
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>A server with two players (a and b), an operator, one running contest and data of a's in every part of the tree.</summary>
public sealed class AccessWorld : IAsyncLifetime
{
    public TestServer Server { get; private set; } = null!;
    public string Dir { get; } = TempDir.Make("access");
    public TestServer.Player A { get; private set; } = null!;
    public TestServer.Player B { get; private set; } = null!;
    public string Operator { get; private set; } = "";
    public string ExpiredA { get; private set; } = "";

    public static readonly string Contest = "{\"data\":{\"appearTime\":\"2026-04-30T00:00:00Z\",\"startTime\":\"2026-05-01T00:00:00Z\",\"finishTime\":\"2026-05-08T00:00:00Z\",\"disappearTime\":\"2026-05-10T00:00:00Z\",\"cityId\":0,\"name\":\"Cup\"}}";

    public async Task InitializeAsync()
    {
        // The order matters: the tokens come from the running server, the writes need the tokens,
        // and the contest is in place before A's entry under it.
        Server = await TestServer.StartAsync(Dir);
        A = await Server.DeviceSignInAsync();
        B = await Server.DeviceSignInAsync();
        Operator = await Server.OperatorTokenAsync();
        await Server.OperatorPutAsync("events/c1", Contest);
        // An ifMatch of 0 goes with a save that has no version yet. The statuses of A's writes are
        // asserted, so a refused one stops here instead of surfacing later as puzzling matrix
        // results.
        Assert.Equal(200, (await Server.PutAsync($"saves/{A.UserId}", JsonNode.Parse("{\"saveTime\":5}")!, A.AccessToken, ifMatch: 0)).Status);
        Assert.Equal(200, (await Server.PutAsync($"users/{A.UserId}", JsonNode.Parse("{\"name\":\"Ann\",\"signInTime\":1}")!, A.AccessToken)).Status);
        Assert.Equal(200, (await Server.PutAsync($"events_data/c1/{A.UserId}", JsonNode.Parse("{\"score\":5,\"gotReward\":false}")!, A.AccessToken)).Status);
        // A token that was good once: same key, issued an hour before the server's now.
        var key = Convert.FromBase64String((string)JsonNode.Parse(File.ReadAllText(Server.Node.Settings.ResolvedSecretsFile))!["signingKey"]!);
        // It names A's real sign-in, so only its age refuses it.
        var session = (await Server.Node.Tokens.VerifyAsync(A.AccessToken)).SessionId;
        // Issued 60 minutes before the server's start with a life of 15, so it had run out 45
        // minutes before that start.
        ExpiredA = new AccessTokens(key, new ManualTime(TestServer.Start.AddHours(-1)), TimeSpan.FromMinutes(15)).Issue(A.UserId, false, session);
    }

    /// <summary>
    /// The actor "nobody" has no case of its own and falls through to null, meaning no token at
    /// all. A misspelt actor would do the same and be tested as nobody.
    /// </summary>
    public string? Token(string actor) => actor switch
    {
        "owner" => A.AccessToken,
        "other" => B.AccessToken,
        "operator" => Operator,
        "expired" => ExpiredA,
        _ => null,
    };

    /// <summary>
    /// User ids exist only after sign-in, while the matrix is static, so its rows carry a
    /// placeholder that is filled in here. Templates without it pass through unchanged.
    /// </summary>
    public string PathOf(string template) => template.Replace("{a}", A.UserId);

    /// <summary>
    /// Asks as the operator, so the answer does not depend on the rights of the actor being tested.
    /// Where the answer holds no version it gives 0, the value the first save is written with.
    /// </summary>
    public async Task<long> VersionAsync(string path) => (long?)(await Server.GetAsync(path, Operator)).Body["version"] ?? 0;

    public async Task DisposeAsync()
    {
        // The server is shut down before its directory is removed, since it was started on that
        // directory.
        await Server.DisposeAsync();
        TempDir.Remove(Dir);
    }
}

public class AccessRuleTests(AccessWorld world) : IClassFixture<AccessWorld>
{
    // path, then the outcome of read / write / subscribe for: owner (a), other player (b), nobody, operator, a's expired token.
    // 200 = allowed, "f" = allowed but filtered down, 401 = not signed in, 403 = refused.
    public static TheoryData<string, string, string, string, string, string> Matrix => new()
    {
        { "saves/{a}",            "200 200 200", "403 403 403", "401 401 403", "200 200 200", "401 401 403" },
        { "users/{a}",            "200 200 200", "403 403 403", "401 401 403", "200 200 200", "401 401 403" },
        { "users/{a}/name",       "200 200 200", "200 403 200", "401 401 403", "200 200 200", "401 401 403" },
        { "events/c1",            "200 403 200", "200 403 200", "401 401 403", "200 200 200", "401 401 403" },
        { "events_data/c1/{a}",   "200 200 200", "f 403 f",     "401 401 403", "200 200 200", "401 401 403" },
        { "events_data/c1",       "f 403 f",     "f 403 f",     "401 401 403", "200 200 200", "401 401 403" },
        { "events_data/c1/{a}/score",     "200 200 200", "200 403 200", "401 401 403", "200 200 200", "401 401 403" },
        { "events_data/c1/{a}/gotReward", "200 200 200", "403 403 403", "401 401 403", "200 200 200", "401 401 403" },
        { "saves",                "403 403 403", "403 403 403", "401 401 403", "200 200 200", "401 401 403" },
    };

    /// <summary>
    /// The matrix test pairs these names by index with its rows array, so both must keep the same
    /// order; a swap would hold one actor to another's rights.
    /// </summary>
    static readonly string[] Actors = ["owner", "other", "nobody", "operator", "expired"];

    [Theory]
    [MemberData(nameof(Matrix))]
    public async Task Every_path_by_every_actor_for_read_write_and_subscribe(string template, string owner, string other, string nobody, string op, string expired)
    {
        var path = world.PathOf(template);
        string[] rows = [owner, other, nobody, op, expired];
        for (int i = 0; i < Actors.Length; i++)
        {
            // A cell such as "200 403 200" splits into the outcomes for read, write and subscribe,
            // in that order.
            var expect = rows[i].Split(' ');
            var token = world.Token(Actors[i]);
            var label = $"{Actors[i]} on {template}";

            var (readStatus, read) = await world.Server.GetAsync(path, token);
            Assert.True(readStatus == (expect[0] == "f" ? 200 : int.Parse(expect[0])), $"{label}: read gave {readStatus} {read}");
            if (expect[0] == "f") AssertFiltered(read["value"], Actors[i]);

            // Write back what is there, so the world stays as it was for the other rows.
            var current = (await world.Server.GetAsync(path, world.Operator)).Body["value"]?.DeepClone();
            // Only paths under saves/ are written with a version. It is read just before each
            // write, because an accepted write by the previous actor may have moved it on. The
            // bare "saves" row lacks the slash and sends null.
            long? version = template.StartsWith("saves/") ? await world.VersionAsync(path) : null;
            // The value written comes from the operator's read, since the actor's own view may be
            // refused or filtered, and writing a filtered entry back would lose its gotReward.
            // Where nothing is stored, 1 is sent.
            var (writeStatus, written) = await world.Server.PutAsync(path, current ?? JsonValue.Create(1)!, token, version);
            Assert.True(writeStatus == int.Parse(expect[1]), $"{label}: write gave {writeStatus} {written}");

            // The connection is opened even with a missing or expired token; the refusal is
            // expected as a cancel message for the subscription. A 403 in the third column
            // therefore stands for that message, not for an HTTP status.
            using var push = await world.Server.PushAsync(token);
            await push.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = path });
            var answer = await NextAnswer(push);
            bool allowed = expect[2] is "200" or "f";
            Assert.True(allowed ? (string?)answer?["op"] == "value" : (string?)answer?["op"] == "cancel", $"{label}: subscribe gave {answer}");
            if (expect[2] == "f") AssertFiltered(answer!["value"], Actors[i]);
        }
    }

    /// <summary>
    /// Skips messages of other kinds until the subscription is answered. It gives null when the
    /// probe has no further object to offer, which fails the caller's check, as a missing op is
    /// neither value nor cancel.
    /// </summary>
    static async Task<JsonObject?> NextAnswer(PushProbe push)
    {
        while (await push.NextAsync() is JsonObject m)
            if ((string?)m["op"] is "value" or "cancel") return m;
        return null;
    }

    /// <summary>Another player's entry shows its score and nothing else; the owner's shows all of it.</summary>
    void AssertFiltered(JsonNode? value, string actor)
    {
        // The path of one entry yields the entry itself, recognised by its score; the path of the
        // contest yields a map in which A's entry is found by user id.
        var entry = value is JsonObject o && o.ContainsKey("score") ? o : value?[world.A.UserId];
        Assert.NotNull(entry);
        // The comparison is of JSON text, so it also fails on an extra field or a different field
        // order.
        Assert.Equal(actor == "owner" ? "{\"score\":5,\"gotReward\":false}" : "{\"score\":5}", entry!.ToJsonString());
    }

    [Theory]
    [InlineData("events_data/c1")]
    [InlineData("events_data/c1/{a}")]
    public async Task A_filtered_read_hides_the_other_players_reward_flag_but_not_the_own(string template)
    {
        var path = world.PathOf(template);
        // Brings both templates to the same shape: the longer path already gives the entry, the
        // shorter one a map to look A up in.
        JsonNode EntryOf(JsonNode value) => template.EndsWith("{a}") ? value : value[world.A.UserId]!;
        var asOther = (await world.Server.GetAsync(path, world.B.AccessToken)).Body["value"]!;
        Assert.Equal("{\"score\":5}", EntryOf(asOther).ToJsonString());
        var asOwner = (await world.Server.GetAsync(path, world.A.AccessToken)).Body["value"]!;
        Assert.False((bool)EntryOf(asOwner)["gotReward"]!);
    }

    [Fact]
    public async Task A_push_is_checked_again_when_it_happens()
    {
        // The test signs in a player of its own, because it deletes the account at the end and the
        // other tests still need A and B.
        var c = await world.Server.DeviceSignInAsync();
        await world.Server.PutAsync($"users/{c.UserId}/name", JsonValue.Create("Cid")!, c.AccessToken);
        using var own = await world.Server.PushAsync(c.AccessToken);
        await own.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 7, ["path"] = $"users/{c.UserId}" });
        Assert.Equal("Cid", (string?)(await own.NextOfAsync("value", 7))?["value"]?["name"]);

        // The token runs out: the next change is held back and a fresh token asked for.
        world.Server.Time.Advance(TimeSpan.FromMinutes(16));
        // The finally block turns the shared clock back even if an assertion fails; left 16
        // minutes ahead, it could make the tokens of A and B count as expired in other tests.
        try
        {
            // The operator's token is asked for after the clock has moved, so this write does not
            // rest on one from before the jump.
            var (put, _) = await world.Server.PutAsync($"users/{c.UserId}/name", JsonValue.Create("Cy")!, await world.Server.OperatorTokenAsync());
            Assert.Equal(200, put);
            // Takes the very next message, whatever its kind, so a value pushed to the expired
            // token would fail the check for reauth.
            var held = await own.NextAsync();
            Assert.Equal("reauth", (string?)held?["op"]);
            var fresh = (await world.Server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = c.RefreshToken })).Body;
            await own.SendAsync(new JsonObject { ["op"] = "auth", ["token"] = (string)fresh["accessToken"]! });
            // The change made in the meantime is not lost: it arrives under the same subscription
            // id once the new token is sent, without subscribing again.
            Assert.Equal("Cy", (string?)(await own.NextOfAsync("value", 7))?["value"]?["name"]);

            // The account is deleted: the subscription ends rather than pushing on.
            var (status, _) = await world.Server.SendAsync(HttpMethod.Delete, "/v1/auth/account", null, (string)fresh["accessToken"]!);
            Assert.Equal(200, status);
            Assert.NotNull(await own.NextOfAsync("cancel", 7));
        }
        finally { world.Server.Time.Advance(TimeSpan.FromMinutes(-16)); }
    }
}
