using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>Switches scenes for the game. The fade transition joins when the engine's fader is wired in.</summary>
public static class SceneLoader
{
    /// <summary>Switches to <paramref name="sceneName"/> at the start of the next frame, so the caller's frame finishes on the old scene.</summary>
    public static void LoadScene(string sceneName)
    {
        var op = GameLoop.Current.Scenes.LoadSceneAsync(sceneName);
        op.allowSceneActivation = true;
    }
}
