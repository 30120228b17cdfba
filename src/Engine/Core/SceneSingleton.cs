namespace Glintwhistle.Engine;

/// <summary>
/// A component of which a scene holds one: the newest awake one is <see cref="instance"/> until it
/// is destroyed. The engine sets and clears it around Awake and OnDestroy, so a subclass need not
/// call anything. It only points at the component; what the component knows stays in it.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    static T? current;

    /// <summary>The live one, or none.</summary>
    public static T? instance => current is { IsDestroyed: false } ? current : null;

    internal override void BeforeAwake() => current = (T)this;

    internal override void AfterDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}

/// <summary>
/// The same for a component whose base class is already taken (a dialog built on a panel base):
/// it lists this interface and gets <see cref="Instance"/>, set and cleared by the engine.
/// </summary>
public interface ISceneSingleton<T> : ISceneSingleton where T : Behaviour, ISceneSingleton<T>
{
    static T? Instance => Slot.current is { IsDestroyed: false } c ? c : null;

    void ISceneSingleton.Claim() => Slot.current = (T)this;

    void ISceneSingleton.Release()
    {
        if (ReferenceEquals(Slot.current, this)) Slot.current = null;
    }

    static class Slot
    {
        internal static T? current;
    }
}

/// <summary>What the engine calls on an <see cref="ISceneSingleton{T}"/>.</summary>
public interface ISceneSingleton
{
    internal void Claim();
    internal void Release();
}
