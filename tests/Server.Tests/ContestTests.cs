/*
 * Tests contests end to end: who may write a score or collect a reward and when, how the
 * leaderboard ranks, and what happens to numbers a double cannot hold. InitializeAsync stores
 * contest c1 as an operator, and the Put helper writes a player's own entry beneath
 * events_data/c1. The tests move the server's clock to before the start, into the contest or past
 * the finish, and refresh tokens after a jump because tokens follow that clock. One test restarts
 * the server on the same folder to see that stored rows survive.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

public sealed class ContestTests : IAsyncLifetime
{
    // The contest runs for the first week of May; the server's clock starts on 1 May at noon.
    static readonly DateTimeOffset Finish = new(2026, 5, 8, 0, 0, 0, TimeSpan.Zero);
    readonly string dir = TempDir.Make("contests");
    TestServer server = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(dir);
        await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    /// <summary>
    /// Writes to the player's own entry and returns just the status. An empty rest addresses the
    /// whole entry, \"/score\" or \"/gotReward\" a single field.
    /// </summary>
    async Task<int> Put(TestServer.Player p, string rest, string json)
        => (await server.PutAsync($"events_data/c1/{p.UserId}{rest}", JsonNode.Parse(json)!, p.AccessToken)).Status;

    [Fact]
    public async Task Scores_are_taken_only_while_the_contest_runs_and_entries_hold_only_score_and_reward()
    {
        var p = await server.DeviceSignInAsync();
        // The rows run in order against one entry: the second creates it and the third sets 12.5,
        // which the later refusals must leave alone. The finish itself is already outside the
        // contest, so a score sent at exactly that moment gets 403.
        var cases = new (DateTimeOffset When, string Below, string Json, int Status)[]
        {
            (new(2026, 4, 30, 23, 0, 0, TimeSpan.Zero), "", "{\"score\":0,\"gotReward\":false}", 403), // before the start
            (TestServer.Start, "", "{\"score\":0,\"gotReward\":false}", 200),                            // entering
            (TestServer.Start, "/score", "12.5", 200),
            (TestServer.Start, "", "{\"score\":1,\"cheat\":true}", 400),
            (TestServer.Start, "/score", "\"lots\"", 400),
            (TestServer.Start, "/gotReward", "true", 403),                                               // not finished yet
            (Finish, "/score", "99", 403),                                                               // at the finish
        };
        foreach (var c in cases)
        {
            server.Time.Set(c.When);
            // Tokens follow the server's clock; sign in afresh at each moment.
            var fresh = await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken });
            // A refresh token works once, so both new tokens must be kept. Refreshing with the old
            // one on the next row would count as a replay and close the sign-in.
            p = new TestServer.Player(p.UserId, (string)fresh.Body["accessToken"]!, (string)fresh.Body["refreshToken"]!);
            Assert.True(await Put(p, c.Below, c.Json) == c.Status, $"{c.Below} = {c.Json} at {c.When:O}");
        }
        var op = await server.OperatorTokenAsync();
        // 12.5 is the last score that was accepted; neither the text \"lots\" nor the late 99 has
        // replaced it.
        Assert.Equal(12.5, (double)(await server.GetAsync($"events_data/c1/{p.UserId}/score", op)).Body["value"]!);
        Assert.Equal(404, (await server.PutAsync($"events_data/nope/{p.UserId}", JsonNode.Parse("{\"score\":0,\"gotReward\":false}")!, p.AccessToken)).Status);
    }

    [Fact]
    public async Task A_reward_is_recorded_once_even_when_collected_from_two_devices_at_once()
    {
        var p = await server.DeviceSignInAsync();
        Assert.Equal(200, await Put(p, "", "{\"score\":40,\"gotReward\":false}"));
        // Rewards can be collected only after the finish, so the clock moves an hour past it, and
        // a new access token is fetched for that time.
        server.Time.Set(Finish.AddHours(1));
        var token = (string)(await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })).Body["accessToken"]!;
        // ToList starts all six requests before any is awaited, so they compete for the same
        // reward. Exactly one may get 200 and the other five must get 409.
        var collects = Enumerable.Range(0, 6).Select(_ => server.PutAsync($"events_data/c1/{p.UserId}/gotReward", JsonValue.Create(true)!, token)).ToList();
        var statuses = (await Task.WhenAll(collects)).Select(r => r.Status).ToList();
        Assert.Equal(1, statuses.Count(s => s == 200));
        Assert.All(statuses.Where(s => s != 200), s => Assert.Equal(409, s));
        // A collected reward must not be reset, or it could be collected again. Both ways are
        // tried: the field alone here, and the whole entry below.
        Assert.Equal(409, (await server.PutAsync($"events_data/c1/{p.UserId}/gotReward", JsonValue.Create(false)!, token)).Status);
        Assert.Equal(409, (await server.PutAsync($"events_data/c1/{p.UserId}", JsonNode.Parse("{\"score\":40,\"gotReward\":false}")!, token)).Status);
    }

    [Fact]
    public async Task The_leaderboard_ranks_by_score_then_earlier_update_and_names_the_players()
    {
        var players = new List<TestServer.Player>();
        // Holds two ties on purpose, 50 for P1 and P4 and 30 for P0 and P2, so the ranking must
        // fall back on the time of the update.
        double[] scores = [30, 50, 30, 10, 50, 20];
        foreach (var (score, i) in scores.Select((s, i) => (s, i)))
        {
            var p = await server.DeviceSignInAsync();
            players.Add(p);
            await server.PutAsync($"users/{p.UserId}/name", JsonValue.Create("P" + i)!, p.AccessToken);
            Assert.Equal(200, await Put(p, "", "{\"score\":0,\"gotReward\":false}"));
            // Without this second between players the tied scores would carry the same time, and
            // their order would be undefined.
            server.Time.Advance(TimeSpan.FromSeconds(1));
            // The invariant culture writes a decimal point whatever the machine's locale, which
            // JSON needs.
            Assert.Equal(200, await Put(p, "/score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        // Equal scores: the one who got there first ranks higher.
        var (status, board) = await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard?top=4", null, players[3].AccessToken);
        Assert.Equal(200, status);
        Assert.Equal(["P1", "P4", "P0", "P2"], board["top"]!.AsArray().Select(r => (string)r!["playerName"]!));
        Assert.Equal([1, 2, 3, 4], board["top"]!.AsArray().Select(r => (int)r!["place"]!));
        // The caller is P3, whose 10 is the lowest of six scores. The top four do not include P3,
        // yet \"me\" must still report place 6, with a standing of 1.0 for the last.
        var me = board["me"]!;
        Assert.Equal(6, (int)me["place"]!);
        Assert.Equal(1.0, (double)me["standing"]!);
        Assert.True((bool)me["isUser"]!);
    }

    [Fact]
    public async Task Scores_are_finite_bounded_numbers_of_the_players_own_and_nothing_else_enters_the_tree_as_infinity()
    {
        var p = await server.DeviceSignInAsync();
        Assert.Equal(200, await Put(p, "", "{\"score\":0,\"gotReward\":false}"));
        // A double ends near 1.8e308, so 1e309 and -1e400 would become infinite. 1.79e308 and
        // -1e308 are finite but still out of bounds, and -1 shows that a score cannot be negative.
        // An object in place of the number is refused as well.
        var refused = new (string Path, string Json)[]
        {
            ("/score", "1e309"), ("/score", "-1e400"), ("/score", "1.79e308"), ("/score", "-1e308"), ("/score", "-1"),
            ("/score", "{\".sv\":\"timestamp\"}"), ("", "{\"score\":1e309,\"gotReward\":false}"), ("", "{\"score\":{\".sv\":\"timestamp\"},\"gotReward\":false}"),
        };
        foreach (var (path, json) in refused)
            Assert.True(await Put(p, path, json) == 400, $"{path} = {json}");
        // PATCH is another way to the same field, so it must apply the same check as PUT.
        var patch = await server.SendAsync(HttpMethod.Patch, $"/v1/db/events_data/c1/{p.UserId}", JsonNode.Parse("{\"score\":1e309}"), p.AccessToken);
        Assert.Equal(400, patch.Status);
        // Anywhere else in the tree too: the text 1e309 would be stored and read back as infinity.
        Assert.Equal(400, (await server.PutAsync($"users/{p.UserId}/level", JsonNode.Parse("[1, 1e309]")!, p.AccessToken)).Status);
        // Operators are held to this rule too, although they may write where players may not.
        Assert.Equal(400, (await server.PutAsync("events/c9", JsonNode.Parse("{\"x\":-1e400}")!, await server.OperatorTokenAsync())).Status);

        // The largest score tried here that is accepted. As a whole number below 2^53 it fits a
        // double exactly, so it can be compared for equality when read back.
        Assert.Equal(200, await Put(p, "/score", "1e15"));
        var (status, board) = await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard?top=10", null, p.AccessToken);
        Assert.Equal(200, status);
        Assert.Equal(1e15, (double)board["top"]![0]!["score"]!);
    }

    [SkippableTheory]
    [InlineData("in-process")]
    [InlineData("redis")]
    public async Task A_leaderboard_with_non_finite_rows_stored_before_the_checks_still_answers_without_them(string board)
    {
        // The prefix is made anew for each run, so boards left in a shared Redis by other tests do
        // not mix in.
        string? redis = board == "redis" ? ExternalServices.RequireRedis() : null, prefix = ExternalServices.NewRedisPrefix();
        if (redis != null)
        {
            // The server from InitializeAsync was started without Redis, so it is replaced. The
            // new one opens the same folder, where contest c1 is already stored, and the field
            // must point to it so that DisposeAsync stops the right server.
            await server.DisposeAsync();
            server = await TestServer.StartAsync(dir, redis: redis, redisPrefix: prefix);
        }
        var honest = await server.DeviceSignInAsync();
        var forger = await server.DeviceSignInAsync();
        Assert.Equal(200, await Put(honest, "", "{\"score\":7,\"gotReward\":false}"));
        // Rows as an unchecked server would have left them: in the scores table and in the live board.
        await server.Node.Store.PutDocumentAsync($"events_data/c1/{forger.UserId}", "{\"score\":1e309}", null, 1, new("c1", forger.UserId, double.PositiveInfinity, 1));
        // Goes to the store directly, since the HTTP routes would refuse such a score. Together
        // with the row above this covers both positive and negative infinity.
        await server.Node.Store.PutDocumentAsync("events_data/c1/forged2", "{\"score\":-1e400}", null, 1, new("c1", "forged2", double.NegativeInfinity, 1));
        await server.Node.Leaderboards.UpsertAsync(new("c1", forger.UserId, double.PositiveInfinity, 1));
        // The first pass asks the server that was running when the rows were planted. The second
        // asks one started afterwards on the same folder and prefix, which has to cope with what
        // it finds stored.
        for (int restart = 0; restart < 2; restart++)
        {
            foreach (var who in new[] { honest, forger })
            {
                var (status, rows) = await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard?top=10", null, who.AccessToken);
                Assert.True(status == 200, $"leaderboard after {restart} restarts, asked by {(who == honest ? "the honest player" : "the forger")}: {status} {rows}");
                // The forger also gets a normal answer, but only the honest player's row is
                // listed.
                Assert.Equal([honest.UserId], rows["top"]!.AsArray().Select(r => (string)r!["userId"]!));
            }
            await server.DisposeAsync();
            server = await TestServer.StartAsync(dir, redis: redis, redisPrefix: prefix);
            var fresh = (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = honest.RefreshToken })).Body;
            // The refresh spent the old token, so the record is replaced by one with both new
            // tokens; the next pass needs them for its requests and its own refresh.
            honest = honest with { AccessToken = (string)fresh["accessToken"]!, RefreshToken = (string)fresh["refreshToken"]! };
            fresh = (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = forger.RefreshToken })).Body;
            forger = forger with { AccessToken = (string)fresh["accessToken"]!, RefreshToken = (string)fresh["refreshToken"]! };
        }
    }
}
