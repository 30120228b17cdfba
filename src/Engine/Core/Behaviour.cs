using System.Collections;

namespace Glintwhistle.Engine;

/// <summary>
/// A component with the engine lifecycle. Awake and OnEnable run as soon as the component is
/// added to an active object; Start runs on the next frame, before the component's first
/// FixedUpdate or Update; OnDisable runs when it or its object is switched off; OnDestroy last.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledSelf = true;
    internal bool awakened;
    internal bool started;
    internal bool startQueued;
    internal bool isLive;          // OnEnable has run and OnDisable has not
    internal bool restsFromUpdate;
    internal readonly int[] slots = { -1, -1, -1, -1 };   // positions in the loop's phase lists
    List<Action>? whenDestroyed;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (IsDestroyed) return;
            RefreshLive();
        }
    }

    public bool isActiveAndEnabled => isLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Once per frame, after the fixed steps.</summary>
    public virtual void Update() { }

    /// <summary>
    /// While true the loop does not call <see cref="Update"/>, keeping the component's place in the
    /// frame's order: for a component whose Update has nothing to do until it sets itself going again
    /// (a countdown that is not running), so a crowd of them costs nothing a frame.
    /// </summary>
    protected bool RestsFromUpdate
    {
        get => restsFromUpdate;
        set
        {
            if (restsFromUpdate == value) return;
            restsFromUpdate = value;
            if (awakened && !IsDestroyed) Loop.PhaseStateChanged(this);
        }
    }
    /// <summary>Once per fixed step of <see cref="Time.fixedDeltaTime"/> scaled seconds.</summary>
    public virtual void FixedUpdate() { }
    /// <summary>Once per frame, after every Update and the frame's routines.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Starts a frame-stepped routine owned by this component; it runs at once up to its first yield.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Loop.Routines.Start(routine, this);
    public void StopCoroutine(Routine? routine) { if (routine != null) Loop.Routines.Stop(routine); }
    public void StopAllCoroutines() => Loop.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time unless this component stops first.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>Calls <paramref name="action"/> once this component is destroyed, after its OnDestroy.</summary>
    public void WhenDestroyed(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsDestroyed) { action(); return; }
        (whenDestroyed ??= new List<Action>()).Add(action);
    }

    /// <summary>Takes back an action handed to <see cref="WhenDestroyed"/>.</summary>
    public void ForgetWhenDestroyed(Action action) => whenDestroyed?.Remove(action);

    // Before Awake and after OnDestroy, for engine bases that must not rely on a subclass calling them.
    internal virtual void BeforeAwake() { }
    internal virtual void AfterDestroy() { }

    internal void RunAwake()
    {
        if (awakened) return;
        awakened = true;
        Loop.Register(this);
        BeforeAwake();
        if (this is ISceneSingleton single) single.Claim();
        Awake();
    }

    internal void RefreshLive()
    {
        bool shouldLive = enabledSelf && !IsDestroyed && gameObject.activeInHierarchy && awakened;
        if (shouldLive == isLive) return;
        isLive = shouldLive;
        Loop.PhaseStateChanged(this);
        if (transform.isRect) InterfaceChanged();
        if (shouldLive)
        {
            OnEnable();
            if (!started && !startQueued && isLive)
            {
                startQueued = true;
                Loop.QueueStart(this);
            }
        }
        else
        {
            OnDisable();
        }
    }

    internal void RunStart()
    {
        startQueued = false;
        if (started || !isLive) return;
        started = true;
        Loop.PhaseStateChanged(this);
        Start();
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && !awakened) RunAwake();
        if (!active) Loop.Routines.StopAllOwnedBy(this);
        RefreshLive();
    }

    internal override void DestroyComponent()
    {
        if (IsDestroyed) return;
        TearDown();
        gameObject.RemoveComponent(this);
    }

    internal override void OnOwnerDestroyed() => TearDown();

    void TearDown()
    {
        if (IsDestroyed) return;
        Loop.Routines.StopAllOwnedBy(this);
        if (isLive) { isLive = false; Loop.PhaseStateChanged(this); if (transform.isRect) InterfaceChanged(); OnDisable(); }
        IsDestroyed = true;
        if (awakened) OnDestroy();
        Loop.Unregister(this);
        if (awakened) AfterDestroy();
        if (awakened && this is ISceneSingleton single) single.Release();
        var actions = whenDestroyed;
        whenDestroyed = null;
        if (actions != null) foreach (var action in actions) action();
    }
}
