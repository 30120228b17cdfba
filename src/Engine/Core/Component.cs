namespace Glintwhistle.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Plain components have no lifecycle; <see cref="Behaviour"/> adds it.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;
    // An object's transform is made with it and never replaced, so a component keeps it at hand:
    // movers and casts read it many times a frame.
    Transform? ownTransform;

    internal GameObject? gameObjectOrNull => owner;
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => ownTransform ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    /// <summary>The loop this component's object lives in.</summary>
    public GameLoop Loop => gameObject.loop;
    /// <summary>The clocks of this component's loop: <c>Time.deltaTime</c> in a component reads its own loop's, with no lookup of the running one.</summary>
    protected FrameClock Time => gameObject.loop.Clock;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go)
    {
        owner = go;
        ownTransform = go.transform;
    }

    /// <summary>Tells the loop that something the pointer's ray through the interface tests has changed.</summary>
    internal void InterfaceChanged()
    {
        if (owner != null) owner.loop.interfaceChanges++;
    }

    /// <summary>A component shares its object's name.</summary>
    public override string name { get => owner?.name ?? ""; set { if (owner != null) owner.name = value; } }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    internal virtual void DestroyComponent()
    {
        if (IsDestroyed) return;
        gameObject.RemoveComponent(this);
        IsDestroyed = true;
    }

    /// <summary>Called when the owner becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }
    internal virtual void OnOwnerDestroyed() { IsDestroyed = true; }
}
