/*
 * Tests a ray against a sphere by solving a quadratic in world space, with centre and radius
 * worked out from the transform on each call.
 */
using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 WorldCenter => transform.TransformPoint(center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var c = WorldCenter;
        float r = WorldRadius;
        if (r <= 0f) return false;
        var oc = ray.origin - c;
        // Half the linear term; the quadratic leaves out the direction's squared length, so it
        // holds for a unit-length direction.
        float b = Vector3.Dot(oc, ray.direction);
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0f) return false;          // starting inside
        if (b > 0f) return false;            // pointing away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point: an origin 5 before the centre with r = 1 gives b =
        // -5, cc = 24, disc = 1, distance 4.
        distance = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(ray.GetPoint(distance) - c);
        return true;
    }
}
