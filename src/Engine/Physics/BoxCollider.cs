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
        int version = t.version;
        if (boundsFor != t || boundsVersion != version || cachedCenter != center || cachedSize != size) CacheWorldBounds(t);
        // Most casts miss most boxes (the pointer's ray passes every sign but one): the box's
        // world-aligned bounds turn those away before the exact test in the box's own space, so a
        // turning sign the ray misses is never inverted.
        if (!MayHit(ray)) return false;
        if (cachedFor != t || cachedVersion != version)
        {
            cachedInvertible = Matrix4x4.Invert(t.localToWorldMatrix, out cachedToLocal);
            cachedVersion = version;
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

    Vector3 cachedCenter, cachedSize, worldMin, worldMax;
    int boundsVersion = -1;
    Transform? boundsFor;

    void CacheWorldBounds(Transform t)
    {
        cachedCenter = center;
        cachedSize = size;
        var world = t.localToWorldMatrix;
        boundsVersion = t.version;
        boundsFor = t;
        var half = Vector3.Abs(size) * 0.5f;
        // The box's centre moves with the matrix; its half extents spread over the world axes by
        // the absolute values of the matrix's rotation and scale.
        var c = Vector3.Transform(center, world);
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        worldMin = c - extent;
        worldMax = c + extent;
        // A hair of slack so rounding in the corners never turns away a ray that grazes a face.
        var slack = new Vector3(1e-4f) + (worldMax - worldMin) * 1e-5f;
        worldMin -= slack;
        worldMax += slack;
    }

    /// <summary>Whether the ray (forwards from its origin) meets the box's world-aligned bounds.</summary>
    bool MayHit(in Ray ray)
    {
        var dir = ray.direction;
        if (dir.X == 0f && dir.Z == 0f && dir.Y != 0f)
        {
            // Straight up or down (a car's look at the ground): the slabs across reduce to the
            // footprint, and along the ray to whether it starts on the near side of the far face.
            var o = ray.origin;
            return o.X >= worldMin.X && o.X <= worldMax.X && o.Z >= worldMin.Z && o.Z <= worldMax.Z
                && (dir.Y < 0f ? o.Y >= worldMin.Y : o.Y <= worldMax.Y);
        }
        float tEnter = 0f, tExit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Get(ray.origin, axis), d = Get(ray.direction, axis), lo = Get(worldMin, axis), hi = Get(worldMax, axis);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }
}
