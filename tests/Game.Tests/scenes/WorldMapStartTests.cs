using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Scenes;

/// <summary>
/// The desktop's default start, headless and by pointer alone: the start-up modules bring the
/// services up, the globe appears behind its loading screen, the player spins it, picks the
/// first city, plays it and leaves it for the map again through the quit dialog.
/// </summary>
[Collection(RealStartUpCollection.Name)]
public sealed class WorldMapStartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-map-" + Guid.NewGuid().ToString("N"));

    public WorldMapStartTests()
    {
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Steps frames (at least <paramref name="frames"/> of them, or a minute of real time) for the service threads until the condition holds.</summary>
    static bool Wait(HeadlessHost host, Func<bool> condition, int frames = 3000)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        for (int i = 0; !condition() && (i < frames || DateTime.UtcNow < deadline); i++)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Tap(at);
        host.FlushInput();
    }

    static Vector2 Centre(GameObject ui) => ((RectTransform)ui.transform).GetScreenRect().center;

    [Fact]
    public void The_game_starts_on_the_globe_and_the_first_city_is_entered_played_and_left_by_pointer()
    {
        using var host = new HeadlessHost(dataDir: dir);
        using var log = new MemoryLogSink();
        GameScenes.Register(host.Scenes);
        GameScenes.Open(host.Scenes, GameScenes.FirstScene);

        Assert.True(Initialiser.IsInitialized);
        Assert.Equal(new[] { "Online Services", "Accounts", "Audio Controller", "Frame Rate Manager", "Daily Reward", "IAP Manager" },
            Initialiser.instance!.initModules.Select(m => m.moduleName));
        Assert.Equal(60, QualitySettings.targetFrameRate);
        Assert.Equal(GameScenes.WorldMap, host.Scenes.ActiveScene.name);
        var loading = PlanetLoadingScreenBehavior.instance!;
        Assert.True(loading.IsRunning);

        Assert.True(Wait(host, () => !loading.IsRunning), "the first load finished");
        var map = PlanetUIController.instance!;
        Assert.Equal(map.citiesDatabase!.cities.Count, map.citiesUI.Count);

        // Spin the globe.
        var planet = CameraPlanetController.instance!.planet!;
        var before = planet.rotation;
        host.Drag(new Vector2(880, 560), new Vector2(700, 500), frames: 8);
        host.FlushInput();
        host.RunSeconds(3);
        Assert.True(Rotation.Angle(before, planet.rotation) > 10f);

        // Choose New York from its plate and play it.
        var newYork = map.citiesUI.First(p => p.CityData!.id == 0);
        Tap(host, Centre(newYork.button!.gameObject));
        Assert.True(map.IsDialogOpen);
        host.RunSeconds(2.5);
        Tap(host, Centre(GameObject.Find("Play")!));
        Assert.True(Wait(host, () => LevelController.instance != null), "the city opened");
        Assert.Equal("NewYork", GameController.instance!.city);
        Assert.True(GameSession.Of(host.Loop).Saves.GameSave!.cities[0].isEnabled);

        host.RunSeconds(3);
        var level = LevelController.instance!;
        int spawned = level.CustomersSpawned;
        var carpet = level.entranceCarpet!.position + new Vector3(LevelController.EntranceLength / 2f, 0.1f, 0f);
        for (int i = 0; i < 3; i++)
        {
            var p = CameraController.MainCamera!.WorldToScreenPoint(carpet);
            Tap(host, new Vector2(p.X, p.Y));
        }
        Assert.True(level.CustomersSpawned > spawned, "taps on the carpet invited customers");

        // Leave through the quit dialog, back to a map that builds at once.
        host.PressKey(KeyCode.Escape);
        host.FlushInput();
        host.RunSeconds(1);
        Tap(host, Centre(GameObject.Find("Leave")!));
        Assert.True(Wait(host, () => host.Scenes.ActiveScene.name == GameScenes.WorldMap && PlanetUIController.instance != null), "back on the map");
        host.RunFrames(2);
        Assert.Equal(2, GameSession.Of(host.Loop).Launch.MapsMade);
        Assert.False(PlanetLoadingScreenBehavior.instance!.IsRunning);
        Assert.Equal(map.citiesDatabase.cities.Count, PlanetUIController.instance!.citiesUI.Count);
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }
}
