namespace Glintwhistle.Engine;

/// <summary>
/// A component of which a scene holds one: the newest awake one in the running loop is
/// <see cref="instance"/> until it is destroyed. The engine sets and clears it around Awake and
/// OnDestroy, so a subclass need not call anything. It only points at the component; what the
/// component knows stays in it. Each loop keeps its own, so loops side by side never see each other's.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    /// <summary>
    /// The live one of the loop running on this thread, or none: for code outside any loop (a
    /// test's asserts, a one-line static forward) that has no component or loop to ask. Code in a
    /// component reads <see cref="In"/> with its own <c>Loop</c>, so games side by side never mix.
    /// </summary>
    public static T? instance => SingletonSlot<T>.In(GameLoop.CurrentOrNull);

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static T? In(GameLoop? loop) => SingletonSlot<T>.In(loop);

    internal override void BeforeAwake() => SingletonSlot<T>.Claim(Loop, (T)this);

    internal override void AfterDestroy() => SingletonSlot<T>.Release(Loop, (T)this);
}

/// <summary>
/// The same for a component whose base class is already taken (a dialog built on a panel base):
/// it lists this interface and gets <see cref="Instance"/>, set and cleared by the engine.
/// </summary>
public interface ISceneSingleton<T> : ISceneSingleton where T : Behaviour, ISceneSingleton<T>
{
    /// <summary>The live one of the loop running on this thread, for code outside any loop; a component reads <see cref="In"/> with its own loop.</summary>
    static T? Instance => SingletonSlot<T>.In(GameLoop.CurrentOrNull);

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    static T? In(GameLoop? loop) => SingletonSlot<T>.In(loop);

    void ISceneSingleton.Claim() => SingletonSlot<T>.Claim(((T)this).Loop, (T)this);

    void ISceneSingleton.Release() => SingletonSlot<T>.Release(((T)this).Loop, (T)this);
}

/// <summary>What the engine calls on an <see cref="ISceneSingleton{T}"/>.</summary>
public interface ISceneSingleton
{
    internal void Claim();
    internal void Release();
}

/// <summary>Where a loop keeps the one live <typeparamref name="T"/>: a slot number fixed per type when the type is first used.</summary>
static class SingletonSlot<T> where T : Behaviour
{
    static readonly int slot = SingletonSlots.Next();

    internal static T? In(GameLoop? loop) => loop?.Singleton(slot) is T { IsDestroyed: false } t ? t : null;

    internal static void Claim(GameLoop loop, T component) => loop.SetSingleton(slot, component);

    internal static void Release(GameLoop loop, T component)
    {
        if (ReferenceEquals(loop.Singleton(slot), component)) loop.SetSingleton(slot, null);
    }
}

static class SingletonSlots
{
    static int count;
    internal static int Next() => Interlocked.Increment(ref count) - 1;
}
