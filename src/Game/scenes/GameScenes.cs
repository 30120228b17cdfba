using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>Every scene the game can load, by name.</summary>
public static class GameScenes
{
    public const string Showcase = "Showcase";
    public const string BenchMeshes = "BenchMeshes";
    public const string ArtGallery = "ArtGallery";
    public const string ArtGalleryService = "ArtGalleryService";
    public const string StartUp = "StartUp";
    public const string WorldMap = "WorldMap";
    public const string Gdpr = "GDPR";
    /// <summary>The showroom with the city's interface on a sample pedestal; the suffixed ones open a dialog over it.</summary>
    public const string Showroom = "Showroom";
    public const string ShowroomUpgrade = "ShowroomUpgrade";
    public const string ShowroomSettings = "ShowroomSettings";
    public const string ShowroomQuit = "ShowroomQuit";

    /// <summary>The first city of the catalogue.</summary>
    public const string FirstCity = "NewYork";

    /// <summary>The scene the desktop program opens when none is asked for: sign in, load the save, enter the last city played.</summary>
    public const string FirstScene = StartUp;

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Showcase, _ => ShowcaseScene.Build());
        scenes.Register(BenchMeshes, _ => BenchMeshesScene.Build());
        scenes.Register(ArtGallery, _ => ArtGalleryScene.Build(service: false));
        scenes.Register(ArtGalleryService, _ => ArtGalleryScene.Build(service: true));
        scenes.Register(StartUp, _ => new GameObject("Start-up").AddComponent<StartUpFlow>());
        scenes.Register(WorldMap, _ => WorldMapList.Build());
        scenes.Register(Gdpr, _ => UserAgreementScene.Build());
        scenes.Register(Showroom, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Nothing));
        scenes.Register(ShowroomUpgrade, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Upgrade));
        scenes.Register(ShowroomSettings, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Settings));
        scenes.Register(ShowroomQuit, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Quit));
        CityScenes.RegisterAll(scenes);
        CityPreview.Register(scenes);
    }

    /// <summary>Opens <paramref name="scene"/>; a city asked for before any save is loaded opens through the start-up, once the save is in.</summary>
    public static void Open(SceneManager scenes, string scene)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (FirebaseController.GameSave != null || !IsCity(scene))
        {
            scenes.LoadScene(scene);
            return;
        }
        StartUpFlow.Target = scene;
        scenes.LoadScene(StartUp);
    }

    static bool IsCity(string scene)
    {
        var catalogue = CitiesDatabase.Shipped;
        return catalogue.cities.Any(c => c.sceneName == scene) || catalogue.eventCities.Any(c => c.sceneName == scene);
    }
}
