using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// A shape that ray casts can hit. It is in the physics registry exactly while it is enabled on
/// an active object, so a cast never walks the scene and never sees a pooled (inactive) object.
/// </summary>
public abstract class Collider : Behaviour
{
    internal int registryIndex = -1;
    // The mask bit of its object's layer, kept up to date by the object so a cast need not look it up.
    internal int layerBit;
    // The layer whose list in the loop holds it while registered, and its place in that list.
    internal int castLayer, layerIndex = -1;

    protected sealed override void OnEnable() => Physics.Register(this);
    protected sealed override void OnDisable() => Physics.Unregister(this);

    /// <summary>
    /// The distance along <paramref name="ray"/> (a unit direction, world space) to the first
    /// point where it enters this shape, with the world normal there. False when it misses or
    /// starts inside.
    /// </summary>
    internal abstract bool Intersect(in Ray ray, out float distance, out Vector3 normal);
}
