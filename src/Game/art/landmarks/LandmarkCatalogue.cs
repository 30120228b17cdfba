using Glintwhistle.Engine;
using Glintwhistle.Game.Scenes;
using System.Numerics;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>
/// Finds a landmark class by the name a city's dressing gives and places its model. A landmark is
/// any concrete <see cref="Landmark"/> of this assembly, so adding one is adding its class.
/// </summary>
public static class LandmarkCatalogue
{
    // Read once from this assembly's types and never changed after, so games side by side share it.
    static readonly Lazy<Dictionary<string, Type>> known = new(() => typeof(Landmark).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Landmark)) && !t.IsAbstract)
        .ToDictionary(t => t.Name, StringComparer.Ordinal));

    static Dictionary<string, Type> Known => known.Value;

    public static IReadOnlyCollection<string> Names => Known.Keys;

    public static bool Exists(string name) => Known.ContainsKey(name);

    /// <summary>A new model of the landmark class <paramref name="name"/>; the scenery batcher merges it into its ground cell.</summary>
    public static Mesh Model(string name)
    {
        if (!Known.TryGetValue(name, out var type)) throw new KeyNotFoundException($"no landmark class \"{name}\" (known: {string.Join(", ", Known.Keys.Order())})");
        return ((Landmark)Activator.CreateInstance(type)!).Build();
    }

    /// <summary>Stands the city's landmark on the lawn to the left of the showroom, turned a little towards the camera.</summary>
    public static GameObject Place(Transform scenery, ArtMaterials art, CityDressing dressing, LandmarkSite site)
    {
        var at = new Vector3(site.Left - 5.5f, 0f, site.Front + 8f);
        var go = StreetScenery.Place(scenery, Model(dressing.landmark), art.painted, at, -20f);
        go.name = "Landmark " + dressing.landmark;
        return go;
    }
}
