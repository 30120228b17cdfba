using System.Diagnostics;

namespace Glintwhistle.Engine;

/// <summary>
/// Loads scenes by name. A scene is built by code registered under its name; loading destroys
/// the previous scene's objects (persistent ones survive) before the new scene's are created.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action> preparations = new(StringComparer.Ordinal);
    readonly Dictionary<string, Task> prepared = new(StringComparer.Ordinal);
    readonly List<string> order = new();
    Scene active;
    SceneLoadOperation? pending;

    public Scene PersistentScene { get; } = new("DontDestroyOnLoad", persistent: true) { isLoaded = true };
    public Scene ActiveScene => active;

    /// <summary>Raised after a scene's objects are built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised before a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    readonly GameLoop loop;

    /// <summary>The game loop whose scenes these are.</summary>
    public GameLoop Loop => loop;

    internal SceneManager(GameLoop loop)
    {
        this.loop = loop;
        active = new Scene("Untitled") { isLoaded = true };
    }

    /// <summary>Registers the code that builds the scene called <paramref name="sceneName"/>.</summary>
    /// <param name="prepare">
    /// Optional work the build will want that touches no scene and no game state (meshes, pictures
    /// and sounds made in code, kept in thread-safe caches): <see cref="Prepare"/> runs it on a
    /// worker thread while the game does other things, so the build finds it done.
    /// </param>
    public void Register(string sceneName, Action<Scene> build, Action? prepare = null)
    {
        if (string.IsNullOrWhiteSpace(sceneName)) throw new ArgumentException("a scene needs a name", nameof(sceneName));
        if (!builders.ContainsKey(sceneName)) order.Add(sceneName);
        builders[sceneName] = build;
        if (prepare != null) preparations[sceneName] = prepare;
        else preparations.Remove(sceneName);
    }

    /// <summary>
    /// Starts the scene's preparation on a worker thread, once; a scene without one, or one
    /// already started, returns at once. A failed preparation is only logged: the build makes
    /// whatever is missing itself.
    /// </summary>
    public Task Prepare(string sceneName)
    {
        if (prepared.TryGetValue(sceneName, out var started)) return started;
        if (!preparations.TryGetValue(sceneName, out var prepare)) return Task.CompletedTask;
        var task = Task.Run(() =>
        {
            try { prepare(); }
            catch (Exception e) { Log.Warning($"scene '{sceneName}' could not be prepared ahead, it builds it all itself: {e.GetType().Name}: {e.Message}"); }
        });
        prepared[sceneName] = task;
        return task;
    }

    public bool HasScene(string sceneName) => builders.ContainsKey(sceneName);
    public IReadOnlyList<string> SceneNames => order;

    /// <summary>Replaces the active scene at once.</summary>
    public Scene LoadScene(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var build))
            throw new ArgumentException($"no scene called '{sceneName}' is registered", nameof(sceneName));
        var old = active;
        var profile = loop.Profile;
        long mark = profile != null ? Stopwatch.GetTimestamp() : 0;
        SceneUnloading?.Invoke(old);
        old.DestroyAll();
        loop.OnSceneUnloaded();
        if (profile != null) Lap(profile, "scene: unload", ref mark);
        var scene = new Scene(sceneName) { buildIndex = order.IndexOf(sceneName) };
        active = scene;
        loop.Clock.levelLoadTime = loop.Clock.timeAsDouble;
        build(scene);
        if (profile != null) Lap(profile, "scene: build", ref mark);
        scene.isLoaded = true;
        SceneLoaded?.Invoke(scene);
        if (profile != null) Lap(profile, "scene: loaded", ref mark);
        return scene;
    }

    /// <summary>
    /// Starts loading a scene in the background. The scene is not built until
    /// <see cref="SceneLoadOperation.allowSceneActivation"/> is true; the switch happens at the start
    /// of a frame so no component sees a half-replaced scene.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
            throw new ArgumentException($"no scene called '{sceneName}' is registered", nameof(sceneName));
        pending = new SceneLoadOperation(sceneName);
        return pending;
    }

    static void Lap(FrameProfile profile, string phase, ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        profile.Add(phase, null, now - mark);
        mark = now;
    }

    internal void Tick()
    {
        var op = pending;
        if (op == null) return;
        // Building the objects happens at activation; until then the load reports 0.9 as done.
        op.progress = op.allowSceneActivation ? 1f : 0.9f;
        if (!op.allowSceneActivation) return;
        pending = null;
        try { LoadScene(op.sceneName); }
        catch (Exception e)
        {
            // A broken scene must not take the frame loop down or leave a fade waiting forever.
            op.error = e;
            Log.Error($"scene '{op.sceneName}' failed to build: {e}");
        }
        op.Complete();
    }

    internal GameObject? FindObject(Predicate<GameObject> match)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, match);
            if (found != null) return found;
        }
        return null;
    }

    internal GameObject[] FindObjects(Predicate<GameObject> match)
    {
        var list = new List<GameObject>();
        foreach (var root in AllRoots()) CollectIn(root, match, list);
        return list.ToArray();
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in active.GetRootGameObjects()) yield return r;
        foreach (var r in PersistentScene.GetRootGameObjects()) yield return r;
    }

    static GameObject? FindIn(GameObject go, Predicate<GameObject> match)
    {
        if (match(go)) return go;
        foreach (var c in go.transform.Children)
        {
            var f = FindIn(c.gameObject, match);
            if (f != null) return f;
        }
        return null;
    }

    static void CollectIn(GameObject go, Predicate<GameObject> match, List<GameObject> list)
    {
        if (match(go)) list.Add(go);
        foreach (var c in go.transform.Children) CollectIn(c.gameObject, match, list);
    }
}
