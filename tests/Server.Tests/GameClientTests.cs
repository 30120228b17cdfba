/*
 * Runs the game's client code against a live server: saves accepted and refused, a contest played
 * to its reward, operator and player rights, two devices on one account, and subscriptions. Tests
 * that use ServerOnlineFixture have a whole game and wait through its Run, WaitFor and Flush; the
 * others open GameServerServices and await it directly. InitializeAsync gives each test a server
 * with contest c1. The folder for client data carries the player's identity, so opening it again
 * is a restart, while separate subfolders act as separate devices.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Server.Tests.Support;
using Glintwhistle.Services.Server;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>The game itself, through its database and sign-in controllers, against a real server on loopback.</summary>
public sealed class GameClientTests : IAsyncLifetime
{
    readonly string serverDir = TempDir.Make("game-server");
    /// <summary>
    /// Outlives any one fixture within a test, which is how a second game can find the first one's
    /// player.
    /// </summary>
    readonly string gameDir = TempDir.Make("game-client");
    /// <summary>
    /// Replaced in the subscription test when the server restarts, so DisposeAsync stops the one
    /// then running.
    /// </summary>
    TestServer server = null!;
    /// <summary>
    /// Read from the server's clock at each use, so a game opened after Time.Set starts at the
    /// moved time.
    /// </summary>
    DateTime Now => server.Time.GetUtcNow().UtcDateTime;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(serverDir);
        await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(serverDir);
        TempDir.Remove(gameDir);
    }

    [Fact]
    public void A_save_the_server_refuses_shows_the_player_one_line_and_play_goes_on_from_the_games_own_copy()
    {
        using var game = new ServerOnlineFixture(server.Url, gameDir, Now);
        // The game's main thread runs only while the fixture plays frames, so requests wait through it.
        JsonObject Stored() => game.Run(server.GetAsync("saves/" + game.Uid, game.Run(server.OperatorTokenAsync()))).Body;
        Assert.True(game.Run(game.Session.Saves.Load()));
        game.Session.Saves.GameSave!.tutorialStepsSeen[1] = true;
        game.Session.Saves.SaveGame();
        game.Flush();
        // The game writes its own copy first and sends it on to the server.
        Assert.True(game.WaitFor(() => !game.Session.SaveSync.IsOffline && !game.Session.SaveSync.IsSyncing), "the save to reach the server");
        Assert.Null(game.Session.SaveHealth.Message(game.Session.Words));
        var accepted = Stored();
        Assert.True((bool)accepted["value"]!["tutorialStepsSeen"]![1]!);

        // Gold added with nothing to account for it is what the server turns down; the log line
        // checked below names the growth.
        game.Session.Saves.GameSave!.gold += 5000;
        game.Session.Saves.SaveGame();
        Assert.True(game.WaitFor(() => game.Session.SaveHealth.Message(game.Session.Words) != null), "the refused save's line");
        Assert.Contains("the game server did not accept it", game.Session.SaveHealth.Message(game.Session.Words));
        Assert.Contains(game.Logs.Lines, l => l.text.Contains("gold grew by 5000"));
        // The server keeps the save it accepted; the game plays on with its own.
        var kept = Stored();
        // An equal version shows that the refusal wrote nothing, and gold of 0 that the 5000 never
        // reached the stored save.
        Assert.Equal((accepted["version"]!.ToJsonString(), 0), (kept["version"]!.ToJsonString(), (int)kept["value"]!["gold"]!));
        Assert.Equal(5000, game.Session.Saves.GameSave!.gold);

        // The start-up of a game whose services the host brought still puts the line on every screen.
        game.Host.Scenes.Register(Glintwhistle.Game.Scenes.GameScenes.StartUp, _ => new Glintwhistle.Engine.GameObject("Start-up").AddComponent<Glintwhistle.Game.Scenes.StartUpFlow>());
        // The scenes are registered before StartUp is loaded. Start-up runs the game's own
        // StartUpFlow, while the map is a bare object and the city is built by the fixture.
        game.Host.Scenes.Register(Glintwhistle.Game.Scenes.GameScenes.WorldMap, _ => new Glintwhistle.Engine.GameObject("Map"));
        game.Host.Scenes.Register(Glintwhistle.Game.Scenes.GameScenes.FirstCity, _ => OnlineFixture.BuildCity(Glintwhistle.Game.Scenes.GameScenes.FirstCity, 0));
        game.Host.Scenes.LoadScene(Glintwhistle.Game.Scenes.GameScenes.StartUp);
        // The pattern is false while no banner exists, so the wait covers both its creation and
        // its text.
        Assert.True(game.WaitFor(() => Glintwhistle.Engine.GameObject.FindObjectOfType<Glintwhistle.Game.Ui.SaveHealthBanner>() is { } banner
            && banner.Shown.Contains("the game server did not accept it")), "the line on screen");
    }

    [Fact]
    public async Task Sign_in_autosave_restart_link_an_email_and_play_a_contest_to_its_reward()
    {
        string uid;
        var rival = await server.DeviceSignInAsync();
        await server.PutAsync($"users/{rival.UserId}/name", JsonValue.Create("Rival")!, rival.AccessToken);
        await server.PutAsync($"events_data/c1/{rival.UserId}", JsonNode.Parse("{\"score\":900,\"gotReward\":false}")!, rival.AccessToken);

        using (var game = new ServerOnlineFixture(server.Url, gameDir, Now))
        {
            uid = game.Uid;
            Assert.True(game.Run(game.Session.Saves.Load()));
            // The game's time for records has to follow the server's clock; five seconds allow for
            // the gap between the two readings.
            Assert.Equal(server.Time.GetUtcNow().UtcDateTime, game.Session.Records.Now, TimeSpan.FromSeconds(5));
            game.Session.Saves.GameSave!.tutorialStepsSeen[1] = true;
            game.Session.Saves.SaveGame();
            game.Session.Saves.Username = "Racer";

            // Linking an e-mail keeps the player's id, so the save stays theirs.
            var linked = game.Run(game.Services.Auth.LinkPasswordAsync("racer@example.test", "long enough"));
            Assert.Equal(uid, linked.UserId);
            Assert.Contains("password", linked.ProviderIds);

            var contest = game.Session.Saves.Database!.Contests.All.Single(c => c.id == "c1");
            game.Session.Saves.EnterEvent(contest);
            // SetUserScore takes no contest, so the current one has to be set before the call.
            game.Session.Saves.CurrentContest = contest;
            game.Session.Saves.SetUserScore(500);
            // The score is not awaited, so the flush comes before the leaderboard reads that
            // depend on it.
            game.Flush();
            Assert.Equal(1f, game.Run(game.Session.Saves.GetPlaceAtLeaderboard(contest)));
            var rows = game.Run(game.Session.Saves.GetLeaderboardData(contest));
            Assert.Equal([("Rival", 900.0, false), ("Racer", 500.0, true)], rows.Select(r => (r.playerName, r.score, r.isUser)));
            var ranked = game.Run(game.Services.Database.GetLeaderboardAsync("c1"));
            // 500 behind 900 makes Racer second of two. Place counts from one, and standing is
            // 1.0, the same figure GetPlaceAtLeaderboard returned above.
            Assert.Equal((2, 2, 1.0), ((int)ranked["me"]!["place"]!, (int)ranked["me"]!["count"]!, (double)ranked["me"]!["standing"]!));

            // A week on the contest is over: the access token has long expired and is refreshed on the way.
            server.Time.Set(new DateTimeOffset(2026, 5, 8, 1, 0, 0, TimeSpan.Zero));
            // Both calls come after the contest's end and are treated differently: the score is
            // refused as not running, while the reward claim is accepted. The entry read below
            // shows it, with score still 500 and gotReward now true.
            game.Session.Saves.SetUserScore(5000);
            game.Session.Saves.GetReward(contest);
            game.Flush();
            // SetUserScore does not throw the refusal to the caller, so the log is where it can be
            // seen.
            Assert.True(game.WaitFor(() => game.Logs.Lines.Any(l => l.text.Contains("writing the score failed") && l.text.Contains("not running"))));
            // The game's loop owns this thread's context: wait for the server through it.
            var op = game.Run(server.OperatorTokenAsync());
            var entry = game.Run(server.GetAsync($"events_data/c1/{uid}", op)).Body["value"]!;
            Assert.Equal("{\"score\":500,\"gotReward\":true}", entry.ToJsonString());
            // The claim can be made once: setting the flag again is a conflict, even to the value
            // it already has.
            var again = Assert.ThrowsAny<GameServerException>(() => game.Run(game.Services.Database.SetValueAsync($"events_data/c1/{uid}/gotReward", true)));
            Assert.Equal(409, again.Status);
        }

        // The game starts again on the same folder: the same player, the same save.
        using (var restarted = new ServerOnlineFixture(server.Url, gameDir, Now))
        {
            // The test names no account here: the identity comes from the folder, and linking the
            // e-mail has not changed it.
            Assert.Equal(uid, restarted.Uid);
            Assert.True(restarted.Run(restarted.Session.Saves.Load()));
            Assert.True(restarted.Session.Saves.GameSave!.tutorialStepsSeen[1]);
            Assert.Equal("Racer", restarted.Run(restarted.Session.Saves.GetUserName()));
        }
    }

    [Fact]
    public async Task An_operator_writes_contests_through_the_same_database_interface_and_players_only_read_them()
    {
        using var op = GameServerServices.OpenAsOperator(server.Url, server.OperatorKey);
        await op.SetRawJsonValueAsync("events/c2", AccessWorld.Contest.Replace("Cup", "Spring cup"));
        using var player = GameServerServices.Open(server.Url, Path.Combine(gameDir, "player"));
        await player.Auth.SignInAnonymouslyAsync();
        Assert.Equal("Spring cup", (await player.Database.GetValueAsync("events/c2/data/name")).Value);
        // Reading this same path has just worked, so 403 is about the right to write and not about
        // the sign-in.
        var refused = await Assert.ThrowsAsync<GameServerException>(() => player.Database.SetValueAsync("events/c2/data/name", "Mine"));
        Assert.Equal(403, refused.Status);
        // Opening with a wrong key does not fail by itself; the first request does, with 401
        // because the caller is not recognised at all.
        using var wrongKey = GameServerServices.OpenAsOperator(server.Url, "not the key at all");
        Assert.Equal(401, (await Assert.ThrowsAsync<GameServerException>(() => wrongKey.SetValueAsync("events/c3/data/name", "x"))).Status);
    }

    [Fact]
    public async Task Two_devices_on_one_account_cannot_overwrite_each_others_newer_save()
    {
        // Separate folders give each client its own sign-in and its own record of what it last
        // read, as two devices would have.
        var first = GameServerServices.Open(server.Url, Path.Combine(gameDir, "one"));
        var second = GameServerServices.Open(server.Url, Path.Combine(gameDir, "two"));
        try
        {
            var user = await first.Auth.SignInAnonymouslyAsync();
            await first.Auth.LinkPasswordAsync("two@example.test", "long enough");
            Assert.Equal(user.UserId, (await second.Auth.SignInWithPasswordAsync("two@example.test", "long enough")).UserId);
            var path = "saves/" + user.UserId;

            Assert.False((await first.Database.GetValueAsync(path)).Exists);
            await first.Database.SetRawJsonValueAsync(path, "{\"saveTime\":1}");
            // This read is what gives the second device version 1. The next write by the first
            // device moves the server past it.
            Assert.Equal(1L, (await second.Database.GetValueAsync(path)).Child("saveTime").Value);
            await first.Database.SetRawJsonValueAsync(path, "{\"saveTime\":2}");
            // The second device still holds version 1: its write is refused, not merged.
            var stale = await Assert.ThrowsAsync<StaleWriteException>(() => second.Database.SetRawJsonValueAsync(path, "{\"saveTime\":99}"));
            // 99 is a later saveTime than the stored 2 and is still refused: the version decides,
            // not the time inside the save.
            Assert.Equal(path, stale.Path);
            Assert.Equal(2L, (await first.Database.GetValueAsync(path)).Child("saveTime").Value);
            // Having read again, it may write.
            Assert.Equal(2L, (await second.Database.GetValueAsync(path)).Child("saveTime").Value);
            await second.Database.SetRawJsonValueAsync(path, "{\"saveTime\":3}");
            Assert.Equal(3L, (await first.Database.GetValueAsync(path)).Child("saveTime").Value);
        }
        finally
        {
            first.Dispose();
            second.Dispose();
        }
    }

    [Fact]
    public async Task A_contest_subscription_holds_what_a_read_shows_after_each_change_the_client_applying_the_changed_entries()
    {
        using var client = GameServerServices.Open(server.Url, Path.Combine(gameDir, "contest"));
        var user = await client.Auth.SignInAnonymouslyAsync();
        await client.Database.SetRawJsonValueAsync($"events_data/c1/{user.UserId}", "{\"score\":3,\"gotReward\":false}");
        var rival = await server.DeviceSignInAsync();
        // Callbacks can come on another thread while the test polls, hence the lock on adding and
        // polling.
        var heard = new List<string?>();
        // Held values and fresh reads may list members in different order, so both are compared as
        // text sorted by key.
        using var sub = client.Database.SubscribeValueChanged("events_data/c1", s => { lock (heard) heard.Add(Sorted(s)); });
        async Task<string?> Read() => Sorted(await client.Database.GetValueAsync("events_data/c1"));
        string? expected = await Read();
        // Waits for the latest value to match instead of counting calls, so an intermediate call
        // does no harm.
        Assert.True(SpinWait.SpinUntil(() => { lock (heard) return heard.LastOrDefault() == expected; }, 5000), "the first value");

        // The rival writes through plain requests, so the held value can learn of them only by the
        // subscription. First a whole entry appears, then a single number inside it changes: both
        // a new entry and a partial change have to be applied.
        foreach (var (path, json, token) in new[]
        {
            ($"events_data/c1/{rival.UserId}", "{\"score\":8,\"gotReward\":false}", rival.AccessToken),
            ($"events_data/c1/{rival.UserId}/score", "12", rival.AccessToken),
        })
        {
            Assert.Equal(200, (await server.PutAsync(path, JsonNode.Parse(json)!, token)).Status);
            expected = await Read();
            Assert.True(SpinWait.SpinUntil(() => { lock (heard) return heard.LastOrDefault() == expected; }, 5000), $"after {path}: {string.Join(" | ", heard)}");
        }
        await client.Database.SetValueAsync($"events_data/c1/{user.UserId}/score", 20);
        expected = await Read();
        Assert.True(SpinWait.SpinUntil(() => { lock (heard) return heard.LastOrDefault() == expected; }, 5000), $"after the own score: {string.Join(" | ", heard)}");
        Assert.Contains("gotReward", expected); // the own entry whole, the rival's as its score
        // An entry taken away goes from the held value too.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, $"/v1/db/events_data/c1/{rival.UserId}", null, await server.OperatorTokenAsync())).Status);
        expected = await Read();
        // Checked on the read itself first; otherwise the wait below could pass with the rival
        // still present on both sides.
        Assert.DoesNotContain(rival.UserId, expected);
        Assert.True(SpinWait.SpinUntil(() => { lock (heard) return heard.LastOrDefault() == expected; }, 5000), $"after the rival's entry went: {string.Join(" | ", heard)}");
    }

    /// <summary>The snapshot's whole text, members in key order.</summary>
    static string? Sorted(Glintwhistle.Services.Database.DataSnapshot s)
        => JsonNode.Parse(s.GetRawJsonValue() ?? "null") is JsonObject o
            ? string.Join(",", o.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value?.ToJsonString()))
            : null;

    [Fact]
    public async Task A_subscription_hears_every_change_and_connected_follows_the_push_connection()
    {
        using var client = GameServerServices.Open(server.Url, Path.Combine(gameDir, "sub"));
        var connected = new List<object?>();
        // Watched before any sign-in: the flag turns true from the push connection alone.
        using var info = client.Database.SubscribeValueChanged(ServerRealtimeDatabase.ConnectedPath, s => { lock (connected) connected.Add(s.Value); });
        Assert.True(SpinWait.SpinUntil(() => { lock (connected) return connected.Contains(true); }, 5000));
        // Subscribed before anyone signed in: refused at first, asked for again once signed in.
        var events = new List<string?>();
        using var early = client.Database.SubscribeValueChanged("events/c1/data/name", s => { lock (events) events.Add(s.Value as string); });
        var user = await client.Auth.SignInAnonymouslyAsync();
        Assert.True(SpinWait.SpinUntil(() => { lock (events) return events.Contains("Cup"); }, 5000));
        var seen = new List<string?>();
        using var sub = client.Database.SubscribeValueChanged($"users/{user.UserId}/name", s => { lock (seen) seen.Add(s.Value as string); });
        // The subscription travels by the push connection and the writes by their own requests: the first
        // call, the value as it was, is waited for before anything changes it.
        Assert.True(SpinWait.SpinUntil(() => { lock (seen) return seen.Count > 0; }, 5000), "the subscription never reported the value as it was");
        // Changes close together may arrive as one (the latest); each change is heard once it has settled.
        foreach (var name in new[] { "One", "Two" })
        {
            await client.Database.SetValueAsync($"users/{user.UserId}/name", name);
            Assert.True(SpinWait.SpinUntil(() => { lock (seen) return seen.LastOrDefault() == name; }, 5000), string.Join(",", seen));
        }
        Assert.Null(seen[0]); // the first call reports the value as it was: nothing

        // The server goes away: the flag drops, and the writes issued meanwhile fail rather than vanish.
        await server.DisposeAsync();
        Assert.True(SpinWait.SpinUntil(() => { lock (connected) return connected.LastOrDefault() is false; }, 5000));
        // With no server to answer, the failure is a transport error and not a
        // GameServerException.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.Database.SetValueAsync($"users/{user.UserId}/name", "Three"));
        // The same folder keeps the data, and the same address lets the client, which is still
        // open, find the server again.
        server = await TestServer.StartAsync(serverDir, url: server.Url);
        // The last entry is tested because the list already holds a true from the first
        // connection. The limit is longer here to leave time for reconnecting.
        Assert.True(SpinWait.SpinUntil(() => { lock (connected) return connected.LastOrDefault() is true; }, 15000));
        // The failed write of Three was not held back and sent after the reconnection.
        Assert.Equal("Two", (await client.Database.GetValueAsync($"users/{user.UserId}/name")).Value);
    }
}
