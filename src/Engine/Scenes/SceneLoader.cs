using System.Collections;

namespace Glintwhistle.Engine;

/// <summary>
/// Scene changes behind a fade: the screen overlay darkens to opaque on real time (so it works
/// while the game is paused), the scene switches at the start of a frame, and the overlay clears
/// again. The routine belongs to the loop, not to any scene object, so it survives the switch.
/// </summary>
public static class SceneLoader
{
    public const float DefaultFadeSeconds = 0.5f;
    // The fade load under way belongs to the running loop.
    static Routine? running { get => GameLoop.Current.sceneLoad; set => GameLoop.Current.sceneLoad = value; }

    /// <summary>True while a fade load is under way.</summary>
    public static bool IsLoading => running is { IsRunning: true };

    /// <summary>
    /// Fades out, loads <paramref name="sceneName"/>, fades in. A request while another fade
    /// load runs is ignored (a double tap on "back to map" must not load twice).
    /// </summary>
    public static Routine Load(string sceneName, float fadeSeconds = DefaultFadeSeconds) => Load(sceneName, fadeSeconds, fadeSeconds);

    /// <summary>As <see cref="Load(string, float)"/>, with a fade-out and a fade-in of their own lengths (0 cuts).</summary>
    public static Routine Load(string sceneName, float fadeOutSeconds, float fadeInSeconds)
    {
        var scenes = GameLoop.Current.Scenes;
        if (!scenes.HasScene(sceneName)) throw new ArgumentException($"no scene called '{sceneName}' is registered", nameof(sceneName));
        CheckFade(fadeOutSeconds);
        CheckFade(fadeInSeconds);
        if (IsLoading)
        {
            Log.Warning($"[Scene Loader] already loading a scene; ignored the request for '{sceneName}'");
            return running!;
        }
        var loop = GameLoop.Current;
        running = loop.Routines.Start(FadeAndLoad(loop, () => scenes.LoadSceneAsync(sceneName), fadeOutSeconds, fadeInSeconds));
        return running;
    }

    /// <summary>
    /// Starts loading <paramref name="sceneName"/> in the background with activation held back;
    /// the caller (the loading screen) sets <see cref="SceneLoadOperation.allowSceneActivation"/>
    /// when it is ready, or hands the operation to <see cref="Activate"/> for a faded switch.
    /// </summary>
    public static SceneLoadOperation LoadInBackground(string sceneName)
    {
        var op = GameLoop.Current.Scenes.LoadSceneAsync(sceneName);
        op.allowSceneActivation = false;
        return op;
    }

    /// <summary>Fades out, lets a held-back load switch the scene, and fades in.</summary>
    public static Routine Activate(SceneLoadOperation operation, float fadeSeconds = DefaultFadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(operation);
        CheckFade(fadeSeconds);
        if (IsLoading)
        {
            Log.Warning($"[Scene Loader] already loading a scene; ignored the activation of '{operation.sceneName}'");
            return running!;
        }
        var loop = GameLoop.Current;
        running = loop.Routines.Start(FadeAndLoad(loop, () => operation, fadeSeconds, fadeSeconds));
        return running;
    }

    static IEnumerator FadeAndLoad(GameLoop loop, Func<SceneLoadOperation> begin, float fadeOutSeconds, float fadeInSeconds)
    {
        yield return FadeTo(loop, 1f, fadeOutSeconds);
        var op = begin();
        op.allowSceneActivation = true;
        if (!op.isDone) yield return op;
        yield return FadeTo(loop, 0f, fadeInSeconds);
    }

    /// <summary>Moves <paramref name="loop"/>'s overlay alpha to <paramref name="target"/> over real seconds, frame by frame.</summary>
    public static IEnumerator FadeTo(GameLoop loop, float target, float seconds)
    {
        float from = loop.OverlayAlpha;
        if (seconds > 0f && from != target)
        {
            float elapsed = 0f;
            while (elapsed < seconds)
            {
                yield return null;
                elapsed += loop.Clock.unscaledDeltaTime;
                loop.OverlayAlpha = Mathf.Lerp(from, target, elapsed / seconds);
            }
        }
        loop.OverlayAlpha = target;
    }

    static void CheckFade(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a fade lasts 0 or more seconds");
    }
}
