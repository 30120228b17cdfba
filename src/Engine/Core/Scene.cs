/*
 * Keeps one scene's ordered root list and its loaded state; SceneManager creates the scene, has
 * its builder fill it, and calls DestroyAll on the old one before switching.
 */
namespace Glintwhistle.Engine;

/// <summary>A loaded scene: its name and its root objects, in creation order.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    public string name { get; }
    /// <summary>
    /// For a scene made by LoadScene this turns true only after its builder returns, so it stays
    /// false if the builder throws.
    /// </summary>
    public bool isLoaded { get; internal set; }
    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public bool isPersistent { get; }
    public int buildIndex { get; internal set; } = -1;

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        isPersistent = persistent;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        // Removal comes first, so the clamp uses the shortened list: with three roots,
        // int.MaxValue gives index 2, the last place.
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void DestroyAll()
    {
        // Walks a copy, so roots can leave the list as they are destroyed.
        foreach (var go in roots.ToArray()) EngineObject.Destroy(go);
        roots.Clear();
        isLoaded = false;
    }

    public override string ToString() => name;
}
