using System.Buffers;
namespace Glintwhistle.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform, children
/// (through the transform) and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    /// <summary>Counts additions and removals of components, so a cache of them knows when it is stale.</summary>
    internal int componentsVersion;
    bool activeSelfFlag = true;
    /// <summary>
    /// The object's own flag combined with its parent's cached value. Children read it instead of
    /// walking up the tree, so it has to be right before they are recomputed.
    /// </summary>
    bool activeInHierarchyCached;
    Transform transformComponent;
    int layerIndex;

    public string tag
    {
        get => tagValue;
        set
        {
            tagValue = value;
            // The main camera is the one tagged so.
            loop.cameraChanges++;
        }
    }
    string tagValue = Untagged;
    public Transform transform => transformComponent;
    public Scene scene { get; internal set; }
    /// <summary>The loop this object lives in: the one running when it was made.</summary>
    internal readonly GameLoop loop;
    public GameLoop Loop => loop;

    /// <summary>Layer 0..31; ray casts filter by the mask bit 1 &lt;&lt; layer.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            if (layerIndex == value) return;
            layerIndex = value;
            // Ray casts read the layer off each collider many times a frame: they keep their own copy.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c) Physics.MoveToLayer(c, value);
        }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCached;
    public IReadOnlyList<Component> Components => components;

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    GameObject(string name, Transform t)
    {
        this.name = name;
        loop = GameLoop.Current;
        scene = loop.Scenes.ActiveScene;
        transformComponent = t;
        t.Attach(this);
        components.Add(t);
        scene.AddRoot(this);
        activeInHierarchyCached = true;
    }

    /// <summary>Creates an object whose transform is of a derived kind (the UI's rect transform).</summary>
    public static GameObject WithTransform<T>(string name, Transform? parent = null) where T : Transform, new()
    {
        var go = new GameObject(name, new T());
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates an object under <paramref name="parent"/> with local values left at their defaults.</summary>
    public static GameObject Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component; Awake and OnEnable run at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed '{name}'");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        components.Add(component);
        componentsVersion++;
        if (transformComponent.isRect) loop.interfaceChanges++;
        if (component is Behaviour b && activeInHierarchyCached)
        {
            b.RunAwake();
            if (!b.IsDestroyed) b.RefreshLive();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a miss the out value is null despite its non-nullable type, so callers have to check
        // the result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search. Otherwise the search is
        // depth first: the object itself, then each child's entire branch before the next child.
        if (!includeInactive && !activeInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transformComponent.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyCached) return;
        foreach (var c in components) if (c is T t) list.Add(t);
        foreach (var child in transformComponent.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and ignores active flags all the way up.
        for (var t = transformComponent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // Under an inactive parent the flag still changes, but RecomputeActive then finds the same
        // result and no component hears of it until the parent is switched on.
        if (IsDestroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        RecomputeActive();
    }

    internal void RecomputeActive()
    {
        var p = transformComponent.parent;
        bool now = activeSelfFlag && !IsDestroyed && (p == null || p.gameObject.activeInHierarchyCached);
        if (now == activeInHierarchyCached) return;
        activeInHierarchyCached = now;
        if (transformComponent.isRect) loop.interfaceChanges++;
        if (now)
        {
            // Parents wake before children, as in the order they were built.
            NotifyComponents(true);
            RecomputeChildren();
        }
        else
        {
            RecomputeChildren();
            NotifyComponents(false);
        }
    }

    // The children as they were when the change began (a component waking may re-parent one),
    // copied into a pooled buffer: pooled people and cars switch on and off all day.
    void RecomputeChildren()
    {
        var children = transformComponent.children;
        int n = children.Count;
        if (n == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(snapshot);
        try
        {
            // Bounded by n because a rented array can be longer than asked for. No state is passed
            // down; each child works out its own from its current parent, so one moved away by a
            // callback still gets the right answer.
            for (int i = 0; i < n; i++) snapshot[i].gameObject.RecomputeActive();
        }
        finally
        {
            // Cleared before it goes back, or the shared pool would keep these transforms
            // reachable.
            Array.Clear(snapshot, 0, n);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    void NotifyComponents(bool active)
    {
        // Indexed with a live Count, as a callback may add components, which would break a
        // foreach. One added here has already been woken by AddComponent, and telling it again
        // changes nothing.
        for (int i = 0; i < components.Count; i++)
        {
            components[i].OnHierarchyActiveChanged(active);
            // The nested flip has already told the components the newer state, so going on would
            // send them a stale one.
            if (activeInHierarchyCached != active) return; // a callback flipped us again
        }
    }

    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = transformComponent.parent == null;
        // Root lists are corrected against the old scene before any move. Going from one parent to
        // another touches neither list.
        if (wasRoot && !isRoot) scene.RemoveRoot(this);
        if (!wasRoot && isRoot) scene.AddRoot(this);
        var newParent = transformComponent.parent;
        if (newParent != null && newParent.gameObject.scene != scene) MoveToScene(newParent.gameObject.scene);
        // Comes last, so callbacks see the final parent and scene. Moving an active object under
        // an inactive parent disables it here.
        RecomputeActive();
    }

    void MoveToScene(Scene target)
    {
        bool root = transformComponent.parent == null;
        if (root) scene.RemoveRoot(this);
        scene = target;
        if (root) scene.AddRoot(this);
        // Only a root is held in a scene's root list; for descendants just the scene reference
        // changes.
        foreach (var c in transformComponent.children) c.gameObject.MoveToScene(target);
    }

    internal void MarkPersistent()
    {
        // Persistence applies to the whole tree: marking a child moves its topmost ancestor and
        // everything below it.
        var root = transformComponent.root.gameObject;
        root.MoveToScene(GameLoop.Current.Scenes.PersistentScene);
    }

    internal int RootIndex() => scene.RootIndexOf(this);
    internal void SetRootIndex(int index) => scene.SetRootIndex(this, index);

    internal void RemoveComponent(Component c)
    {
        if (!components.Remove(c)) return;
        componentsVersion++;
        if (transformComponent.isRect) loop.interfaceChanges++;
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        // Disable first, children before parents, then tear down.
        bool wasActive = activeInHierarchyCached;
        if (wasActive)
        {
            // Clearing the flag sends OnDisable through the whole tree while none of its objects
            // is marked destroyed yet.
            activeSelfFlag = false;
            RecomputeActive();
        }
        DestroyTree();
        // Only the top of the destroyed tree is unhooked, from its parent's children or from the
        // scene's roots. The objects below go with it.
        transformComponent.parent?.children.Remove(transformComponent);
        if (transformComponent.parent == null) scene.RemoveRoot(this);
    }

    void DestroyTree()
    {
        // Works on a copy, as OnDestroy code may change the children. Whole branches go before
        // their parent's components.
        foreach (var child in transformComponent.children.ToArray()) child.gameObject.DestroyTree();
        // Last added goes first, so the transform, added by the constructor, outlasts the
        // components that may still use it in OnDestroy.
        for (int i = components.Count - 1; i >= 0; i--) components[i].OnOwnerDestroyed();
        // Marked only after the components are done, so during their OnDestroy the object itself
        // does not yet count as destroyed.
        IsDestroyed = true;
        activeInHierarchyCached = false;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => GameLoop.Current.Scenes.FindObject(go => go.name == name && go.activeInHierarchy);
    public static GameObject? FindWithTag(string tag) => GameLoop.Current.Scenes.FindObject(go => go.tag == tag && go.activeInHierarchy);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameLoop.Current.Scenes.FindObjects(go => go.tag == tag && go.activeInHierarchy);
    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => GameLoop.Current.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive)).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Stops at the first match, root by root, without building the array FindObjectsOfType
        // needs.
        foreach (var root in GameLoop.Current.Scenes.AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
