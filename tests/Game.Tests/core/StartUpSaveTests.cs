using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services.Database;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>The real start-up, headless, on a data folder of its own: a second copy of the game, and the final save at exit.</summary>
[Collection(RealStartUpCollection.Name)]
public sealed class StartUpSaveTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-startup-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public StartUpSaveTests()
    {
        // Whatever an earlier test left running is closed, so this start-up opens its own services.
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(dataDir: dir);
        host.Scenes.Register(GameScenes.StartUp, _ => new GameObject("Start-up").AddComponent<StartUpFlow>());
        host.Scenes.Register(GameScenes.WorldMap, _ => new GameObject("Map"));
        // The first city of the shipped catalogue, as a small scene of its own.
        host.Scenes.Register(GameScenes.FirstCity, _ => OnlineFixture.BuildCity(GameScenes.FirstCity, 0));
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Words Words => GameSession.Of(host.Loop).Words;
    string DbFile => Path.Combine(dir, OnlineServices.DatabaseFileName);

    /// <summary>Steps frames, giving the service threads real time, until the condition holds or a minute has passed.</summary>
    bool RunUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_on_screen_and_lets_the_player_quit()
    {
        using var first = new EmbeddedRealtimeDatabase(DbFile);
        host.Scenes.LoadScene(GameScenes.StartUp);
        var flow = GameObject.FindObjectOfType<StartUpFlow>()!;
        Assert.True(RunUntil(() => flow.Status == Words.Get("startup_already_running")), flow.Status);
        Assert.True(flow.QuitButton!.gameObject.activeInHierarchy);
        host.RunFrames(60);
        Assert.Equal(Words.Get("startup_already_running"), flow.Status); // it stays, and nothing else starts

        Assert.False(GameSession.Current.Exit.QuitRequested);
        flow.QuitButton.onClick.Invoke();
        Assert.True(GameSession.Current.Exit.QuitRequested);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_opened_is_named_on_screen_with_a_way_out()
    {
        var notAFolder = Path.Combine(dir, "a file");
        File.WriteAllText(notAFolder, "");
        AppPaths.SetUserDataDir(notAFolder);
        host.Scenes.LoadScene(GameScenes.StartUp);
        var flow = GameObject.FindObjectOfType<StartUpFlow>()!;
        Assert.True(RunUntil(() => flow.Status.StartsWith(Words.Format("startup_folder_unavailable", ""))), flow.Status);
        Assert.Contains(notAFolder, flow.Status);
        Assert.True(flow.QuitButton!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_full_disk_at_start_up_reaches_the_city_says_so_and_recovers_when_space_returns()
    {
        // Every file the start-up writes has nowhere to go, as on a full disk: the preferences (the
        // daily reward writes them at every start), the store and the device id.
        string[] blocked = [Path.Combine(dir, PlayerPrefs.FileName + ".tmp"), DbFile + ".tmp", Path.Combine(dir, OnlineServices.DeviceUserFileName + ".tmp")];
        foreach (var b in blocked) Directory.CreateDirectory(b);
        host.Scenes.LoadScene(GameScenes.StartUp);
        Assert.True(RunUntil(() => GameController.instance != null && LevelController.instance != null), "the first city opened");
        Assert.False(GameSession.Current.SaveHealth.IsSaving);
        Assert.NotNull(host.Loop.Storage.PreferencesProblem);
        var banner = GameObject.FindObjectOfType<SaveHealthBanner>()!;
        Assert.True(RunUntil(() => banner.Shown.Contains("not being saved")), banner.Shown);
        GameController.instance!.Context.Wallet.Money = 77;

        foreach (var b in blocked) Directory.Delete(b);
        Assert.True(RunUntil(() => GameSession.Current.SaveHealth.IsSaving && host.Loop.Storage.PreferencesProblem == null), "saving came back");
        Assert.True(File.Exists(Path.Combine(dir, PlayerPrefs.FileName)));
        Assert.True(RunUntil(() => File.Exists(DbFile) && File.ReadAllText(DbFile).Contains("\"money\":77")), "the save reached the disk");
    }

    [Fact]
    public void Ending_the_run_writes_the_final_save_of_the_city_and_waits_for_it()
    {
        host.Scenes.LoadScene(GameScenes.StartUp);
        Assert.True(RunUntil(() => GameController.instance != null && LevelController.instance != null), "the first city opened");
        Assert.NotNull(GameObject.FindObjectOfType<SaveHealthBanner>());
        var uid = GameSession.Of(host.Loop).Accounts.User!.UserId;
        GameController.instance!.Context.Wallet.Money = 4321.25;
        var before = GameSession.Of(host.Loop).Records.Now;

        Assert.True(GameExit.Shutdown(host.Loop, GameExit.FlushTimeout));

        Assert.False(File.Exists(DbFile + ".tmp"));
        var city = JsonNode.Parse(File.ReadAllText(DbFile))!["saves"]![uid]!["cities"]![0]!;
        Assert.Equal(4321.25, city["money"]!.GetValue<double>());
        Assert.True(city["lastExitedTime"]!.GetValue<double>() >= TimeUtils.GetUnixTimestampFromDateTime(before));
        // The file is free for the next run.
        new EmbeddedRealtimeDatabase(DbFile).Dispose();
    }
}
