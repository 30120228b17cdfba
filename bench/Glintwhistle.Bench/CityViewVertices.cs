using Glintwhistle.Engine;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Bench;

/// <summary>
/// What the busy first city's camera sends to the driver: its render queue after two minutes of
/// play, the vertices of every group (mesh and material) times their instances, largest first.
/// The window's per-vertex cost is what limits its frame on software GL; the drawn figure is what
/// the window would send with the flat faces welded (GLINTWHISTLE_WELD_FACES=1).
/// Run: dotnet run -c Release --project bench/Glintwhistle.Bench -- vertices [groups]
/// </summary>
public static class CityViewVertices
{
    public static void Run(string[] args)
    {
        int top = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 30;
        using var city = new CityFixture(pedestals: 10, repairs: 10, managers: true, seed: 7, level: 30);
        city.Host.RunSeconds(120);
        var camera = Camera.main ?? throw new InvalidOperationException("the city has no main camera");
        var queue = new RenderQueue();
        queue.Build(camera);
        var rows = queue.Groups.Select(g => (name: $"{g.mesh.name} / {g.material.name}", vertices: g.mesh.vertexCount, count: g.Count)).ToList();
        // With the flat faces welded the window draws opaque untextured lit meshes in their faceted form, with fewer vertices.
        var facets = new FacetedMeshes();
        var drawn = queue.Groups.Select(g => (facets.For(g.mesh, g.material) ?? g.mesh).vertexCount * g.Count).ToList();
        Console.WriteLine($"{rows.Sum(r => r.vertices * r.count)} vertices in {rows.Count} groups, {queue.InstanceCount} instances, {queue.CulledCount} culled; "
            + $"{drawn.Sum()} with the flat faces welded");
        foreach (var (r, d) in rows.Zip(drawn).OrderByDescending(x => x.First.vertices * x.First.count).Take(top))
            Console.WriteLine($"  {r.vertices * r.count,7} = {r.vertices,5} x {r.count,-3} {r.name} (welded {d})");
    }
}
