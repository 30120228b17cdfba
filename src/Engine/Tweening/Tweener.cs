namespace Glintwhistle.Engine;

/// <summary>
/// Runs the tweens of the game loop, after the late updates. It joins the loop the first time
/// a tween is made, so scenes never have to set it up. Running tweens allocate nothing per frame.
/// While the loop reduces motion (<see cref="GameLoop.ReducesMotion"/>), a tween that moves, turns
/// or scales (a transform's position, rotation or scale, or a custom vector or rotation) jumps to
/// its end once its delay is over, and one that loops for ever is left where it stands; fades,
/// colours, plain numbers and timed calls run as ever.
/// </summary>
public sealed class Tweener : ILoopSystem
{
    readonly List<Tween> tweens = new();
    readonly FrameClock clock;

    readonly GameLoop loop;

    public Tweener(GameLoop loop)
    {
        this.loop = loop;
        clock = loop.Clock;
    }

    public LoopPhase Phase => LoopPhase.LateUpdate;

    /// <summary>The tweener of the running loop, added to it on first use.</summary>
    public static Tweener Current
    {
        get
        {
            var loop = GameLoop.Current;
            var existing = loop.GetSystem<Tweener>();
            if (existing != null) return existing;
            var created = new Tweener(loop);
            loop.AddSystem(created);
            return created;
        }
    }

    /// <summary>Tweens that have not finished or been killed.</summary>
    public int ActiveCount
    {
        get { int n = 0; foreach (var t in tweens) if (t.IsActive) n++; return n; }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    public void Tick()
    {
        float scaled = clock.deltaTime, unscaled = clock.unscaledDeltaTime;
        int frame = clock.frameCount;
        bool still = loop.ReducesMotion;
        // Tweens made while this loop runs (in a completion callback) wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.createdFrame >= frame) continue;
            t.Advance(t.IsUnscaled ? unscaled : scaled, still);
        }
        RemoveFinished();
    }

    void RemoveFinished()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.IsActive) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    internal int KillTarget(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Completing one tween may start another on the same target; those stay.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !t.HasTarget(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal bool HasTarget(object target)
    {
        foreach (var t in tweens) if (t.IsActive && t.HasTarget(target)) return true;
        return false;
    }

    /// <summary>Tweens of objects that went with the old scene stop; the rest (persistent objects, plain calls) go on.</summary>
    public void OnSceneUnloaded()
    {
        foreach (var t in tweens) if (t.Target is EngineObject o && o.IsDestroyed) t.Kill();
    }

    public void KillAll(bool complete = false)
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++) tweens[i].Kill(complete);
    }
}
