using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;
using System.Collections;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The desktop start: the embedded services come up, the player is signed in anonymously, the
/// save is loaded (or made), and the last city played opens — the first city on a new save. A
/// city whose scene this build does not have sends the player to the map instead. When another
/// running copy of the game holds the save, the start-up says so and offers to quit.
/// </summary>
public sealed class StartUpFlow : GameBehaviour
{
    public const float SignInTimeoutSeconds = 10f;
    Text? status;
    Transform? canvasTransform;
    Button? quit;

    /// <summary>The line the start-up shows the player now.</summary>
    public string Status => status?.text ?? "";
    /// <summary>The quit button, shown only when the game cannot go on.</summary>
    public Button? QuitButton => quit;
    /// <summary>The button beside it that opens the log folder; none while the game goes on, or when the run keeps no log.</summary>
    public Button? OpenLogsButton { get; private set; }

    protected override void Awake()
    {
        var canvas = UiKit.Canvas("Start-up Canvas", 0, out _);
        canvasTransform = canvas.transform;
        UiKit.Fill("Background", canvas.transform).gameObject.AddComponent<Image>().color = UiPalette.Ink;
        MultilanguageSmartText.Attach(UiKit.Label("Title", canvas.transform, UiKit.Centre, new System.Numerics.Vector2(1400, 140), new System.Numerics.Vector2(0, 80), "", 96, UiPalette.Accent), "game_title");
        status = UiKit.Label("Status", canvas.transform, UiKit.Centre, new System.Numerics.Vector2(1200, 80), new System.Numerics.Vector2(0, -60), Session.Words.Get("startup_signing_in"), 44, UiPalette.TextMuted).Fitted();
        status.wrap = true;
        new GameObject("Audio").AddComponent(new GameAudioController { withAmbience = false });
        // A start-up that fails offers its buttons to the pad too.
        new GameObject("Pad").AddComponent<PadControls>();
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        if (!Session.Online.IsInitialised) Initialiser.EnsureStarted();
        // A host that brought its own services (the game server) runs no start-up modules, and its
        // saves can fail or be refused too: every screen says so then as well.
        else SaveHealthBanner.Create();
        if (Session.Online.StartFailure is { } failure)
        {
            if (status != null && canvasTransform != null)
            {
                (quit, var logs) = StartFailureLayout.Apply(status, canvasTransform, failure);
                OpenLogsButton = logs;
            }
            yield break;
        }
        StartSignIn(Session);
        float until = Time.unscaledTime + SignInTimeoutSeconds;
        float offlineFrom = Time.unscaledTime + PlanetLoadingScreenBehavior.OfflineGraceSeconds;
        while ((Session.Accounts.User == null || !Session.Saves.HasConnection()) && Time.unscaledTime < until)
        {
            // Against a game server that does not answer, a device with its own copy of the save plays from it.
            if (Session.SaveSync.CanPlayWithoutServer && Time.unscaledTime >= offlineFrom) break;
            yield return null;
        }
        if (Session.Accounts.User == null)
        {
            Show(Session.Words.Get("startup_sign_in_failed"));
            Log.Error("[Accounts]: start-up gave up waiting for the anonymous sign-in");
            SceneLoader.Load(GameScenes.WorldMap);
            yield break;
        }
        Show(Session.Words.Get("startup_loading"));
        var load = Session.Saves.Load();
        while (!load.IsCompleted) yield return null;
        if (load.IsFaulted) Log.Error("[Online] the save load failed: " + load.Exception?.GetBaseException().Message);
        var launch = Session.Launch;
        string city = launch.CityAtStart ?? CityToEnter(Session);
        launch.CityAtStart = null;
        // The start-up card is a plain title with nothing to fade from: cut to black, build the
        // city and fade it in, so the first city is in the player's hands half a second sooner.
        SceneLoader.Load(city, fadeOutSeconds: 0f, fadeInSeconds: SceneLoader.DefaultFadeSeconds);
    }

    /// <summary>
    /// Services the launcher chose itself (a game server) skip the start-up modules, but still need
    /// the sign-in and the line that tells the player how saving goes.
    /// </summary>
    public static void StartSignIn(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (session.Accounts.AreServicesReady) return;
        session.Accounts.Init("", authAnonymously: true);
        SaveHealthBanner.Create();
    }

    void Show(string text)
    {
        if (status != null) status.text = text;
    }

    /// <summary>The open city left most recently, or the first city; the map when the city's scene is not in this build.</summary>
    public static string CityToEnter(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var saves = session.Saves;
        var save = saves.GameSave;
        var catalogue = saves.Catalogue;
        if (save == null || catalogue.cities.Count == 0) return GameScenes.WorldMap;
        int best = 0;
        for (int i = 1; i < Math.Min(save.cities.Length, catalogue.cities.Count); i++)
            if (save.cities[i].isEnabled && save.cities[i].lastExitedTime > save.cities[best].lastExitedTime) best = i;
        string scene = catalogue.cities[best].sceneName;
        return session.Loop.Scenes.HasScene(scene) ? scene : GameScenes.WorldMap;
    }
}
