/*
 * Takes Redis or PostgreSQL away from running servers and checks what keeps working and what
 * recovers. Redis is reached through a TcpRelay, whose Cut and Mend play the outage while Redis
 * itself keeps running; PostgreSQL is lost by dropping the server's database. The tests follow a
 * node's state through /health/ready, and after a cut they wait for 503 before writing, since an
 * earlier write could still go through Redis.
 */
using Glintwhistle.Server.Tests.Support;
using Npgsql;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>What a node does while Redis or the database is away, and after.</summary>
public sealed class OutageTests : IDisposable
{
    readonly string dir = TempDir.Make("outage");

    public void Dispose() => TempDir.Remove(dir);

    /// <summary>
    /// Checks the condition before the deadline, so one that already holds returns without a delay.
    /// The limit is tested only between checks and does not interrupt a slow one.
    /// </summary>
    static async Task Until(Func<Task<bool>> condition, string what, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < until, $"waited {seconds} s for {what}");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// GetAsync throws only when no response arrives, so a 503 comes back as a plain number to
    /// compare.
    /// </summary>
    static async Task<int> Status(TestServer server, string route)
    {
        using var http = new HttpClient();
        return (int)(await http.GetAsync(server.Url + route)).StatusCode;
    }

    [SkippableFact]
    public async Task Scores_written_while_Redis_is_away_are_kept_and_the_board_is_refilled_when_it_returns()
    {
        // Declared before the server so that it is disposed after it; the server's connection to
        // Redis runs through it until the end.
        await using var relay = new TcpRelay(ExternalServices.RequireRedis());
        await using var server = await TestServer.StartAsync(dir, redis: relay.Address);
        await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
        var p = await server.DeviceSignInAsync();
        var q = await server.DeviceSignInAsync();
        // Puts 10 on the board before the cut, so that a board left stale by the outage can be
        // told from a refilled one.
        Assert.Equal(200, (await server.PutAsync($"events_data/c1/{p.UserId}", JsonNode.Parse("{\"score\":10,\"gotReward\":false}")!, p.AccessToken)).Status);
        Assert.Equal(200, await Status(server, "/health/ready"));

        relay.Cut();
        await Until(async () => await Status(server, "/health/ready") == 503, "readiness to fail with Redis cut off");
        Assert.Equal(200, await Status(server, "/health/live"));
        // The database takes the scores; nothing waits on Redis or fails for it.
        Assert.Equal(200, (await server.PutAsync($"events_data/c1/{p.UserId}/score", JsonValue.Create(50)!, p.AccessToken)).Status);
        // This player has no score from before the cut, so the refill must add a missing entry as
        // well as raise the other from 10 to 50.
        Assert.Equal(200, (await server.PutAsync($"events_data/c1/{q.UserId}", JsonNode.Parse("{\"score\":20,\"gotReward\":false}")!, q.AccessToken)).Status);
        // Reading the board does depend on Redis, so it answers 503 while score writes still
        // succeed.
        Assert.Equal(503, (await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard", null, p.AccessToken)).Status);

        relay.Mend();
        await Until(async () => await Status(server, "/health/ready") == 200, "readiness once Redis is back");
        // Readiness may return before the refill is done, so the board gets its own wait. It must
        // list 50 and then 20, highest first; a 503 or the old 10 just means another try.
        await Until(async () =>
        {
            var (status, board) = await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard", null, p.AccessToken);
            return status == 200 && board["top"]!.AsArray().Select(r => ((string)r!["userId"]!, (double)r["score"]!)).SequenceEqual([(p.UserId, 50.0), (q.UserId, 20.0)]);
        }, "the board to show the scores written while Redis was away");
    }

    [SkippableFact]
    public async Task A_change_made_on_another_node_while_Redis_was_away_is_pushed_once_it_returns()
    {
        var pg = ExternalServices.NewPostgresDatabase();
        await using var relay = new TcpRelay(ExternalServices.RequireRedis());
        var prefix = ExternalServices.NewRedisPrefix();
        var signing = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var time = new ManualTime(TestServer.Start);
        // With one signing key, the token issued by node a is accepted by node b.
        void Shared(ServerSettings s) => s.SigningKey = signing;
        // Both nodes use the same relay, so one cut takes Redis from both. Their directories lie
        // under dir, which Dispose removes whole.
        await using var a = await TestServer.StartAsync(Directory.CreateDirectory(Path.Combine(dir, "a")).FullName, time, pg, relay.Address, prefix, Shared);
        await using var b = await TestServer.StartAsync(Directory.CreateDirectory(Path.Combine(dir, "b")).FullName, time, pg, relay.Address, prefix, Shared);
        var p = await a.DeviceSignInAsync();
        Assert.Equal(200, (await a.PutAsync($"users/{p.UserId}/name", JsonValue.Create("Before")!, p.AccessToken)).Status);
        using var push = await b.PushAsync(p.AccessToken);
        await push.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = $"users/{p.UserId}/name" });
        // Reading "Before" here leaves the change made during the outage as the next value to
        // arrive.
        Assert.Equal("Before", (string?)(await push.NextOfAsync("value", 1))?["value"]);

        relay.Cut();
        // If either node still had Redis, the write below might travel the usual way and the test
        // would prove nothing about catching up.
        await Until(async () => await Status(a, "/health/ready") == 503 && await Status(b, "/health/ready") == 503, "both nodes to lose Redis");
        Assert.Equal(200, (await a.PutAsync($"users/{p.UserId}/name", JsonValue.Create("During")!, p.AccessToken)).Status);
        relay.Mend();
        // The client does not subscribe again: node b must find the missed change itself after
        // reconnecting, hence a longer wait than for an ordinary push.
        var pushed = await push.NextOfAsync("value", 1, seconds: 20);
        Assert.Equal("During", (string?)pushed?["value"]);
    }

    [SkippableFact]
    public async Task Readiness_fails_when_PostgreSQL_is_gone_while_the_node_stays_live()
    {
        var connection = ExternalServices.NewPostgresDatabase();
        await using var server = await TestServer.StartAsync(dir, postgres: connection);
        Assert.Equal(200, await Status(server, "/health/ready"));
        var name = new NpgsqlConnectionStringBuilder(connection).Database;
        // PostgreSQL cannot drop the database a session is connected to, so the drop goes over a
        // separate connection.
        await using (var admin = new NpgsqlConnection(ExternalServices.RequirePostgres()))
        {
            await admin.OpenAsync();
            // FORCE ends the sessions the server still holds, which would otherwise make the drop
            // fail. The name is written into the text because an identifier cannot be a parameter.
            await using var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        // Discards the connections pooled in this process, so that none to the dropped database is
        // handed out again.
        NpgsqlConnection.ClearAllPools();
        await Until(async () => await Status(server, "/health/ready") == 503, "readiness to fail without the database");
        Assert.Equal(200, await Status(server, "/health/live"));
    }
}
