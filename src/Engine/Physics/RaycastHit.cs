/*
 * Carries one ray hit as a read-only value, filled in by the casts in Physics.
 */
using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public readonly Vector3 point;
    public readonly Vector3 normal;
    public readonly float distance;
    public readonly Collider collider;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    /// <summary>
    /// Read through the collider on each access, so they throw on the default hit that a failed
    /// Raycast leaves.
    /// </summary>
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
    public string tag => collider.gameObject.tag;
}
