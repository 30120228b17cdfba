using System.Text.Json.Nodes;
using Glintwhistle.Server.Tests.Support;
using Npgsql;

namespace Glintwhistle.Server.Tests;

/// <summary>What a node does while Redis or the database is away, and after.</summary>
public sealed class OutageTests : IDisposable
{
    readonly string dir = TempDir.Make("outage");

    public void Dispose() => TempDir.Remove(dir);

    static async Task Until(Func<Task<bool>> condition, string what, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < until, $"waited {seconds} s for {what}");
            await Task.Delay(50);
        }
    }

    static async Task<int> Status(TestServer server, string route)
    {
        using var http = new HttpClient();
        return (int)(await http.GetAsync(server.Url + route)).StatusCode;
    }

    [SkippableFact]
    public async Task Scores_written_while_Redis_is_away_are_kept_and_the_board_is_refilled_when_it_returns()
    {
        await using var relay = new TcpRelay(ExternalServices.RequireRedis());
        await using var server = await TestServer.StartAsync(dir, redis: relay.Address);
        await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
        var p = await server.DeviceSignInAsync();
        var q = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.PutAsync($"events_data/c1/{p.UserId}", JsonNode.Parse("{\"score\":10,\"gotReward\":false}")!, p.AccessToken)).Status);
        Assert.Equal(200, await Status(server, "/health/ready"));

        relay.Cut();
        await Until(async () => await Status(server, "/health/ready") == 503, "readiness to fail with Redis cut off");
        Assert.Equal(200, await Status(server, "/health/live"));
        // The database takes the scores; nothing waits on Redis or fails for it.
        Assert.Equal(200, (await server.PutAsync($"events_data/c1/{p.UserId}/score", JsonValue.Create(50)!, p.AccessToken)).Status);
        Assert.Equal(200, (await server.PutAsync($"events_data/c1/{q.UserId}", JsonNode.Parse("{\"score\":20,\"gotReward\":false}")!, q.AccessToken)).Status);
        Assert.Equal(503, (await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard", null, p.AccessToken)).Status);

        relay.Mend();
        await Until(async () => await Status(server, "/health/ready") == 200, "readiness once Redis is back");
        await Until(async () =>
        {
            var (status, board) = await server.SendAsync(HttpMethod.Get, "/v1/contests/c1/leaderboard", null, p.AccessToken);
            return status == 200 && board["top"]!.AsArray().Select(r => ((string)r!["userId"]!, (double)r["score"]!)).SequenceEqual([(p.UserId, 50.0), (q.UserId, 20.0)]);
        }, "the board to show the scores written while Redis was away");
    }

    [SkippableFact]
    public async Task Readiness_fails_when_PostgreSQL_is_gone_while_the_node_stays_live()
    {
        var connection = ExternalServices.NewPostgresDatabase();
        await using var server = await TestServer.StartAsync(dir, postgres: connection);
        Assert.Equal(200, await Status(server, "/health/ready"));
        var name = new NpgsqlConnectionStringBuilder(connection).Database;
        await using (var admin = new NpgsqlConnection(ExternalServices.RequirePostgres()))
        {
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        NpgsqlConnection.ClearAllPools();
        await Until(async () => await Status(server, "/health/ready") == 503, "readiness to fail without the database");
        Assert.Equal(200, await Status(server, "/health/live"));
    }
}
