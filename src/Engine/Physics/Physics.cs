namespace Glintwhistle.Engine;

/// <summary>
/// Ray casts against the enabled colliders of active objects, filtered by the bit of each
/// object's layer in a mask (layer 8 is mask 256, layer 9 is mask 512).
/// </summary>
/// The colliders are the running loop's: each loop casts against its own scene.
public static class Physics
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer except "ignore ray cast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static List<Collider> colliders => GameLoop.Current.colliders;
    static List<RaycastHit> scratch => GameLoop.Current.raycastScratch;

    /// <summary>Colliders that casts can hit right now.</summary>
    public static int ColliderCount => colliders.Count;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        var all = colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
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
        var hits = scratch;
        hits.Clear();
        Collect(ray, maxDistance, layerMask, hits);
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first, without allocating; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = scratch;
        hits.Clear();
        Collect(ray, maxDistance, layerMask, hits);
        int n = Math.Min(results.Length, hits.Count);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    static void Collect(Ray ray, float maxDistance, int layerMask, List<RaycastHit> into)
    {
        var all = colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!Accepts(c, layerMask)) continue;
            if (c.Intersect(ray, out float d, out var n) && d <= maxDistance)
                into.Add(new RaycastHit(ray.GetPoint(d), n, d, c));
        }
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    static bool Accepts(Collider c, int layerMask) => (layerMask & c.layerBit) != 0;

    internal static void Register(Collider c)
    {
        var colliders = c.Loop.colliders;
        if (c.registryIndex >= 0) return;
        c.layerBit = 1 << c.gameObject.layer;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        var colliders = c.Loop.colliders;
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
