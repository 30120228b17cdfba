using System.Collections;
using Glintwhistle.Engine;
using Glintwhistle.Services;

namespace Glintwhistle.Game;

/// <summary>
/// The least start a city needs on the desktop: bring up the embedded services, sign in the
/// anonymous account, load (or make) the save, then open the city. No screen of its own; the
/// full start-up with its loading screen replaces it.
/// </summary>
public sealed class CityStartUp : Behaviour
{
    public const string SceneName = "CityStartUp";
    public const float SignInTimeoutSeconds = 10f;

    /// <summary>The city to open once the save is loaded.</summary>
    public static string Target { get; set; } = GameScenes.FirstCity;

    /// <summary>True when <paramref name="scene"/> is a city and no save is loaded yet.</summary>
    public static bool IsNeededFor(string scene) => FirebaseController.GameSave == null && IsCity(scene);

    static bool IsCity(string scene)
    {
        var catalogue = CitiesDatabase.Shipped;
        return catalogue.cities.Any(c => c.sceneName == scene) || catalogue.eventCities.Any(c => c.sceneName == scene);
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        if (!FirebaseManager.IsInitialised)
        {
            FirebaseManager.InitEmbedded(AppPaths.UserDataDir, SystemClock.Instance);
            var framework = new GameObject("Framework");
            DontDestroyOnLoad(framework);
            framework.AddComponent<FirebaseAuthController>().Init("", authAnonymously: true);
        }
        float until = Time.unscaledTime + SignInTimeoutSeconds;
        while ((FirebaseAuthController.user == null || !FirebaseController.HasConnection()) && Time.unscaledTime < until) yield return null;
        if (FirebaseAuthController.user == null)
        {
            Log.Error("[Firebase Auth]: the start gave up waiting for the anonymous sign-in");
            yield break;
        }
        var load = FirebaseController.Load();
        while (!load.IsCompleted) yield return null;
        if (load.IsFaulted || FirebaseController.GameSave == null)
        {
            Log.Error("[Firebase] the save could not be loaded: " + load.Exception?.GetBaseException().Message);
            yield break;
        }
        GameLoop.Current.Scenes.LoadScene(Target);
    }
}
