using Glintwhistle.Balance;
using Glintwhistle.Server.Tests.Support;
using Glintwhistle.Services.Purchases;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>
/// The server's check of saves and scores, fed the saves the balance simulator's players make on
/// the real game: every strategy's saves are taken in order, and cheated copies are refused with
/// the reason, kept aside for the operators, and the save accepted before stays.
/// </summary>
public sealed class SaveCheckTests : IDisposable
{
    static readonly DateTimeOffset SimulationStart = new(2026, 1, 5, 9, 0, 0, TimeSpan.Zero);
    readonly string dir = TempDir.Make("save-check");

    public void Dispose() => TempDir.Remove(dir);

    static string? Postgres(string kind) => kind == "postgres" ? ExternalServices.NewPostgresDatabase() : null;

    // Access tokens last the whole simulated day, so the players need not renew them as the clock jumps.
    Task<TestServer> StartAsync(string kind) => TestServer.StartAsync(dir, new ManualTime(SimulationStart), postgres: Postgres(kind), adjust: s =>
    {
        s.AccessTokenMinutes = 24 * 60;
        s.TestStoreKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    });

    /// <summary>
    /// Each style's saves, two game minutes apart, through an hour and a half with half-hour breaks
    /// away (the breaks' styles come back through the welcome-back offer). Played once for the run:
    /// the simulator is deterministic and each style plays its own game, side by side.
    /// </summary>
    static readonly Lazy<List<(PlayStyle Style, List<(double At, string Json)> Saves)>> Played = new(() =>
    {
        var plays = SimulationOptions.DefaultStyles(promotion: true, breaks: true).Select(style => Task.Run(() =>
        {
            var saves = new List<(double, string)>();
            BalanceSimulator.Play(new SimulationOptions
            {
                Hours = 1.5,
                SampleSeconds = 120,
                PlayHoursBetweenBreaks = 0.5,
                BreakHours = 0.5,
                SaveTaken = (at, json) => saves.Add((at, json)),
            }, style);
            return (style, saves);
        })).ToArray();
        Task.WaitAll(plays);
        return plays.Select(p => p.Result).ToList();
    });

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
            default: throw new ArgumentException(how);
        }
        return save;
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Every_simulated_players_saves_are_taken_and_each_cheat_on_them_is_refused_and_kept_aside(string kind)
    {
        await using var server = await StartAsync(kind);
        var op = await server.OperatorTokenAsync();
        foreach (var (style, saves) in Played.Value)
        {
            server.Time.Set(SimulationStart);
            var p = await server.DeviceSignInAsync();
            long version = 0;
            // At a moment of the run the same player first sends its save changed, and then the save
            // as the game made it: money x1000 where the most money is at hand (where it shows least),
            // gold ten minutes in, levels +50 at the end, when the player has fewest levels left cheap.
            int richest = saves.Select((x, i) => (Money: (double)JsonNode.Parse(x.Json)!["cities"]![0]!["money"]!, i)).MaxBy(x => x.Money).i;
            int early = saves.FindIndex(x => x.At >= 600);
            int refusals = 0;
            for (int i = 0; i < saves.Count; i++)
            {
                var (at, json) = saves[i];
                server.Time.Set(SimulationStart.AddSeconds(at));
                var cheats = (i == richest ? new[] { "money x1000" } : []).Concat(i == early ? new[] { "gold +5000" } : []).Concat(i == saves.Count - 1 ? new[] { "levels +50" } : []);
                foreach (var how in cheats)
                {
                    var (refused, why) = await server.PutAsync("saves/" + p.UserId, Cheated(json, how), p.AccessToken, ifMatch: version);
                    Assert.True(refused == 422 && (string?)why["code"] == "save-refused", $"{style.Name} with {how} at {at:F0} s: {refused} {why}");
                    refusals++;
                    var (listed, kept) = await server.SendAsync(HttpMethod.Get, "/v1/refused-saves?user=" + p.UserId, null, op);
                    Assert.Equal(200, listed);
                    Assert.Equal((string)why["error"]!, "the save was refused: " + (string)kept["reason"]!);
                    Assert.Equal(refusals, (long)kept["refusals"]!);
                    Assert.Equal(Cheated(json, how).ToJsonString(), kept["save"]!.ToJsonString());
                    // The save accepted before is the one stored, at the version the game last saw.
                    var stored = (await server.GetAsync("saves/" + p.UserId, p.AccessToken)).Body;
                    Assert.Equal(version, (long?)stored["version"] ?? 0);
                    if (i > 0) Assert.Equal(JsonNode.Parse(saves[i - 1].Json)!.ToJsonString(), stored["value"]!.ToJsonString());
                }
                var (status, body) = await server.PutAsync("saves/" + p.UserId, JsonNode.Parse(json)!, p.AccessToken, ifMatch: version);
                Assert.True(status == 200, $"{style.Name}: the save at {at:F0} s was refused: {status} {body}");
                version = (long)body["version"]!;
            }
            Assert.True(saves.Count > 20 && refusals == 3, $"{style.Name} made {saves.Count} saves, {refusals} of them cheated");
        }
        // The operators' list holds each player's latest refusal, the latest first; players may not read it.
        var (status2, all) = await server.SendAsync(HttpMethod.Get, "/v1/refused-saves", null, op);
        Assert.Equal(200, status2);
        var rows = all["refused"]!.AsArray();
        Assert.Equal(Played.Value.Count, rows.Count);
        Assert.All(rows, r => Assert.Contains("levels rose by more than its money could buy", (string)r!["reason"]!));
        Assert.Equal(403, (await server.SendAsync(HttpMethod.Get, "/v1/refused-saves", null, (await server.DeviceSignInAsync()).AccessToken)).Status);
    }

    [Fact]
    public async Task A_session_played_apart_and_sent_at_once_is_taken_and_so_is_the_sale_of_its_city()
    {
        // A device that played away from the server sends its save when it is back: the time since
        // the account was made covers everything the save holds, however it was earned.
        await using var server = await StartAsync("sqlite");
        foreach (var (style, saves) in Played.Value)
        {
            server.Time.Set(SimulationStart);
            var p = await server.DeviceSignInAsync();
            var (at, json) = saves[^1];
            server.Time.Set(SimulationStart.AddSeconds(at));
            var (status, body) = await server.PutAsync("saves/" + p.UserId, JsonNode.Parse(json)!, p.AccessToken, ifMatch: 0);
            Assert.True(status == 200, $"{style.Name}'s save at {at:F0} s sent at once: {status} {body}");
        }

        // The greedy player sells the first city as the game does: the multiplier one step up, the
        // money and points reset, the next requirement twice the earnings.
        var (_, greedy) = Played.Value.First(x => x.Style == new PlayStyle(ShopStrategy.Greedy, Promotion: false, Breaks: false));
        var last = JsonNode.Parse(greedy[^1].Json)!;
        double earned = (double)last["cities"]![0]!["earnedOverall"]!;
        Assert.True(earned > 1_000_000, $"the greedy player earned {earned}");
        JsonNode Sold(int prestige)
        {
            var save = last.DeepClone();
            var city = save["cities"]![0]!;
            city["prestigeMultiplier"] = prestige;
            city["prestigeMoneyRequirement"] = 2 * earned;
            city["money"] = 0;
            city["earnedOverall"] = 0;
            city["pedestalsEnabled"] = 1;
            city["repairPointsEnabled"] = 1;
            foreach (var point in city["pedestals"]!.AsArray().Concat(city["repair"]!.AsArray()))
            {
                point!["level"] = 1;
                point["isManagerEnabled"] = false;
            }
            return save;
        }
        server.Time.Set(SimulationStart);
        var seller = await server.DeviceSignInAsync();
        server.Time.Set(SimulationStart.AddSeconds(greedy[^1].At));
        Assert.Equal(200, (await server.PutAsync("saves/" + seller.UserId, last, seller.AccessToken, ifMatch: 0)).Status);
        server.Time.Set(SimulationStart.AddSeconds(greedy[^1].At + 2));
        var cases = new (int Prestige, int Status)[] { (3, 422), (2, 200), (1, 422) };
        long version = 1;
        foreach (var (prestige, status) in cases)
        {
            var (answer, body) = await server.PutAsync("saves/" + seller.UserId, Sold(prestige), seller.AccessToken, ifMatch: version);
            Assert.True(answer == status, $"sold to prestige {prestige}: {answer} {body}");
            if (answer == 200) version = (long)body["version"]!;
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Gold_grows_by_the_purchases_the_server_vouched_for_and_no_more(string kind)
    {
        await using var server = await StartAsync(kind);
        var p = await server.DeviceSignInAsync();
        var first = JsonNode.Parse(Played.Value[0].Saves[0].Json)!;
        Assert.Equal(200, (await server.PutAsync("saves/" + p.UserId, first, p.AccessToken, ifMatch: 0)).Status);

        var (bought, sale) = await server.PostAsync("/v1/store/test-purchase", new JsonObject { ["productId"] = GoldProducts.Prefix + "300_gold" }, p.AccessToken);
        Assert.Equal(200, bought);
        string tx = (string)sale["receipt"]!["transactionId"]!;
        JsonNode Granted(params string[] transactions)
        {
            var save = first.DeepClone();
            save["gold"] = (int)first["gold"]! + 300;
            save["grantedPurchases"] = new JsonArray(transactions.Select(t => (JsonNode?)t).ToArray());
            return save;
        }
        // Granted before the server checked the receipt, or under another transaction: refused.
        Assert.Equal(422, (await server.PutAsync("saves/" + p.UserId, Granted(tx), p.AccessToken, ifMatch: 1)).Status);
        // An autosave sent as changes is checked as the whole save it makes.
        var patched = await server.SendAsync(new HttpMethod("PATCH"), "/v1/db/saves/" + p.UserId, new JsonObject { ["gold"] = (int)first["gold"]! + 300 }, p.AccessToken, ifMatch: 1);
        Assert.True(patched.Status == 422, $"{patched.Status} {patched.Body}");
        var (checkedStatus, check) = await server.PostAsync("/v1/store/receipts/check", new JsonObject { ["receipt"] = sale["receipt"]!.DeepClone() }, p.AccessToken);
        Assert.True(checkedStatus == 200 && (bool)check["valid"]!, check.ToJsonString());
        Assert.Equal(422, (await server.PutAsync("saves/" + p.UserId, Granted("another"), p.AccessToken, ifMatch: 1)).Status);
        // Another player's save cannot claim this player's receipt.
        var q = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.PutAsync("saves/" + q.UserId, first, q.AccessToken, ifMatch: 0)).Status);
        Assert.Equal(422, (await server.PutAsync("saves/" + q.UserId, Granted(tx), q.AccessToken, ifMatch: 1)).Status);

        var (status, body) = await server.PutAsync("saves/" + p.UserId, Granted(tx), p.AccessToken, ifMatch: 1);
        Assert.True(status == 200, body.ToJsonString());
        // The same receipt pays once: gold 300 more again under the transaction already granted is refused.
        var again = Granted(tx);
        again["gold"] = (int)first["gold"]! + 600;
        Assert.Equal(422, (await server.PutAsync("saves/" + p.UserId, again, p.AccessToken, ifMatch: 2)).Status);

        // A contest's reward pays its best tier once the server recorded it collected, and only then.
        await server.OperatorPutAsync("events/cup", """{"data":{"name":"Cup","cityId":0,"appearTime":"2026-01-05T08:00:00Z","startTime":"2026-01-05T09:00:00Z","finishTime":"2026-01-05T10:00:00Z","disappearTime":"2026-01-06T10:00:00Z"},"rewards":{"tier0":{"id":0,"percentage":10,"goldAmount":2000,"tockenAmount":0},"tier1":{"id":1,"percentage":100,"goldAmount":50,"tockenAmount":0}}}""");
        Assert.Equal(200, (await server.PutAsync($"events_data/cup/{p.UserId}", JsonNode.Parse("""{"score":5,"gotReward":false}""")!, p.AccessToken)).Status);
        // A save a minute before: the breaks in hand are an hour's, which pay less than the best tier.
        server.Time.Set(SimulationStart.AddHours(2).AddMinutes(-1));
        Assert.Equal(200, (await server.PutAsync("saves/" + p.UserId, Granted(tx), p.AccessToken, ifMatch: 2)).Status);
        server.Time.Set(SimulationStart.AddHours(2));
        JsonNode Collected(int gold)
        {
            var save = Granted(tx);
            save["gold"] = (int)first["gold"]! + 300 + gold;
            save["collectedContests"] = new JsonArray("cup");
            return save;
        }
        Assert.Equal(422, (await server.PutAsync("saves/" + p.UserId, Collected(2000), p.AccessToken, ifMatch: 3)).Status);
        Assert.Equal(200, (await server.PutAsync($"events_data/cup/{p.UserId}/gotReward", JsonValue.Create(true)!, p.AccessToken)).Status);
        Assert.Equal(422, (await server.PutAsync("saves/" + p.UserId, Collected(2000 + 5000), p.AccessToken, ifMatch: 3)).Status);
        Assert.Equal(200, (await server.PutAsync("saves/" + p.UserId, Collected(2000), p.AccessToken, ifMatch: 3)).Status);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Ad_tokens_grow_one_a_sponsor_break_however_often_the_game_saves(string kind)
    {
        await using var server = await StartAsync(kind);
        var p = await server.DeviceSignInAsync();
        var first = JsonNode.Parse(Played.Value[0].Saves[0].Json)!;
        long version = 0;
        // Seconds after the account was made, the tokens the save holds, and whether it is taken:
        // a break takes 15 s, so saves two seconds apart share the breaks of the time between.
        var cases = new (double At, int Tokens, int Status)[]
        {
            (0, 0, 200), (60, 4, 200), (62, 5, 422), (64, 5, 422), (80, 6, 200), (82, 7, 422), (96, 7, 200),
            // Tokens spent in the shop for gold use no break; gold beyond them does.
            (98, 2, 200), (100, 0, 422),
        };
        foreach (var (at, tokens, status) in cases)
        {
            server.Time.Set(SimulationStart.AddSeconds(at));
            var save = first.DeepClone();
            save["adTokens"] = tokens;
            // At 98 s five tokens became gold at the best offer; at 100 s two more did, and gold for a break more.
            double goldPerToken = 100.0 / 15;
            save["gold"] = at >= 100 ? (int)(7 * goldPerToken + goldPerToken) : at >= 98 ? (int)(5 * goldPerToken) : 0;
            var (answer, body) = await server.PutAsync("saves/" + p.UserId, save, p.AccessToken, ifMatch: version);
            Assert.True(answer == status, $"{tokens} tokens at {at} s: {answer} {body}");
            if (answer == 200) version = (long)body["version"]!;
        }
    }

    [Fact]
    public async Task A_save_whose_figures_are_not_what_the_game_writes_is_refused_naming_the_figure()
    {
        await using var server = await StartAsync("sqlite");
        var p = await server.DeviceSignInAsync();
        var cases = new (string Json, string Named)[]
        {
            ("""{"cities":[{"money":"Infinity"}]}""", "cities[0].money is Infinity, not a finite number"),
            ("""{"cities":{"money":1}}""", "cities is not a list"),
            ("""{"cities":[7]}""", "cities[0] is not a city"),
            ("""{"eventCities":[null,{"pedestals":[{"level":-1}]}]}""", "eventCities[1].pedestals[0].level is -1"),
            ("""{"gold":1.5}""", "gold is 1.5, not a whole number"),
            ("[1,2]", "the save is not an object"),
        };
        foreach (var (json, named) in cases)
        {
            var (status, body) = await server.PutAsync("saves/" + p.UserId, JsonNode.Parse(json)!, p.AccessToken, ifMatch: 0);
            Assert.True(status == 422 && ((string)body["error"]!).Contains("the save is not one the game writes: " + named), $"{json}: {status} {body}");
        }
    }

    [Fact]
    public async Task A_contest_score_is_held_to_what_the_event_city_can_earn_in_the_contests_time_so_far()
    {
        // The greedy player's earnings in an hour and a half of the first city stand for an honest score.
        var greedy = Played.Value.First(x => x.Style == new PlayStyle(ShopStrategy.Greedy, Promotion: true, Breaks: false)).Saves;
        double honest = (double)JsonNode.Parse(greedy[^1].Json)!["cities"]![0]!["earnedOverall"]!;
        Assert.True(honest > 1000, $"the greedy player earned {honest}");

        await using var server = await StartAsync("sqlite");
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
