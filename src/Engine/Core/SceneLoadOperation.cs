namespace Glintwhistle.Engine;

/// <summary>A background scene load; a routine can yield it to wait for the switch.</summary>
public sealed class SceneLoadOperation
{
    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; }
    public bool isDone { get; private set; }
    /// <summary>Why the scene failed to build, when it did; the load still completes.</summary>
    public Exception? error { get; internal set; }
    public event Action<SceneLoadOperation>? completed;

    internal SceneLoadOperation(string sceneName) => this.sceneName = sceneName;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
