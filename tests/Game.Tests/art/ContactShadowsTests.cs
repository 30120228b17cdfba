/*
 * Checks the soft shadow blobs under cars, customers and buildings, both in a busy city and as a
 * bare mesh. Blobs are recognised by the one shared mesh, ContactShadows.Blob, so the tests rely
 * on that property returning the same instance each time.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Art;

public class ContactShadowsTests
{
    [Fact]
    public void Cars_people_and_buildings_stand_on_soft_shadows_drawn_together_after_the_solid_scene()
    {
        using var city = new CityFixture(pedestals: 10, repairs: 10, managers: true, level: 30);
        city.Run(20);

        // Finds the blobs that still have their own renderer. Those merged into the scenery have
        // another mesh and are looked for by material at the end.
        var shadows = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.mesh == ContactShadows.Blob).ToList();
        var movers = InUse(city.Level.CarsPool!).Concat(InUse(city.Level.CustomersPool!)).ToList();
        Assert.NotEmpty(movers);
        Assert.All(movers, m => Assert.NotNull(m.transform.Find(ContactShadows.ChildName)));
        // The blob lies flat on the ground under its owner and follows it.
        var car = movers[0].transform;
        var blob = car.Find(ContactShadows.ChildName)!;
        Assert.InRange(blob.position.Y - car.position.Y, 0.01f, 0.1f);

        // One material for every blob, see-through, so the queue draws them in one group after the solid ones.
        Assert.Single(shadows.Select(r => r.material).Distinct());
        Assert.True(shadows[0].material!.isTransparent);
        var queue = new RenderQueue();
        queue.Build(Camera.main!);
        var groups = queue.Groups.ToList();
        int shadowGroups = groups.Count(g => g.mesh == ContactShadows.Blob);
        Assert.Equal(1, shadowGroups);
        // The first blob group must come after the last solid group, because a see-through shadow
        // has to blend over ground that is already drawn.
        Assert.True(groups.FindIndex(g => g.mesh == ContactShadows.Blob) > groups.FindLastIndex(g => !g.material.isTransparent));

        // The buildings' blobs went into the merged scenery with the same see-through material.
        Assert.Contains(GameObject.FindObjectsOfType<MeshRenderer>(), r => r.mesh != ContactShadows.Blob && ReferenceEquals(r.material, shadows[0].material));
    }

    /// <summary>
    /// Goes through the objects of every template and leaves out destroyed ones before asking
    /// whether they are active.
    /// </summary>
    static IEnumerable<GameObject> InUse(Pool pool)
        => Enumerable.Range(0, pool.TemplateCount).SelectMany(pool.ObjectsOf).Where(go => !go.IsDestroyed && go.activeSelf);

    [Fact]
    public void The_blob_is_darkest_in_the_middle_and_fades_to_nothing_at_its_rim()
    {
        var mesh = ContactShadows.Blob;
        // Pairs each vertex's distance from the middle with the alpha at the same index, since the
        // vertex and colour lists run in parallel.
        var alphaByRadius = mesh.vertices.Select((v, i) => (r: MathF.Sqrt(v.X * v.X + v.Z * v.Z), a: mesh.colors[i].a)).ToList();
        Assert.All(alphaByRadius, p => Assert.Equal(0f, mesh.vertices[alphaByRadius.IndexOf(p)].Y));
        Assert.True(alphaByRadius.Where(p => p.r < 0.01f).All(p => p.a > 0.3f));
        Assert.True(alphaByRadius.Where(p => p.r > 0.99f).All(p => p.a == 0f));
    }
}
