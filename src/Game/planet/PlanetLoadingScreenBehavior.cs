using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// The map's full-screen loading screen. At the first map after launch it waits for the player
/// to be signed in and the database to answer, runs the save load and then lets the map build;
/// on every city entry it does the same while the city's scene waits in the background, then
/// lets the city in. Whenever the wait runs too long it asks the player to retry.
/// </summary>
public class PlanetLoadingScreenBehavior : GameBehaviour, ISceneSingleton<PlanetLoadingScreenBehavior>
{
    /// <summary>How long sign-in and the connection may take before the retry prompt.</summary>
    public const float ConnectionCheckSeconds = 3f;
    /// <summary>How long the save load may take before the retry prompt.</summary>
    public const float DataWaitSeconds = 10f;
    public const float StartAngularSpeed = 60f;
    public const int TicksPerDot = 20;
    public const float PromptSeconds = 0.3f;
    public const float PromptDimAlpha = 0.8f;
    public static readonly Vector2 PromptHiddenPosition = new(0f, -1000f);
    public const float HideSeconds = 0.25f;
    /// <summary>How long a device that can play from its own copy of the save waits for the game server before it goes on without.</summary>
    public const float OfflineGraceSeconds = 1f;

    public delegate void AfterDataLoadedDelegate();

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static PlanetLoadingScreenBehavior? instance => ISceneSingleton<PlanetLoadingScreenBehavior>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static PlanetLoadingScreenBehavior? In(GameLoop? loop) => ISceneSingleton<PlanetLoadingScreenBehavior>.In(loop);

    public Image? loadingScreen;
    public Image? innerWheelImage, outerWheelImage;
    public Text? loadingText;
    public Text? userIdText;
    public Image? blackScreen;
    public RectTransform? internetPrompt;
    /// <summary>Beside retry when the game plays against a server and the device has no save of its own yet: starts one on the device.</summary>
    public Button? playOfflineButton;
    public Button? retryButton;
    public float angularSpeed;
    public int counter;
    public int dotsAmount;

    /// <summary>True from the start of a loading run until the screen is hidden or the scene changes.</summary>
    public bool IsRunning { get; private set; }
    public bool IsPromptShown => internetPrompt != null && internetPrompt.gameObject.activeSelf;
    public static Image? LoadingScreen => instance?.loadingScreen;

    /// <summary>Shows the screen and loads the save; <paramref name="loadedDelegate"/> runs once it has.</summary>
    public static void StartInitialLoadingScreen(AfterDataLoadedDelegate? loadedDelegate)
    {
        var screen = instance;
        if (screen == null)
        {
            loadedDelegate?.Invoke();
            return;
        }
        screen.Show();
        screen.StartCoroutine(screen.LoadingRun(null, loadedDelegate));
    }

    /// <summary>Shows the screen, loads the save again and then lets <paramref name="loadingOperation"/> switch to its scene.</summary>
    public static void LoadScene(SceneLoadOperation loadingOperation, float duration)
    {
        ArgumentNullException.ThrowIfNull(loadingOperation);
        var screen = instance;
        if (screen == null)
        {
            loadingOperation.allowSceneActivation = true;
            return;
        }
        screen.Show();
        screen.StartCoroutine(screen.LoadingRun(loadingOperation, null));
    }

    void Show()
    {
        IsRunning = true;
        if (loadingScreen == null) return;
        Tween.Kill(loadingScreen);
        loadingScreen.gameObject.SetActive(true);
        UiTween.SetAlpha(loadingScreen, 1f);
        var group = loadingScreen.GetComponent<CanvasGroup>();
        if (group != null)
        {
            Tween.Kill(group);
            group.alpha = 1f;
            group.blocksRaycasts = true;
        }
    }

    void Hide()
    {
        IsRunning = false;
        if (loadingScreen == null) return;
        var screen = loadingScreen;
        var group = screen.GetComponent<CanvasGroup>();
        if (group == null)
        {
            screen.gameObject.SetActive(false);
            return;
        }
        // The map is usable at once; the screen only fades off it.
        group.blocksRaycasts = false;
        Tween.Kill(group);
        Tween.Fade(() => group.alpha, a => group.alpha = a, 0f, HideSeconds).SetTarget(group)
            .OnComplete(() => { if (!screen.IsDestroyed) screen.gameObject.SetActive(false); });
    }

    IEnumerator LoadingRun(SceneLoadOperation? operation, AfterDataLoadedDelegate? loaded)
    {
        angularSpeed = StartAngularSpeed;
        counter = 0;
        dotsAmount = 0;
        if (Session.Online.StartFailure is { } failure)
        {
            ShowStartFailure(failure);
            yield break;
        }
        yield return ConnectionCheck(ConnectionCheckSeconds);
        yield return DataWait(DataWaitSeconds, null);
        // A first load that failed leaves no save to show or play; the player retries until one arrives.
        while (Session.Saves.GameSave == null)
        {
            Log.Error("[Online] no save could be loaded; asking the player to retry");
            yield return RetryPrompt();
            yield return ConnectionCheck(ConnectionCheckSeconds);
            yield return DataWait(DataWaitSeconds, null);
        }
        if (operation == null)
        {
            Hide();
            loaded?.Invoke();
            yield break;
        }
        operation.allowSceneActivation = true;
        while (!operation.isDone)
        {
            Tick();
            yield return null;
        }
        loaded?.Invoke();
    }

    /// <summary>The save could not be opened (another copy of the game holds it): no retry can help, so the screen says why and offers to quit.</summary>
    void ShowStartFailure(string failure)
    {
        if (innerWheelImage != null) innerWheelImage.gameObject.SetActive(false);
        if (outerWheelImage != null) outerWheelImage.gameObject.SetActive(false);
        if (loadingScreen == null || loadingText == null || QuitButton != null) return;
        (QuitButton, OpenLogsButton) = StartFailureLayout.Apply(loadingText, loadingScreen.transform, failure);
    }

    /// <summary>The button that ends the game when the save could not be opened; none otherwise.</summary>
    public Button? QuitButton { get; private set; }
    /// <summary>The button beside it that opens the log folder; none otherwise, or when the run keeps no log.</summary>
    public Button? OpenLogsButton { get; private set; }

    /// <summary>
    /// Waits up to <paramref name="duration"/> for a signed-in player and a database connection,
    /// asking to retry when they do not come, as often as it takes. It ends as soon as both are
    /// there, so a player who is online is not held up.
    /// </summary>
    IEnumerator ConnectionCheck(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration && !IsOnline() && !(Session.SaveSync.CanPlayWithoutServer && elapsed >= OfflineGraceSeconds))
        {
            elapsed += Time.deltaTime;
            Tick();
            yield return null;
        }
        Log.Info(string.Format("Signed-in player: {0}; has connection {1}", Session.Accounts.User?.UserId, Session.Saves.HasConnection()));
        if (IsOnline()) yield break;
        // Against the game server, a device with its own copy of the save plays from it and syncs later.
        if (Session.SaveSync.CanPlayWithoutServer) yield break;
        yield return RetryPrompt();
        yield return ConnectionCheck(duration);
    }

    bool IsOnline() => Session.Accounts.User != null && Session.Saves.HasConnection();

    /// <summary>Waits for the save load (started here when no task is given), with the retry prompt after <paramref name="duration"/>; the load is never restarted.</summary>
    IEnumerator DataWait(float duration, Task<bool>? task)
    {
        task ??= StartLoad();
        float elapsed = 0f;
        if (task.IsCompleted)
        {
            Report(task);
            yield break;
        }
        while (true)
        {
            elapsed += Time.deltaTime;
            Tick();
            if (elapsed > duration) break;
            if (task.IsCompleted)
            {
                Report(task);
                yield break;
            }
            yield return null;
        }
        yield return RetryPrompt();
        if (task.IsCompleted)
        {
            Report(task);
            yield break;
        }
        yield return DataWait(duration, task);
    }

    Task<bool> StartLoad()
    {
        try { return Session.Saves.Load(); }
        catch (Exception e) { return Task.FromException<bool>(e); }
    }

    static void Report(Task task)
    {
        if (task.IsFaulted) Log.Error("[Online] the save load failed: " + task.Exception?.GetBaseException().Message);
        else if (task.IsCanceled) Log.Error("[Online] the save load was cancelled");
    }

    IEnumerator RetryPrompt()
    {
        if (blackScreen != null)
        {
            blackScreen.gameObject.SetActive(true);
            UiTween.SetAlpha(blackScreen, 0f);
            UiTween.Fade(blackScreen, PromptDimAlpha, PromptSeconds);
        }
        if (internetPrompt == null) yield break;
        PlaceButtons(Session.SaveSync.IsActive);
        internetPrompt.gameObject.SetActive(true);
        internetPrompt.anchoredPosition = PromptHiddenPosition;
        UiTween.MoveAnchored(internetPrompt, Vector2.Zero, PromptSeconds, Ease.SineOut);
        while (internetPrompt.gameObject.activeSelf)
        {
            Tick();
            yield return null;
        }
    }

    /// <summary>Retry alone in the middle, or retry and PLAY OFFLINE side by side.</summary>
    void PlaceButtons(bool offerOffline)
    {
        if (playOfflineButton != null) playOfflineButton.gameObject.SetActive(offerOffline);
        if (retryButton != null && retryButton.transform is RectTransform r)
            r.anchoredPosition = r.anchoredPosition with { X = offerOffline ? -PromptButtonSpread : 0f };
        if (playOfflineButton != null && playOfflineButton.transform is RectTransform p)
            p.anchoredPosition = p.anchoredPosition with { X = PromptButtonSpread };
    }

    /// <summary>How far from the middle the two buttons of the prompt sit.</summary>
    public const float PromptButtonSpread = 210f;

    /// <summary>PLAY OFFLINE: the device starts a save of its own, and the prompt slides away as with retry.</summary>
    public void PlayOfflineButton()
    {
        Session.SaveSync.PlayOffline();
        RetryButton();
    }

    /// <summary>The retry prompt's button: the prompt slides away and the wait it interrupted goes on.</summary>
    public void RetryButton()
    {
        var black = blackScreen;
        var prompt = internetPrompt;
        if (black != null) UiTween.Fade(black, 0f, PromptSeconds);
        if (prompt == null) return;
        UiTween.MoveAnchored(prompt, PromptHiddenPosition, PromptSeconds, Ease.SineOut).OnComplete(() =>
        {
            if (black != null && !black.IsDestroyed) black.gameObject.SetActive(false);
            if (!prompt.IsDestroyed) prompt.gameObject.SetActive(false);
        });
    }

    /// <summary>One frame of the animation: the wheels turn against each other, the dots count up, the player's id shows.</summary>
    public void Tick()
    {
        float step = angularSpeed * Time.deltaTime;
        Turn(outerWheelImage, -step);
        Turn(innerWheelImage, step);
        if (userIdText != null)
        {
            var user = Session.Accounts.User;
            userIdText.text = user == null ? "" : Session.Words.Format("loading_user_id", user.UserId);
        }
        counter++;
        if (counter % TicksPerDot != 0) return;
        dotsAmount = (dotsAmount + 1) % 4;
        if (loadingText != null) loadingText.text = Session.Words.Get("quit_loading") + new string('.', dotsAmount);
    }

    static void Turn(Image? image, float degrees)
    {
        if (image == null) return;
        var e = image.transform.localEulerAngles;
        image.transform.localEulerAngles = e with { Z = e.Z + degrees };
    }
}
