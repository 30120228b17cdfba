/*
 * Checks that contests described by a cron schedule are made on time, once each, by whichever node
 * holds the schedule's lease. The tests move a manual clock and then poll, because the node makes
 * the contest in the background after the clock has moved. A node has to hold the lease before the
 * clock is moved, or an absent contest would prove nothing. The last test needs no running server:
 * it gives Create one broken schedule at a time and reads the refusal.
 */
using Glintwhistle.Server.Contests;
using Glintwhistle.Server.Tests.Support;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>
/// Directories made through Dir are collected and removed after each test, so a failed assertion
/// does not leave them behind.
/// </summary>
public sealed class ScheduledContestTests : IDisposable
{
    // The clock starts on Friday 1 May 2026 at noon; the weekly contest starts on Mondays at midnight,
    // shows a day before and runs three days, so the first is announced on Sunday 3 May.
    static readonly DateTimeOffset FirstAnnounced = new(2026, 5, 3, 0, 0, 0, TimeSpan.Zero), FirstStart = FirstAnnounced.AddDays(1);
    /// <summary>
    /// The id is the schedule's key and the contest's start, not its announcement: the one
    /// announced on 3 May is named for 4 May.
    /// </summary>
    const string FirstId = "weekly-20260504T000000", SecondId = "weekly-20260511T000000";
    readonly List<string> dirs = new();

    string Dir(string what) { var d = TempDir.Make(what); dirs.Add(d); return d; }

    public void Dispose() { foreach (var d in dirs) TempDir.Remove(d); }

    /// <summary>
    /// A valid schedule that the tests share. The cron line means Monday at 00:00, and the hours
    /// are counted from there: shown 24 before the start, finished 72 after it, and gone 48 after
    /// the finish.
    /// </summary>
    static void Weekly(ServerSettings s) => s.ContestSchedules.Add(new ContestScheduleSettings
    {
        Key = "weekly",
        Name = "Weekly Cup",
        Cron = "0 0 * * 1",
        CityId = 1,
        LengthHours = 72,
        CollectHours = 48,
        AnnounceHours = 24,
        Tiers = [new() { Percentage = 10, Gold = 50, Tokens = 2 }, new() { Percentage = 50, Gold = 10 }],
    });

    static async Task<JsonNode?> Contest(TestServer server, string id)
        => (await server.GetAsync("events/" + id, await server.OperatorTokenAsync())).Body["value"];

    /// <summary>
    /// Polls rather than reading once, since setting the clock does not wait for the node to write
    /// the contest.
    /// </summary>
    static Task Appears(TestServer server, string id, string what) => Wait.Until(async () => await Contest(server, id) != null, what);

    [Fact]
    public async Task A_scheduled_contest_appears_on_time_pays_its_tiers_once_and_its_id_is_never_made_again()
    {
        var dir = Dir("schedule");
        var time = new ManualTime(TestServer.Start, timersFollowClock: true);
        string operatorKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        // Used for both starts of the server, so the restarted node has the same schedule and
        // operator key as the first.
        void Settings(ServerSettings s) { Weekly(s); s.OperatorKey = operatorKey; }
        var server = await TestServer.StartAsync(dir, time, adjust: Settings);
        try
        {
            await Wait.Until(() => Task.FromResult(server.Node.Schedule.HoldsLease), "the only node to take the schedule's lease");
            // One second early the contest must still be missing, which pins the announcement to
            // its exact time.
            time.Set(FirstAnnounced.AddSeconds(-1));
            Assert.Null(await Contest(server, FirstId));

            time.Set(FirstAnnounced);
            await Appears(server, FirstId, "the first weekly contest once its announcement came");
            var data = (await Contest(server, FirstId))!["data"]!;
            // Start 4 May, less 24 hours gives 3 May, plus 72 gives 7 May, plus 48 more gives 9
            // May.
            Assert.Equal(("Weekly Cup", 1, "2026-05-03T00:00:00Z", "2026-05-04T00:00:00Z", "2026-05-07T00:00:00Z", "2026-05-09T00:00:00Z"),
                ((string)data["name"]!, (int)data["cityId"]!, (string)data["appearTime"]!, (string)data["startTime"]!, (string)data["finishTime"]!, (string)data["disappearTime"]!));
            // The stored field is spelled tockenAmount. The second tier sets no Tokens, which is
            // stored as 0.
            var tiers = (await Contest(server, FirstId))!["rewards"]!.AsObject().Select(t => ((int)t.Value!["percentage"]!, (int)t.Value!["goldAmount"]!, (int)t.Value!["tockenAmount"]!));
            Assert.Equal([(10, 50, 2), (50, 10, 0)], tiers);

            // A player plays it and collects its reward once.
            time.Set(FirstStart.AddHours(1));
            var p = await server.DeviceSignInAsync();
            Assert.Equal(200, (await server.PutAsync($"events_data/{FirstId}/{p.UserId}", JsonNode.Parse("{\"score\":25,\"gotReward\":false}")!, p.AccessToken)).Status);
            // One hour past the finish on 7 May, inside the 48 hours in which rewards are
            // collected.
            time.Set(FirstStart.AddDays(3).AddHours(1));
            // The clock has moved almost three days since the sign-in, so the player collects with
            // a newly issued access token.
            var token = (string)(await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })).Body["accessToken"]!;
            Assert.Equal(200, (await server.PutAsync($"events_data/{FirstId}/{p.UserId}/gotReward", JsonValue.Create(true)!, token)).Status);
            // Repeating the same write is a conflict, which is what keeps the reward from being
            // collected twice.
            Assert.Equal(409, (await server.PutAsync($"events_data/{FirstId}/{p.UserId}/gotReward", JsonValue.Create(true)!, token)).Status);

            // The operator removes the next one as soon as it appears; a restarted node does not make it again.
            time.Set(FirstAnnounced.AddDays(7));
            await Appears(server, SecondId, "the second weekly contest");
            Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, "/v1/db/events/" + SecondId, null, await server.OperatorTokenAsync())).Status);
        }
        finally { await server.DisposeAsync(); }

        // An hour on, the second contest is still within its announced day, so only the memory of
        // its id keeps the node from making it again. The restarted node uses the same directory.
        time.Set(FirstAnnounced.AddDays(7).AddHours(1));
        await using var again = await TestServer.StartAsync(dir, time, adjust: Settings);
        await Wait.Until(() => Task.FromResult(again.Node.Schedule.HoldsLease), "the restarted node to take the lease once the old one ran out");
        Assert.Empty(await again.Node.Schedule.RunOnceAsync());
        Assert.Null(await Contest(again, SecondId));
    }

    [SkippableFact]
    public async Task Of_two_nodes_one_makes_each_contest_and_the_other_takes_over_when_it_stops()
    {
        var pg = ExternalServices.NewPostgresDatabase();
        var redis = ExternalServices.RequireRedis();
        var prefix = ExternalServices.NewRedisPrefix();
        var time = new ManualTime(TestServer.Start, timersFollowClock: true);
        var signing = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var operatorKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        // Shared keys let a token issued by one node be accepted by the other. The nodes also
        // share the database, Redis and the prefix, but each has its own directory.
        void Settings(ServerSettings s) { Weekly(s); s.SigningKey = signing; s.OperatorKey = operatorKey; }
        var a = await TestServer.StartAsync(Dir("node-a"), time, pg, redis, prefix, Settings);
        var b = await TestServer.StartAsync(Dir("node-b"), time, pg, redis, prefix, Settings);
        var running = new List<TestServer> { a, b };
        try
        {
            await Wait.Until(() => Task.FromResult(a.Node.Schedule.HoldsLease || b.Node.Schedule.HoldsLease), "one node to take the schedule's lease");
            // Either node may win the lease, so the roles are read from the outcome.
            var (holder, other) = a.Node.Schedule.HoldsLease ? (a, b) : (b, a);
            Assert.Empty(await other.Node.Schedule.RunOnceAsync());
            Assert.False(other.Node.Schedule.HoldsLease);

            time.Set(FirstAnnounced);
            await Appears(other, FirstId, "the first weekly contest, read through the node not making it");
            var read = (await other.SendAsync(HttpMethod.Get, "/v1/db/events/" + FirstId, null, await other.OperatorTokenAsync())).Body;
            // Version 1 shows that the contest was written once, not once by each node.
            Assert.Equal(1, (long?)read["version"]);
            Assert.Empty(await holder.Node.Schedule.RunOnceAsync());

            // The node holding the lease stops; once its lease runs out the other makes the next contest.
            running.Remove(holder);
            await holder.DisposeAsync();
            // This one move both outlasts the stopped node's lease and reaches 10 May, when the
            // second contest is announced.
            time.Set(FirstAnnounced.AddDays(7));
            await Appears(other, SecondId, "the surviving node to take over the schedule");
            Assert.True(other.Node.Schedule.HoldsLease);
        }
        finally { foreach (var node in running) await node.DisposeAsync(); }
    }

    [Fact]
    public void A_schedule_the_server_cannot_run_stops_it_naming_the_setting()
    {
        // Each case breaks one value of the valid schedule and names the text the error must show.
        // In the tier case 20 follows 50, so the second tier, index 1, is the one refused.
        var cases = new (Action<ContestScheduleSettings> Spoil, string Named)[]
        {
            (s => s.Cron = "every monday", "Cron 'every monday'"),
            (s => s.CityId = 99, "CityId 99"),
            (s => s.Key = "Weekly Cup", "Key 'Weekly Cup'"),
            (s => s.Tiers = [], "has 0 tiers"),
            (s => s.Tiers = [new() { Percentage = 50, Gold = 1 }, new() { Percentage = 20, Gold = 5 }], "Tiers[1].Percentage 20"),
            (s => s.LengthHours = 0, "LengthHours"),
        };
        foreach (var (spoil, named) in cases)
        {
            var e = Assert.Throws<InvalidSettingsException>(() => GameServer.Create(["--urls=http://127.0.0.1:0"], s =>
            {
                s.DataDirectory = Dir("bad-schedule");
                Weekly(s);
                spoil(s.ContestSchedules[0]);
            }));
            Assert.Contains("GameServer:ContestSchedules:0: " + named, e.Message);
        }
    }
}
