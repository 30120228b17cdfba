using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Server.Tests.Support;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Server.Tests;

/// <summary>
/// The game against a real server on loopback, played from each device's own copy of the save:
/// starting and playing while the server is away, and two devices of one account that played apart
/// coming back together.
/// </summary>
public sealed class OfflineFirstTests : IAsyncLifetime
{
    const string Email = "two.devices@example.test", Password = "long enough";
    readonly string serverDir = TempDir.Make("offline-server");
    readonly string gamesDir = TempDir.Make("offline-games");
    readonly LostAnswer lostAnswer = new();
    TestServer? server;
    string url = "";
    DateTime Now => TestServer.Start.UtcDateTime;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(serverDir, adjust: NoSaveCheck, beforeStart: lostAnswer.Install);
        url = server.Url;
    }

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
        TempDir.Remove(serverDir);
        TempDir.Remove(gamesDir);
    }

    async Task StopServer()
    {
        await server!.DisposeAsync();
        server = null;
    }

    // Started apart from any game's main thread, so the node's own work never waits on a game's frames; a
    // test whose game runs waits for it through the game (Run), which runs its frames meanwhile.
    // These devices' play is made by setting figures with the server's clock standing still, which
    // the server's save check would rightly refuse; that check has its own tests.
    static void NoSaveCheck(ServerSettings s) => s.CheckSaves = false;

    async Task StartServer() => server = await Task.Run(() => TestServer.StartAsync(serverDir, url: url, adjust: NoSaveCheck, beforeStart: lostAnswer.Install)).ConfigureAwait(false);

    string Device(string name) => Path.Combine(gamesDir, name);

    ServerOnlineFixture Start(string device, bool serverUp = true, string? through = null) => new(through ?? url, Device(device), Now, waitForServer: serverUp);

    /// <summary>A device started as the desktop program starts it against a server: the first map, which signs in by itself.</summary>
    ServerOnlineFixture StartOnMap(string device)
    {
        var game = new ServerOnlineFixture(url, Device(device), Now, waitForServer: false, signIn: false);
        game.Session.Launch.MapsMade = 0;
        GameScenes.Register(game.Host.Scenes);
        GameScenes.Open(game.Host.Scenes, GameScenes.WorldMap);
        return game;
    }

    /// <summary>Waits until the device's copy has reached the server and nothing is on its way.</summary>
    static void Synced(ServerOnlineFixture game)
        => Assert.True(game.WaitFor(() => !game.Session.SaveSync.IsOffline && !game.Session.SaveSync.IsSyncing), "the save to reach the server");

    /// <summary>Plays the first city a while: earns through its wallet, gains gold as the shop's rewards do, then leaves it.</summary>
    static void PlayCity(ServerOnlineFixture game, double earn, int gold)
    {
        game.Host.Scenes.Register("Played City", _ => OnlineFixture.BuildCity("Played City", 0));
        game.Host.Scenes.Register("Elsewhere", _ => new GameObject("Nothing"));
        game.Host.Scenes.LoadScene("Played City");
        game.Host.RunFrames(3);
        GameController.instance!.Context.Wallet.Money += earn;
        GameController.instance!.Context.Wallet.Gold += gold;
        game.Host.RunFrames(3);
        game.Host.Scenes.LoadScene("Elsewhere");
        game.Host.RunFrames(3);
    }

    JsonSave ServerSave(ServerOnlineFixture game) => new(game.Run(game.Services.Database.ReadSaveAsync("saves/" + game.Uid)).Save!);

    sealed class JsonSave(System.Text.Json.Nodes.JsonObject o)
    {
        public int Gold => (int)o["gold"]!;
        public int AdTokens => (int)o["adTokens"]!;
        public double Earned(int city) => (double)o["cities"]![city]!["earnedOverall"]!;
        public float Music => (float)o["settings"]!["musicVolume"]!;
        public bool TutorialStep(int step) => (bool)o["tutorialStepsSeen"]![step]!;
    }

    [Theory]
    [InlineData("first", "second")]
    [InlineData("second", "first")]
    public async Task Two_devices_play_apart_offline_and_come_online_in_either_order_with_nothing_lost_and_nothing_paid_twice(string firstBack, string secondBack)
    {
        // Both devices sign in to one account and hold the same save.
        int startGold;
        using (var first = Start("first"))
        {
            Assert.True(first.Run(first.Session.Saves.Load()));
            first.Run(first.Services.Auth.LinkPasswordAsync(Email, Password));
            PlayCity(first, earn: 1000, gold: 10);
            startGold = first.Session.Saves.GameSave!.gold;
            Synced(first);
        }
        using (var second = Start("second"))
        {
            second.Run(second.Services.Auth.SignInWithPasswordAsync(Email, Password));
            Assert.True(second.Run(second.Session.Saves.Load()));
            Assert.Equal(1000, second.Session.Saves.GameSave!.cities[0].earnedOverall);
        }

        // The server goes away; each plays on its own.
        await StopServer();
        using (var first = Start("first", serverUp: false))
        {
            Assert.True(first.Run(first.Session.Saves.Load()));
            PlayCity(first, earn: 500, gold: 30);
            Assert.True(first.Session.SaveSync.IsOffline);
        }
        using (var second = Start("second", serverUp: false))
        {
            Assert.True(second.Run(second.Session.Saves.Load()));
            Assert.Equal(1000, second.Session.Saves.GameSave!.cities[0].earnedOverall);
            PlayCity(second, earn: 200, gold: 70);
            second.Session.Saves.GameSave!.settings.musicVolume = 0.25f;
            second.Session.Saves.GameSave.tutorialStepsSeen[2] = true;
            second.Session.Saves.SaveGame();
            second.Host.RunFrames(2);
        }

        // Back online one after the other: the later one merges, and tells its player once.
        await StartServer();
        using (var back = Start(firstBack))
        {
            Assert.True(back.Run(back.Session.Saves.Load()));
            Synced(back);
            Assert.Equal(0, back.Session.SaveSync.Merges);
        }
        using (var back = Start(secondBack))
        {
            Assert.True(back.Run(back.Session.Saves.Load()));
            Synced(back);
            Assert.Equal(1, back.Session.SaveSync.Merges);
            Assert.Equal(back.Session.Words.Get("sync_merged"), back.Session.SaveSync.Line);
        }
        // The first one back starts again: it takes the merged save as it is, with nothing added twice.
        using (var again = Start(firstBack))
        {
            Assert.True(again.Run(again.Session.Saves.Load()));
            Synced(again);
            var save = again.Session.Saves.GameSave!;
            var stored = ServerSave(again);
            foreach (var (gold, earned, music, step) in new[] { (save.gold, save.cities[0].earnedOverall, save.settings.musicVolume, save.tutorialStepsSeen[2]), (stored.Gold, stored.Earned(0), stored.Music, stored.TutorialStep(2)) })
            {
                Assert.Equal(startGold + 30 + 70, gold);
                Assert.Equal(1500, earned); // the further-along city: the first device's
                Assert.Equal(0.25f, music);  // only the second changed the settings
                Assert.True(step);
            }
        }
    }

    [Fact]
    public async Task A_write_whose_answer_was_lost_then_another_devices_write_on_it_count_the_first_devices_gains_once()
    {
        // The first device reaches the server through a line that can be cut.
        await using var line = new TcpRelay(new Uri(url).Authority);
        var firstUrl = "http://" + line.Address;
        int startGold, startTokens;
        using (var first = Start("first", through: firstUrl))
        {
            Assert.True(first.Run(first.Session.Saves.Load()));
            first.Run(first.Services.Auth.LinkPasswordAsync(Email, Password));
            PlayCity(first, earn: 1000, gold: 10);
            Synced(first);
            (startGold, startTokens) = (first.Session.Saves.GameSave!.gold, first.Session.Saves.GameSave.adTokens);
        }
        using (var second = Start("second"))
        {
            second.Run(second.Services.Auth.SignInWithPasswordAsync(Email, Password));
            Assert.True(second.Run(second.Session.Saves.Load()));
            Synced(second);
        }

        // The first device gains gold, ad tokens and city earnings; its write goes in, but the line
        // goes before the answer comes back. One more save is kept on the device only.
        using (var first = Start("first", through: firstUrl))
        {
            Assert.True(first.Run(first.Session.Saves.Load()));
            Synced(first);
            lostAnswer.Arm();
            var save = first.Session.Saves.GameSave!;
            save.gold += 30;
            save.adTokens += 2;
            save.cities[0].earnedOverall += 500;
            first.Session.Saves.SaveGame();
            Assert.True(first.WaitFor(() => lostAnswer.WentIn), "the first device's write to go in with its answer held back");
            line.Cut();
            Assert.True(first.WaitFor(() => !first.Session.SaveSync.IsSyncing), "the first device to give up on the answer");
            save.gold += 4;
            first.Session.Saves.SaveGame();
            first.Host.RunFrames(2);
        }

        // The second device reads that write and writes on top of it.
        using (var second = Start("second"))
        {
            Assert.True(second.Run(second.Session.Saves.Load()));
            Synced(second);
            Assert.Equal(startGold + 30, second.Session.Saves.GameSave!.gold);
            PlayCity(second, earn: 2000, gold: 70);
            second.Session.Saves.GameSave!.adTokens += 5;
            second.Session.Saves.SaveGame();
            Synced(second);
        }

        // The first device comes back: its lost write is the common version, so each gain counts once.
        line.Mend();
        using (var first = Start("first", through: firstUrl))
        {
            Assert.True(first.Run(first.Session.Saves.Load()));
            Synced(first);
            var save = first.Session.Saves.GameSave!;
            var stored = ServerSave(first);
            foreach (var (gold, tokens, earned) in new[] { (save.gold, save.adTokens, save.cities[0].earnedOverall), (stored.Gold, stored.AdTokens, stored.Earned(0)) })
            {
                Assert.Equal(startGold + 30 + 4 + 70, gold);
                Assert.Equal(startTokens + 2 + 5, tokens);
                Assert.Equal(3500, earned); // the second device played on from the first's 1500
            }
        }
    }

    [Fact]
    public void A_device_that_lost_a_writes_answer_and_saves_again_counts_what_that_write_carried_once()
    {
        using var game = Start("device");
        Assert.True(game.Run(game.Session.Saves.Load()));
        Synced(game);
        var save = game.Session.Saves.GameSave!;
        int startGold = save.gold;

        // The write goes in, its answer is lost, and the device plays on while still online.
        lostAnswer.Arm(hold: false);
        save.gold += 30;
        game.Session.Saves.SaveGame();
        Assert.True(game.WaitFor(() => lostAnswer.WentIn && !game.Session.SaveSync.IsSyncing), "the write to go in and its answer to be lost");
        save.gold += 4;
        game.Session.Saves.SaveGame();
        Synced(game);

        Assert.Equal((startGold + 34, startGold + 34, 0), (save.gold, ServerSave(game).Gold, game.Session.SaveSync.Merges));
    }

    /// <summary>Another device's write, as it reaches the server: the save read and written whole over its version.</summary>
    static void OtherDeviceWrites(ServerOnlineFixture game, Action<System.Text.Json.Nodes.JsonObject> change)
    {
        var path = "saves/" + game.Uid;
        var (save, version) = game.Run(game.Services.Database.ReadSaveAsync(path));
        change(save!);
        game.Run(game.Services.Database.PutSaveAsync(path, save!, version));
    }

    [Fact]
    public void Another_devices_save_met_while_playing_joins_at_once_unless_it_played_this_city_which_waits_until_the_city_is_left()
    {
        using var game = Start("device");
        Assert.True(game.Run(game.Session.Saves.Load()));
        PlayCity(game, earn: 100, gold: 5);
        Synced(game);
        game.Host.Scenes.LoadScene("Played City");
        game.Host.RunFrames(3);
        var played = game.Session.Saves.GameSave!.cities[0];

        // The other device unlocked a city and earned gold: the next autosave meets it and merges in place.
        OtherDeviceWrites(game, s => { s["gold"] = (int)s["gold"]! + 50; s["cities"]![1]!["isEnabled"] = true; });
        GameController.instance!.Context.Wallet.Money += 10;
        Assert.True(game.WaitFor(() => game.Session.SaveSync.Merges == 1 && !game.Session.SaveSync.IsSyncing), "the autosave to meet the other device's save");
        Assert.Equal((55, 55), (GameController.instance!.Context.Wallet.Gold, GameController.instance!.Context.Wallet.GoldValue.Value));
        Assert.True(game.Session.Saves.GameSave!.cities[1].isEnabled);
        Assert.Same(played, game.Session.Saves.GameSave.cities[0]);
        Assert.Equal(110, GameController.instance!.Context.Wallet.Money);
        Synced(game);

        // The other device played this very city further: that waits, nothing is sent, until the city is left.
        OtherDeviceWrites(game, s => { s["cities"]![0]!["earnedOverall"] = 1e6; s["cities"]![0]!["money"] = 5e5; });
        GameController.instance!.Context.Wallet.Money += 10;
        Assert.True(game.WaitFor(() => game.Session.SaveSync.MergeWaitsForCity), "the autosave to meet the other device's save of this city");
        game.Host.RunFrames(250);
        Assert.Equal((120, 120.0, 1), (GameController.instance!.Context.Wallet.Money, game.Session.Saves.GameSave.cities[0].earnedOverall, game.Session.SaveSync.Merges));
        Assert.True(game.Session.SaveSync.IsOffline);
        game.Host.Scenes.LoadScene("Elsewhere");
        Synced(game);
        Assert.Equal((1e6, 5e5, 2), (game.Session.Saves.GameSave.cities[0].earnedOverall, game.Session.Saves.GameSave.cities[0].money, game.Session.SaveSync.Merges));
        Assert.Equal(1e6, ServerSave(game).Earned(0));
    }

    [Fact]
    public async Task Without_the_server_a_device_with_its_copy_goes_straight_to_the_map_and_syncs_once_the_server_answers()
    {
        using (var game = Start("device"))
        {
            Assert.True(game.Run(game.Session.Saves.Load()));
            PlayCity(game, earn: 400, gold: 5);
            Synced(game);
        }
        await StopServer();

        using var offline = StartOnMap("device");
        Assert.True(offline.WaitFor(() => PlanetUIController.instance is { } map && map.citiesUI.Count > 0, seconds: 10), "the map to build from the device's copy");
        var loading = PlanetLoadingScreenBehavior.instance!;
        Assert.False(loading.IsPromptShown);
        Assert.True(offline.Host.Loop.Clock.unscaledTimeAsDouble < PlanetLoadingScreenBehavior.ConnectionCheckSeconds, "the map came without waiting out the connection check");
        Assert.Equal(400, offline.Session.Saves.GameSave!.cities[0].earnedOverall);
        offline.Host.RunFrames(2);
        var banner = SaveHealthBanner.Create();
        Assert.Equal(Glintwhistle.Game.Language.Multilanguage.GetWord("sync_offline"), banner.SyncShown);
        Assert.Equal("", banner.Shown);

        offline.Session.Saves.GameSave.gold += 40;
        offline.Session.Saves.SaveGame();
        offline.Host.RunFrames(2);

        offline.Run(StartServer());
        Synced(offline);
        offline.Host.RunFrames(2);
        Assert.Equal("", banner.SyncShown);
        Assert.Equal(offline.Session.Saves.GameSave.gold, ServerSave(offline).Gold);
        Assert.Equal(400, ServerSave(offline).Earned(0));
    }

    [Fact]
    public async Task A_first_start_without_the_server_offers_play_offline_and_the_new_save_reaches_the_server_once_it_answers()
    {
        await StopServer();
        using var game = StartOnMap("new");
        game.Host.RunSeconds(PlanetLoadingScreenBehavior.ConnectionCheckSeconds + 0.5);
        var loading = PlanetLoadingScreenBehavior.instance!;
        Assert.True(loading.IsPromptShown);
        Assert.True(loading.retryButton!.gameObject.activeInHierarchy);
        Assert.True(loading.playOfflineButton!.gameObject.activeInHierarchy);
        Assert.Null(game.Session.Saves.GameSave);

        game.Host.Tap(((RectTransform)loading.playOfflineButton.transform).GetScreenRect().center);
        game.Host.FlushInput();
        Assert.True(game.WaitFor(() => PlanetUIController.instance is { } map && map.citiesUI.Count > 0, seconds: 10), "the map to build on a new save");
        Assert.NotNull(game.Session.Saves.GameSave);
        Assert.Null(game.Session.Accounts.User);
        game.Session.Saves.GameSave!.gold = 12;
        game.Session.Saves.SaveGame();

        game.Run(StartServer());
        Assert.True(game.WaitFor(() => game.Session.Accounts.User != null, seconds: 20), "the device to get its account once the server answers");
        Synced(game);
        Assert.Equal(12, ServerSave(game).Gold);
    }
}
