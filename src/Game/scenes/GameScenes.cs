using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Scenes;

/// <summary>Every scene the game can load, by name.</summary>
public static class GameScenes
{
    public const string StartUp = "StartUp";
    public const string WorldMap = "WorldMap";
    public const string Gdpr = "GDPR";

    /// <summary>The first city of the catalogue.</summary>
    public const string FirstCity = "NewYork";

    /// <summary>The scene the desktop program opens when none is asked for: the planet map, behind its loading screen.</summary>
    public const string FirstScene = WorldMap;

    /// <summary>Every scene: the player's and the development scenes.</summary>
    public static void Register(SceneManager scenes)
    {
        RegisterPlayerScenes(scenes);
        RegisterDevelopmentScenes(scenes);
    }

    /// <summary>The scenes a player reaches in play: the start-up, the map, the agreement and every city.</summary>
    public static void RegisterPlayerScenes(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(StartUp, _ => new GameObject("Start-up").AddComponent<StartUpFlow>());
        var session = GameSession.Of(scenes.Loop);
        scenes.Register(WorldMap, _ => WorldMapScene.Build(session));
        scenes.Register(Gdpr, _ => UserAgreementScene.Build(session));
        CityScenes.RegisterAll(scenes);
    }

    /// <summary>The first city with a dialog already up, for looking at it; the desktop program offers them with --dev.</summary>
    public static void RegisterDevelopmentScenes(SceneManager scenes) => CityPreview.Register(scenes);

    /// <summary>
    /// Opens <paramref name="scene"/>; the map first runs the start-up modules, and a city asked
    /// for before any save is loaded opens through the start-up, once the save is in.
    /// </summary>
    /// <summary>
    /// The shipped files the start-up reads before the first city is in the player's hands, for
    /// <see cref="DataFile.WarmUp"/> while the window opens.
    /// </summary>
    public static readonly (Type type, string name)[] StartUpData =
    [
        (typeof(CitiesCatalogueFile), CitiesDatabase.FileName),
        (typeof(CityLayout), CityLayoutLoader.LayoutFile),
        (typeof(CityDressingFile), CityLayoutLoader.DressingFile),
        (typeof(CarCatalogue), CarCatalogue.FileName),
        (typeof(EconomyCatalogue), EconomyCatalogue.DefaultFileName),
        (typeof(AdsData), AdsData.FileName),
        (typeof(MultilanguageSettings), MultilanguageSettings.FileName),
        (typeof(SignInSettings), SignInSettings.FileName),
        (typeof(AchievementsDatabase), AchievementsDatabase.FileName),
        (typeof(StoreDatabase), StoreDatabase.FileName),
        (typeof(DailyRewardSettings), DailyRewardSettings.FileName),
        (typeof(ShopSettings), ShopSettings.FileName),
        (typeof(HintsFile), HintsFile.FileName),
        (typeof(TutorialSteps), TutorialSteps.FileName),
    ];

    public static void Open(SceneManager scenes, string scene)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var session = GameSession.Of(scenes.Loop);
        if (scene == WorldMap && !session.Online.IsInitialised) Initialiser.EnsureStarted();
        else if (scene == WorldMap) StartUpFlow.StartSignIn(session);
        if (session.Saves.GameSave != null || !IsCity(scene))
        {
            scenes.LoadScene(scene);
            return;
        }
        session.Launch.CityAtStart = scene;
        // Sign-in and the save load take a while: the city's art is made meanwhile.
        scenes.Prepare(scene);
        scenes.LoadScene(StartUp);
    }

    static bool IsCity(string scene)
    {
        var catalogue = CitiesDatabase.Shipped;
        return catalogue.cities.Any(c => c.sceneName == scene) || catalogue.eventCities.Any(c => c.sceneName == scene);
    }
}
