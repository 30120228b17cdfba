using System.Text.Json.Nodes;
using Glintwhistle.Balance;
using Glintwhistle.TestSupport;
using Glintwhistle.Server.Tests.Support;

namespace Glintwhistle.Server.Tests;

/// <summary>
/// The server's check of saves and scores, fed the saves the balance simulator's players make on
/// the real game: every strategy's saves are taken in order, and a cheated copy of the last is refused.
/// </summary>
public sealed class SaveCheckTests : IAsyncLifetime
{
    static readonly DateTimeOffset SimulationStart = new(2026, 1, 5, 9, 0, 0, TimeSpan.Zero);
    readonly string dir = TempDir.Make("save-check");
    TestServer server = null!;

    // Access tokens last the whole simulated day, so the players need not renew them as the clock jumps.
    public async Task InitializeAsync() => server = await TestServer.StartAsync(dir, new ManualTime(SimulationStart), adjust: s => s.AccessTokenMinutes = 24 * 60);

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    /// <summary>Each style's saves, two game minutes apart, through an hour and a half with half-hour breaks away.</summary>
    static List<(PlayStyle Style, List<(double At, string Json)> Saves)> Played()
    {
        // Each style plays its own game, so they play side by side.
        var plays = SimulationOptions.DefaultStyles(promotion: true, breaks: true).Select(style => Task.Run(() =>
        {
            var saves = new List<(double, string)>();
            BalanceSimulator.Play(new SimulationOptions
            {
                Hours = 1.5, SampleSeconds = 120, PlayHoursBetweenBreaks = 0.5, BreakHours = 0.5,
                SaveTaken = (at, json) => saves.Add((at, json)),
            }, style);
            return (style, saves);
        })).ToArray();
        Task.WaitAll(plays);
        return plays.Select(p => p.Result).ToList();
    }

    static JsonNode Cheated(string json, string how)
    {
        var save = JsonNode.Parse(json)!;
        var city = save["cities"]![0]!;
        switch (how)
        {
            case "money x1000": city["money"] = (double)city["money"]! * 1000; break;
            case "gold +5000": save["gold"] = (int)save["gold"]! + 5000; break;
            case "levels +50":
                foreach (var p in city["pedestals"]!.AsArray().Take((int)city["pedestalsEnabled"]!).Concat(city["repair"]!.AsArray().Take((int)city["repairPointsEnabled"]!)))
                    p!["level"] = (int)p["level"]! + 50;
                break;
        }
        return save;
    }

    [Fact]
    public async Task Every_simulated_players_saves_are_taken_and_each_cheat_on_them_is_refused_and_kept_aside()
    {
        var time = server.Time;
        foreach (var (style, saves) in Played())
        {
            time.Set(SimulationStart);
            var p = await server.DeviceSignInAsync();
            long version = 0;
            // At a moment of the run the same player first sends its save changed, and then the save
            // as the game made it: money x1000 where the most money is at hand (where it shows least),
            // gold ten minutes in, levels +50 at the end, when the player has fewest levels left cheap.
            int richest = saves.Select((x, i) => (Money: (double)JsonNode.Parse(x.Json)!["cities"]![0]!["money"]!, i)).MaxBy(x => x.Money).i;
            int early = saves.FindIndex(x => x.At >= 600);
            for (int i = 0; i < saves.Count; i++)
            {
                var (at, json) = saves[i];
                time.Set(SimulationStart.AddSeconds(at));
                var cheats = (i == richest ? new[] { "money x1000" } : []).Concat(i == early ? new[] { "gold +5000" } : []).Concat(i == saves.Count - 1 ? new[] { "levels +50" } : []);
                foreach (var how in cheats)
                    {
                        var (refused, why) = await server.PutAsync("saves/" + p.UserId, Cheated(json, how), p.AccessToken, ifMatch: version);
                        Assert.True(refused == 422, $"{style.Name} with {how} at {at:F0} s: {refused} {why}");
                        var kept = await server.Node.Store.RefusedSaveAsync(p.UserId);
                        Assert.Equal((string)why["error"]!, "the save was refused: " + kept!.Value.Reason);
                    }
                var (status, body) = await server.PutAsync("saves/" + p.UserId, JsonNode.Parse(json)!, p.AccessToken, ifMatch: version);
                Assert.True(status == 200, $"{style.Name}: the save at {at:F0} s was refused: {status} {body}");
                version = (long)body["version"]!;
            }
            Assert.True(saves.Count > 20, $"{style.Name} made {saves.Count} saves");
        }
    }

    [Fact]
    public async Task A_contest_score_is_held_to_what_the_event_city_can_earn_in_the_contests_time_so_far()
    {
        // The greedy player's earnings in an hour and a half of the first city stand for an honest score.
        var saves = new List<string>();
        BalanceSimulator.Play(new SimulationOptions { Hours = 1.5, SampleSeconds = 600, SaveTaken = (_, json) => saves.Add(json) },
            new PlayStyle(ShopStrategy.Greedy, Promotion: true, Breaks: false));
        double honest = (double)JsonNode.Parse(saves[^1])!["cities"]![0]!["earnedOverall"]!;
        Assert.True(honest > 1000, $"the greedy player earned {honest}");

        await server.OperatorPutAsync("events/cup", """{"data":{"name":"Cup","cityId":0,"appearTime":"2026-01-05T08:00:00Z","startTime":"2026-01-05T09:00:00Z","finishTime":"2026-01-08T09:00:00Z","disappearTime":"2026-01-09T09:00:00Z"}}""");
        var p = await server.DeviceSignInAsync();
        async Task<int> Score(double score) => (await server.PutAsync($"events_data/cup/{p.UserId}", new JsonObject { ["score"] = score, ["gotReward"] = false }, p.AccessToken)).Status;
        Assert.Equal(200, await Score(0));
        server.Time.Set(SimulationStart.AddHours(1.5));
        var cases = new (double Score, int Status)[] { (honest, 200), (1e300, 400), (1e100, 403), (honest * 2, 200) };
        foreach (var (score, status) in cases) Assert.True(await Score(score) == status, $"score {score:G4}");
        Assert.Equal(honest * 2, (double)(await server.GetAsync($"events_data/cup/{p.UserId}/score", await server.OperatorTokenAsync())).Body["value"]!);
    }
}
