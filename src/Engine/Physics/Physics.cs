using System.Numerics;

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
    static readonly List<Collider> none = new();

    /// <summary>Colliders that casts can hit right now.</summary>
    public static int ColliderCount => colliders.Count;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    /// <remarks>
    /// Only the colliders of the masked layers are looked at (a car's look at the ground passes
    /// over every button and sign). Of hits at the same distance the collider registered earliest
    /// wins, as if all colliders were walked in their registry's order.
    /// </remarks>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var loop = GameLoop.Current;
        uint layers = (uint)(layerMask & loop.colliderLayers);
        bool found = false;
        float best = float.PositiveInfinity;
        int bestIndex = int.MaxValue;
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var all = loop.collidersByLayer[layer] ?? none;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!c.Intersect(ray, out float d, out var n) || d > maxDistance || d > best || d == best && c.registryIndex > bestIndex) continue;
                best = d;
                bestIndex = c.registryIndex;
                hit = new RaycastHit(ray.GetPoint(d), n, d, c);
                found = true;
            }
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
        var loop = c.Loop;
        var colliders = loop.colliders;
        if (c.registryIndex >= 0) return;
        c.layerBit = 1 << c.gameObject.layer;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        AddToLayer(loop, c, c.gameObject.layer);
    }

    internal static void Unregister(Collider c)
    {
        var loop = c.Loop;
        var colliders = loop.colliders;
        int i = c.registryIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        // Swap the last one into the gap: casts pick the nearest, and of equally near ones the lowest index.
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[i] = moved;
        moved.registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        RemoveFromLayer(loop, c);
    }

    /// <summary>A registered collider whose object went to layer <paramref name="layer"/> is cast against there from now on.</summary>
    internal static void MoveToLayer(Collider c, int layer)
    {
        c.layerBit = 1 << layer;
        if (c.registryIndex < 0) return;
        var loop = c.Loop;
        RemoveFromLayer(loop, c);
        AddToLayer(loop, c, layer);
    }

    static void AddToLayer(GameLoop loop, Collider c, int layer)
    {
        var list = loop.collidersByLayer[layer] ??= new List<Collider>();
        c.castLayer = layer;
        c.layerIndex = list.Count;
        list.Add(c);
        loop.colliderLayers |= 1 << layer;
    }

    static void RemoveFromLayer(GameLoop loop, Collider c)
    {
        var list = loop.collidersByLayer[c.castLayer]!;
        int i = c.layerIndex, last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved.layerIndex = i;
        list.RemoveAt(last);
        c.layerIndex = -1;
        if (list.Count == 0) loop.colliderLayers &= ~(1 << c.castLayer);
    }
}
