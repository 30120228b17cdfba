using System.Collections;
using Glintwhistle.Engine;
using Glintwhistle.Services;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The desktop start: the embedded services come up, the player is signed in anonymously, the
/// save is loaded (or made), and the last city played opens — the first city on a new save. A
/// city whose scene this build does not have sends the player to the map instead.
/// </summary>
public sealed class StartUpFlow : Behaviour
{
    public const float SignInTimeoutSeconds = 10f;

    /// <summary>A city asked for on the command line; null enters the last city played.</summary>
    public static string? Target { get; set; }

    Text? status;

    protected override void Awake()
    {
        var canvas = UiKit.Canvas("Start-up Canvas", 0, out _);
        UiKit.Fill("Background", canvas.transform).gameObject.AddComponent<Image>().color = UiPalette.Ink;
        UiKit.Label("Title", canvas.transform, UiKit.Centre, new System.Numerics.Vector2(1400, 140), new System.Numerics.Vector2(0, 80), "Glintwhistle Motors", 96, UiPalette.Accent);
        status = UiKit.Label("Status", canvas.transform, UiKit.Centre, new System.Numerics.Vector2(1200, 80), new System.Numerics.Vector2(0, -60), "Signing in…", 44, UiPalette.TextMuted);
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
            new DailyRewardInitModule().CreateOn(framework);
        }
        float until = Time.unscaledTime + SignInTimeoutSeconds;
        while ((FirebaseAuthController.user == null || !FirebaseController.HasConnection()) && Time.unscaledTime < until) yield return null;
        if (FirebaseAuthController.user == null)
        {
            Show("Could not sign in; opening the map");
            Log.Error("[Firebase Auth]: start-up gave up waiting for the anonymous sign-in");
            SceneLoader.Load(GameScenes.WorldMap);
            yield break;
        }
        Show("Loading your cities…");
        var load = FirebaseController.Load();
        while (!load.IsCompleted) yield return null;
        if (load.IsFaulted) Log.Error("[Firebase] the save load failed: " + load.Exception?.GetBaseException().Message);
        string city = Target ?? CityToEnter();
        Target = null;
        SceneLoader.Load(city);
    }

    void Show(string text)
    {
        if (status != null) status.text = text;
    }

    /// <summary>The open city left most recently, or the first city; the map when the city's scene is not in this build.</summary>
    public static string CityToEnter()
    {
        var save = FirebaseController.GameSave;
        var catalogue = FirebaseController.Catalogue;
        if (save == null || catalogue.cities.Count == 0) return GameScenes.WorldMap;
        int best = 0;
        for (int i = 1; i < Math.Min(save.cities.Length, catalogue.cities.Count); i++)
            if (save.cities[i].isEnabled && save.cities[i].lastExitedTime > save.cities[best].lastExitedTime) best = i;
        string scene = catalogue.cities[best].sceneName;
        return GameLoop.Current.Scenes.HasScene(scene) ? scene : GameScenes.WorldMap;
    }
}
