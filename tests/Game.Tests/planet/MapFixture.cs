using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Planet;

/// <summary>
/// The real "WorldMap" scene, headless, over the embedded services of an <see cref="OnlineFixture"/>:
/// either as a map met again (the save loaded first, the map builds at once) or as the first map
/// after launch, behind its loading screen.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public OnlineFixture Online { get; }

    public MapFixture(bool firstMapOfRun = false, Action<GameSave>? prepare = null, bool offline = false, TaskCompletionSource? readGate = null)
    {
        Online = new OnlineFixture();
        Online.Session.Launch.MapsMade = firstMapOfRun ? 0 : 1;
        if (!firstMapOfRun)
        {
            Assert.True(Online.Load());
            prepare?.Invoke(Online.Session.Saves.GameSave!);
        }
        Online.Db.Offline = offline;
        Online.Db.ReadGate = readGate;
        GameScenes.Register(Online.Host.Scenes);
        Online.Host.Scenes.LoadScene(GameScenes.WorldMap);
        Online.Host.RunFrames(2);
    }

    public HeadlessHost Host => Online.Host;
    public GameSession Session => Online.Session;
    public PlanetUIController Map => PlanetUIController.instance!;
    public CameraPlanetController Camera => CameraPlanetController.instance!;
    public Transform Planet => Camera.planet!;
    public PlanetLoadingScreenBehavior Loading => PlanetLoadingScreenBehavior.instance!;

    public CityPlateUI Plate(int cityId, bool isEvent = false) => Map.citiesUI.Single(p => p.CityData!.id == cityId && p.IsEvent == isEvent);

    /// <summary>Turns the globe so <paramref name="city"/> faces the camera, and lets a frame pass.</summary>
    public void Face(PlanetCity city)
    {
        Planet.rotation = Rotation.Euler(city.rotation);
        Host.RunFrames(1);
    }

    /// <summary>Where the pin's tap target is on screen.</summary>
    public Vector2 ScreenOf(PlanetCity city)
    {
        var p = Engine.Camera.main!.WorldToScreenPoint(city.transform.TransformPoint(city.trigger!.center));
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 Centre(Component ui)
        => ((RectTransform)ui.transform).GetScreenRect().center;

    public void Tap(Vector2 at)
    {
        Host.Tap(at);
        Host.FlushInput();
    }

    public void Dispose()
    {
        Online.Dispose();
    }
}
