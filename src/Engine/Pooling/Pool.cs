namespace Glintwhistle.Engine;

/// <summary>
/// A named set of reusable objects made in code from one template or several weighted ones.
/// An object is free while it is inactive: callers give it back by deactivating it. A request
/// takes the first free object; when every object is in use the pool grows by one (its name gets
/// " e" appended) if it may, otherwise the request yields none.
/// </summary>
public class Pool
{
    readonly PoolSettings settings;
    readonly List<GameObject>[] lists;
    readonly HashSet<GameObject> members = new();

    public string name => settings.name;
    public PoolType type => settings.type;
    public bool autoSizeIncrement => settings.autoSizeIncrement;
    public Transform? objectsContainer => settings.objectsContainer;
    public bool IsInitialised { get; private set; }
    public int TemplateCount => lists.Length;

    public Pool(PoolSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        this.settings = settings;
        int n = settings.type == PoolType.Single ? 1 : settings.multiPoolObjects.Count;
        lists = new List<GameObject>[n];
        for (int i = 0; i < n; i++) lists[i] = new List<GameObject>();
    }

    /// <summary>Makes the starting objects, inactive, under the container. Runs once.</summary>
    public void Init()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        for (int i = 0; i < lists.Length; i++)
            for (int k = 0; k < settings.size; k++)
                if (Create(i, grown: false) == null) return;
    }

    /// <summary>Objects of the pool that still exist.</summary>
    public int Count { get { int n = 0; foreach (var l in lists) foreach (var go in l) if (!go.IsDestroyed) n++; return n; } }

    /// <summary>Objects lent out (active) right now; a scene that returned everything shows 0.</summary>
    public int CountInUse { get { int n = 0; foreach (var l in lists) foreach (var go in l) if (!go.IsDestroyed && go.activeSelf) n++; return n; } }

    /// <summary>The objects made from template <paramref name="templateIndex"/>, in creation order.</summary>
    public IReadOnlyList<GameObject> ObjectsOf(int templateIndex) => lists[CheckIndex(templateIndex)];

    // The plain requests, shared: a request is only read, and a fetch should not allocate.
    static readonly PooledObjectSettings ActivatingRequest = new(activate: true), InactiveRequest = new(activate: false);

    public GameObject? GetPooledObject(bool activateObject = true) => GetPooledObject(activateObject ? ActivatingRequest : InactiveRequest);

    /// <summary>A free object (a weighted random template in a multi pool) with the request's options applied.</summary>
    public GameObject? GetPooledObject(PooledObjectSettings request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return Take(type == PoolType.Single ? 0 : PickTemplateIndex(), request);
    }

    /// <summary>A free object made from template <paramref name="index"/> of a multi pool.</summary>
    public GameObject? GetMultiPooledObjectByIndex(int index, PooledObjectSettings? request = null)
        => Take(CheckIndex(index), request ?? ActivatingRequest);

    /// <summary>
    /// Draws r from 1 to 100 and takes the first template at which the running sum of weights
    /// reaches r; weights that add up to less than r fall back to template 0 with a warning.
    /// </summary>
    public int PickTemplateIndex()
    {
        if (type == PoolType.Single) return 0;
        int r = RandomSource.Range(1, 101);
        int sum = 0;
        var templates = settings.multiPoolObjects;
        for (int i = 0; i < templates.Count; i++)
        {
            sum += templates[i].weight;
            if (sum >= r) return i;
        }
        Log.Warning($"[Pool Manager] Random value({r}) is out of weights sum range at pool: \"{name}\"");
        return 0;
    }

    /// <summary>Makes every object free again; with <paramref name="resetParrent"/> they also go back under the container.</summary>
    public void ReturnToPoolEverything(bool resetParrent = false)
    {
        foreach (var list in lists)
            foreach (var go in list)
            {
                if (go.IsDestroyed) continue;
                go.SetActive(false);
                if (resetParrent && !EngineObject.IsNullOrDestroyed(settings.objectsContainer)) go.transform.SetParent(settings.objectsContainer, false);
                else if (resetParrent) go.transform.SetParent(null, false);
            }
    }

    /// <summary>Destroys every object of the pool; the next request starts it again.</summary>
    public void Clear()
    {
        foreach (var list in lists)
        {
            foreach (var go in list) EngineObject.Destroy(go);
            list.Clear();
        }
        members.Clear();
        IsInitialised = false;
        OnPoolCleared();
    }

    /// <summary>Called for each object the pool makes, before anyone can take it.</summary>
    protected virtual void OnObjectCreated(int templateIndex, GameObject obj) { }
    /// <summary>Called when an object the pool made turns out to have been destroyed by someone else.</summary>
    protected virtual void OnObjectLost(GameObject obj) { }
    protected virtual void OnPoolCleared() { }

    GameObject? Take(int index, PooledObjectSettings request)
    {
        if (!IsInitialised) Init();
        var list = lists[index];
        GameObject? found = null;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go.IsDestroyed) { Forget(list, i--); continue; }
            bool inUse = request.useActiveOnHierarchy ? go.activeInHierarchy : go.activeSelf;
            if (!inUse) { found = go; break; }
        }
        if (found == null)
        {
            if (!settings.autoSizeIncrement) return null;
            if (settings.maxSize > 0 && list.Count >= settings.maxSize) return null;
            found = Create(index, grown: true);
            if (found == null) return null;
        }
        request.ApplyTo(found);
        return found;
    }

    void Forget(List<GameObject> list, int i)
    {
        var go = list[i];
        list.RemoveAt(i);
        members.Remove(go);
        OnObjectLost(go);
    }

    GameObject? Create(int index, bool grown)
    {
        var container = settings.objectsContainer;
        if (container is not null && container.IsDestroyed)
        {
            Log.Error($"[Pool Manager] pool \"{name}\" cannot make objects: its container was destroyed with its scene");
            return null;
        }
        var factory = settings.type == PoolType.Single ? settings.singlePoolObject! : settings.multiPoolObjects[index].factory;
        var go = factory();
        if (EngineObject.IsNullOrDestroyed(go))
            throw new InvalidOperationException($"pool '{name}': template {index} made no object");
        if (!members.Add(go))
            throw new InvalidOperationException($"pool '{name}': template {index} handed back an object it made before; a template must build a new object each time");
        go.SetActive(false);
        if (container != null) go.transform.SetParent(container, false);
        if (grown) go.name += " e";
        lists[index].Add(go);
        OnObjectCreated(index, go);
        return go;
    }

    int CheckIndex(int index)
    {
        if (index < 0 || index >= lists.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"pool '{name}' has {lists.Length} template(s)");
        return index;
    }

    public override string ToString() => $"{name} ({type}, {Count} objects, {CountInUse} in use)";
}
