using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// One animation of a value over time: a transform's position, scale or rotation, any float,
/// vector, colour or rotation reached through a getter and a setter, or just a timed call.
/// Built fluently (<c>t.TweenMove(p, 1f).SetEase(Ease.SineInOut).OnComplete(done)</c>) and run
/// by the <see cref="Tweener"/> from the frame after it was made. The start value is read when
/// the tween starts (after its delay), so chained tweens pick up where the previous one ended.
/// </summary>
public sealed class Tween
{
    internal enum Property : byte { Call, Custom, Position, LocalPosition, LocalScale, Rotation, LocalRotation }
    internal enum ValueKind : byte { None, Float, Vector2, Vector3, Color, Quaternion }

    readonly Property property;
    readonly ValueKind kind;
    readonly int axis;                 // -1: the whole vector; 0..2: x, y or z only
    readonly Delegate? getter;
    readonly Delegate? setter;
    readonly Action? call;
    Vector4 start, end;
    Action? onComplete, onUpdate;
    Ease ease = Ease.Linear;
    LoopType loopType;
    int loops = 1;
    float delay;
    double elapsed;
    bool started, relative, fromSet;
    internal readonly int createdFrame;

    public object? Target { get; private set; }
    public float Duration { get; }
    public bool IsActive { get; private set; } = true;
    /// <summary>True when the tween runs on real time and keeps going while the game is paused.</summary>
    public bool IsUnscaled { get; private set; }
    /// <summary>Whole rounds played so far.</summary>
    public int CompletedLoops { get; private set; }

    Tween(Property property, ValueKind kind, object? target, float duration, Delegate? getter = null, Delegate? setter = null, int axis = -1, Action? call = null)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        this.property = property;
        this.kind = kind;
        this.axis = axis;
        this.getter = getter;
        this.setter = setter;
        this.call = call;
        Target = target;
        Duration = duration;
        createdFrame = Time.frameCount;
        Tweener.Current.Add(this);
    }

    // ---- Factories -------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new Tween(Property.Custom, ValueKind.Float, null, duration, NotNull(getter), NotNull(setter)) { end = new Vector4(endValue, 0, 0, 0) };

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new Tween(Property.Custom, ValueKind.Vector2, null, duration, NotNull(getter), NotNull(setter)) { end = new Vector4(endValue, 0, 0) };

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new Tween(Property.Custom, ValueKind.Vector3, null, duration, NotNull(getter), NotNull(setter)) { end = new Vector4(endValue, 0) };

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new Tween(Property.Custom, ValueKind.Color, null, duration, NotNull(getter), NotNull(setter)) { end = FromColor(endValue) };

    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => new Tween(Property.Custom, ValueKind.Quaternion, null, duration, NotNull(getter), NotNull(setter)) { end = FromQuaternion(endValue) };

    /// <summary>Fades an alpha value (an image's, a canvas group's) to <paramref name="endAlpha"/>.</summary>
    public static Tween Fade(Func<float> getter, Action<float> setter, float endAlpha, float duration)
        => To(getter, setter, endAlpha, duration);

    /// <summary>Runs <paramref name="onValue"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float current = from;
        return To(() => current, v => { current = v; onValue(v); }, to, duration);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (scaled unless <see cref="SetUpdate"/> says otherwise).</summary>
    public static Tween DelayedCall(float seconds, Action action)
        => new Tween(Property.Call, ValueKind.None, null, seconds, call: NotNull(action));

    /// <summary>Calls <paramref name="action"/> once, on the next frame.</summary>
    public static Tween NextFrame(Action action)
        => new Tween(Property.Call, ValueKind.None, null, 0f, call: NotNull(action)) { IsUnscaled = true };

    internal static Tween ForTransform(Transform target, Property property, int axis, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var kind = property is Property.Rotation or Property.LocalRotation ? ValueKind.Quaternion : axis >= 0 ? ValueKind.Float : ValueKind.Vector3;
        var t = new Tween(property, kind, target, duration, axis: axis);
        t.end = kind switch
        {
            ValueKind.Quaternion => FromQuaternion(Rotation.Euler(endValue)),
            ValueKind.Float => new Vector4(endValue.X, 0, 0, 0),
            _ => new Vector4(endValue, 0),
        };
        return t;
    }

    /// <summary>Kills every running tween of <paramref name="target"/> (a game object also stands for its transform).</summary>
    /// <returns>How many tweens were killed.</returns>
    public static int Kill(object target, bool complete = false)
        => GameLoop.HasCurrent ? Tweener.Current.KillTarget(target, complete) : 0;

    public static bool IsTweening(object target)
        => GameLoop.HasCurrent && Tweener.Current.HasTarget(target);

    // ---- Settings --------------------------------------------------------------------------

    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>Waits this many seconds before starting; only has an effect before the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        if (!started) delay = seconds;
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, so it keeps going at time scale 0.</summary>
    public Tween SetUpdate(bool unscaled) { IsUnscaled = unscaled; return this; }

    /// <summary>Plays <paramref name="count"/> rounds in all (−1 for ever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops must be −1 (for ever) or at least 1");
        loops = count;
        loopType = type;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value ("move by").</summary>
    public Tween SetRelative(bool value = true) { if (!started) relative = value; return this; }

    /// <summary>Names the object this tween animates, so <see cref="Kill(object,bool)"/> can find it.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tween From(float value) { start = new Vector4(value, 0, 0, 0); fromSet = true; return this; }
    public Tween From(Vector2 value) { start = new Vector4(value, 0, 0); fromSet = true; return this; }
    public Tween From(Vector3 value) { start = kind == ValueKind.Quaternion ? FromQuaternion(Rotation.Euler(value)) : new Vector4(value, 0); fromSet = true; return this; }

    public Tween OnComplete(Action? action) { onComplete = action; return this; }
    public Tween OnUpdate(Action? action) { onUpdate = action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete) { IsActive = false; return; }
        if (TargetIsGone()) { IsActive = false; return; }
        if (!started) Begin();
        Finish();
    }

    // ---- Running ---------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once the tween is over.</summary>
    internal bool Advance(float dt, bool motionReduced = false)
    {
        if (!IsActive) return false;
        if (TargetIsGone()) { IsActive = false; return false; }
        elapsed += dt;
        if (elapsed < delay) return true;
        if (!started) Begin();
        if (motionReduced && IsMotion)
        {
            // No motion for show: a loop for ever stays where it stands, anything else is at its end now.
            if (loops < 0) IsActive = false;
            else Finish();
            return false;
        }

        double local = elapsed - delay;
        if (Duration <= 0f) { Finish(); return false; }
        double total = (double)Duration * loops;
        if (loops > 0 && local >= total - 1e-6) { Finish(); return false; }

        int round = (int)(local / Duration);
        if (round > CompletedLoops) CompletedLoops = round;
        float t = (float)((local - (double)round * Duration) / Duration);
        bool backwards = loopType == LoopType.Yoyo && (round & 1) == 1;
        if (property != Property.Call) Apply(Easing.Evaluate(ease, backwards ? 1f - t : t));
        Notify(onUpdate, "update");
        return IsActive;
    }

    /// <summary>Moves, turns or scales something: a transform's position, rotation or scale, or a custom vector or rotation.</summary>
    public bool IsMotion => property is Property.Position or Property.LocalPosition or Property.LocalScale or Property.Rotation or Property.LocalRotation
        || (property == Property.Custom && kind is ValueKind.Vector2 or ValueKind.Vector3 or ValueKind.Quaternion);

    void Begin()
    {
        started = true;
        if (property == Property.Call) return;
        if (!fromSet) start = Read();
        if (relative) end = kind == ValueKind.Quaternion ? FromQuaternion(ToQuaternion(start) * ToQuaternion(end)) : start + end;
    }

    void Finish()
    {
        IsActive = false;
        if (loops > 0) CompletedLoops = loops;
        if (property != Property.Call)
        {
            // A yoyo that played an even number of rounds ends where it began.
            bool endsAtStart = loopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0;
            Write(endsAtStart ? start : end);
            Notify(onUpdate, "update");
        }
        Notify(call, "call");
        Notify(onComplete, "completion");
    }

    void Notify(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e)
        {
            IsActive = false;
            Log.Error($"tween {what} of {Target?.ToString() ?? "the game"} failed: {e}");
        }
    }

    bool TargetIsGone() => Target is EngineObject o && o.IsDestroyed;

    void Apply(float eased)
    {
        Vector4 v = kind == ValueKind.Quaternion
            ? FromQuaternion(SlerpUnclamped(ToQuaternion(start), ToQuaternion(end), eased))
            : start + (end - start) * eased;
        Write(v);
    }

    Vector4 Read()
    {
        switch (property)
        {
            case Property.Custom:
                return kind switch
                {
                    ValueKind.Float => new Vector4(((Func<float>)getter!)(), 0, 0, 0),
                    ValueKind.Vector2 => new Vector4(((Func<Vector2>)getter!)(), 0, 0),
                    ValueKind.Vector3 => new Vector4(((Func<Vector3>)getter!)(), 0),
                    ValueKind.Color => FromColor(((Func<Color>)getter!)()),
                    _ => FromQuaternion(((Func<Quaternion>)getter!)()),
                };
            case Property.Rotation: return FromQuaternion(((Transform)Target!).rotation);
            case Property.LocalRotation: return FromQuaternion(((Transform)Target!).localRotation);
            default:
                var vec = TransformVector();
                return axis < 0 ? new Vector4(vec, 0) : new Vector4(Component(vec, axis), 0, 0, 0);
        }
    }

    void Write(Vector4 v)
    {
        switch (property)
        {
            case Property.Custom:
                switch (kind)
                {
                    case ValueKind.Float: ((Action<float>)setter!)(v.X); break;
                    case ValueKind.Vector2: ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); break;
                    case ValueKind.Vector3: ((Action<Vector3>)setter!)(new Vector3(v.X, v.Y, v.Z)); break;
                    case ValueKind.Color: ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
                    default: ((Action<Quaternion>)setter!)(Quaternion.Normalize(ToQuaternion(v))); break;
                }
                return;
            case Property.Rotation: ((Transform)Target!).rotation = Quaternion.Normalize(ToQuaternion(v)); return;
            case Property.LocalRotation: ((Transform)Target!).localRotation = Quaternion.Normalize(ToQuaternion(v)); return;
        }
        var t = (Transform)Target!;
        var value = axis < 0 ? new Vector3(v.X, v.Y, v.Z) : WithComponent(TransformVector(), axis, v.X);
        switch (property)
        {
            case Property.Position: t.position = value; break;
            case Property.LocalPosition: t.localPosition = value; break;
            case Property.LocalScale: t.localScale = value; break;
        }
    }

    Vector3 TransformVector()
    {
        var t = (Transform)Target!;
        return property switch
        {
            Property.Position => t.position,
            Property.LocalPosition => t.localPosition,
            _ => t.localScale,
        };
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    static Vector4 FromColor(Color c) => new(c.r, c.g, c.b, c.a);
    static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Shortest-arc interpolation that keeps going past the ends, so Back and Elastic curves overshoot rotations too.</summary>
    static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f) { b = Quaternion.Negate(b); dot = -dot; }
        if (dot > 0.9995f)
            return Quaternion.Normalize(new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    static T NotNull<T>(T value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string? name = null) where T : class
        => value ?? throw new ArgumentNullException(name);

    internal bool HasTarget(object target)
        => Target != null && (ReferenceEquals(Target, target) || (target is GameObject go && ReferenceEquals(Target, go.transform)));
}
