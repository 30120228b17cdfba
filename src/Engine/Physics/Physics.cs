namespace Glintwhistle.Engine;

/// <summary>
/// Ray casts against the enabled colliders of active objects, filtered by the bit of each
/// object's layer in a mask (layer 8 is mask 256, layer 9 is mask 512).
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer except "ignore ray cast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static readonly List<Collider> colliders = new();
    static readonly List<RaycastHit> scratch = new();

    /// <summary>Colliders that casts can hit right now.</summary>
    public static int ColliderCount => colliders.Count;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask)) continue;
            if (!c.Intersect(ray, out float d, out var n) || d > maxDistance || d >= best) continue;
            best = d;
            hit = new RaycastHit(ray.GetPoint(d), n, d, c);
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        scratch.Clear();
        Collect(ray, maxDistance, layerMask, scratch);
        var result = scratch.ToArray();
        scratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first, without allocating; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        scratch.Clear();
        Collect(ray, maxDistance, layerMask, scratch);
        int n = Math.Min(results.Length, scratch.Count);
        for (int i = 0; i < n; i++) results[i] = scratch[i];
        scratch.Clear();
        return n;
    }

    static void Collect(Ray ray, float maxDistance, int layerMask, List<RaycastHit> into)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask)) continue;
            if (c.Intersect(ray, out float d, out var n) && d <= maxDistance)
                into.Add(new RaycastHit(ray.GetPoint(d), n, d, c));
        }
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    static bool Accepts(Collider c, int layerMask) => (layerMask & (1 << c.gameObject.layer)) != 0;

    internal static void Register(Collider c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        // Swap the last one into the gap: order does not matter, casts pick the nearest.
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[i] = moved;
        moved.registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }
}
