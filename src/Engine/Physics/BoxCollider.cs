using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>A box in its object's local space, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    // Ground and buttons rarely move, so the map into the box's space is kept until its transform changes.
    Matrix4x4 cachedToLocal;
    int cachedVersion = -1;
    Transform? cachedFor;
    bool cachedInvertible;

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var t = transform;
        if (cachedFor != t || cachedVersion != t.version)
        {
            cachedInvertible = Matrix4x4.Invert(t.localToWorldMatrix, out cachedToLocal);
            cachedVersion = t.version;
            cachedFor = t;
        }
        if (!cachedInvertible) return false;   // squashed flat: nothing to hit
        var toLocal = cachedToLocal;

        // The map to local space is affine, so the ray parameter (world distance) carries over unchanged.
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var half = Vector3.Abs(size) * 0.5f;
        var min = center - half;
        var max = center + half;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1; float enterSign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = axis; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter < 0f) return false;   // parallel to every face, or starting inside

        var localNormal = enterAxis switch { 0 => new Vector3(enterSign, 0, 0), 1 => new Vector3(0, enterSign, 0), _ => new Vector3(0, 0, enterSign) };
        // Normals follow the inverse transpose so a stretched box still reports a perpendicular face.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : localNormal;
        distance = tEnter;
        return true;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
