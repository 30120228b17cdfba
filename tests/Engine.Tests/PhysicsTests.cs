using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Layer numbers, not masks: a cast takes a bit mask, so Clickable becomes 1 &lt;&lt; 9 = 512
    /// and Ground 1 &lt;&lt; 8 = 256.
    /// </summary>
    const int Ground = 8, Clickable = 9;

    static BoxCollider Box(string name, Vector3 position, int layer, string tag = GameObject.Untagged, Vector3? size = null)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        return box;
    }

    [Fact]
    public void Casts_see_only_the_masked_layers_and_report_the_nearest_hit()
    {
        using var host = new HeadlessHost();
        Box("road", new Vector3(0, -0.5f, 10), Ground, size: new Vector3(20, 1, 20));
        Box("far pedestal", new Vector3(0, 0, 8), Clickable, "Pedestal");
        Box("near pedestal", new Vector3(0, 0, 4), Clickable, "Pedestal");
        var ray = new Ray(new Vector3(0, 0, 0), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << Clickable));
        Assert.Equal("near pedestal", hit.gameObject.name);
        Assert.Equal("Pedestal", hit.tag);
        Assert.Equal(3.5f, hit.distance, 5);
        Assert.Equal(new Vector3(0, 0, 3.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Same(hit.collider.transform, hit.transform);

        var all = Physics.RaycastAll(ray, 100f, 1 << Clickable);
        Assert.Equal(new[] { "near pedestal", "far pedestal" }, all.Select(h => h.gameObject.name));
        Assert.False(Physics.Raycast(ray, 3f, 1 << Clickable));           // too short

        var down = new Ray(new Vector3(3, 2, 10), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, out var ground, float.PositiveInfinity, 256));
        Assert.Equal(0f, ground.point.Y, 5);
        Assert.False(Physics.Raycast(down, float.PositiveInfinity, 512));

        // An object moved to another layer after its collider is in place is cast against on its new layer alone.
        all[0].gameObject.layer = 12;
        Assert.Equal("far pedestal", Assert.Single(Physics.RaycastAll(ray, 100f, 1 << Clickable)).gameObject.name);
        Assert.True(Physics.Raycast(ray, out var moved, 100f, 1 << 12));
        Assert.Equal("near pedestal", moved.gameObject.name);
    }

    [Fact]
    public void A_turned_and_stretched_box_is_hit_where_its_faces_really_are()
    {
        using var host = new HeadlessHost();
        var box = Box("sign", new Vector3(0, 0, 10), 0);
        box.size = new Vector3(1, 1, 1);
        box.center = new Vector3(0, 0, 0.5f);
        box.transform.localScale = new Vector3(4, 1, 2);
        box.transform.eulerAngles = new Vector3(0, 90, 0);   // local z now points along world x

        // Local x (scaled 4) runs along world −z: the front face is 2 units before the centre.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(8f, hit.distance, 4);
        Assert.Equal(-1f, hit.normal.Z, 4);

        // Local z (scaled 2, centre shifted +0.5 → +1 world) spans world x 0..2 at this depth.
        var side = new Ray(new Vector3(-5, 0, 10), Vector3.UnitX);
        Assert.True(Physics.Raycast(side, out var sideHit));
        Assert.Equal(5f, sideHit.distance, 4);
        // The width of 4, turned along world z, covers z 8 to 12, so a ray at z 12.5 passes the
        // box by.
        Assert.False(Physics.Raycast(new Ray(new Vector3(-5, 0, 12.5f), Vector3.UnitX), out _));
    }

    [Fact]
    public void Inactive_and_disabled_colliders_are_ignored_and_come_back()
    {
        using var host = new HeadlessHost();
        var box = Box("car", new Vector3(0, 0, 5), 0);
        var sphere = new GameObject("pin").AddComponent<SphereCollider>();
        sphere.transform.position = new Vector3(0, 0, 9);
        sphere.transform.localScale = new Vector3(1, 3, 1);   // radius follows the largest axis
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        box.gameObject.SetActive(false);                        // back in its pool
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("pin", hit.gameObject.name);
        Assert.Equal(9f - 1.5f, hit.distance, 4);

        sphere.enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        box.gameObject.SetActive(true);
        Assert.Equal("car", Physics.RaycastAll(ray).Single().gameObject.name);
        EngineObject.Destroy(box.gameObject);
        // The pin still exists but is disabled, so 0 also shows that ColliderCount leaves disabled
        // colliders out.
        Assert.Equal(0, Physics.ColliderCount);
    }

    // Rays straight up or down (the cars' looks at the ground) are turned away by the box's
    // footprint alone; at its edges, from on its faces and through a tilted box they still meet it
    // exactly where the box is.
    [Theory]
    [InlineData(0f, 3f, 0f, -1f, 2.5f)]          // down onto the top face
    [InlineData(2f, 3f, -1f, -1f, 2.5f)]         // down onto the top face's corner
    [InlineData(2.01f, 3f, 0f, -1f, -1f)]        // just past the edge
    [InlineData(0f, 0.5f, 0f, -1f, 0f)]          // from on the top face
    [InlineData(0f, -3f, 0f, -1f, -1f)]          // down from below
    [InlineData(0f, -3f, 0f, 1f, 2.5f)]          // up onto the bottom face
    [InlineData(0f, 3f, 0f, 1f, -1f)]            // up from above
    public void A_straight_up_or_down_ray_meets_a_box_where_its_faces_are(float x, float y, float z, float up, float distance)
    {
        using var host = new HeadlessHost();
        Box("slab", Vector3.Zero, Ground, size: new Vector3(4, 1, 2));
        var ray = new Ray(new Vector3(x, y, z), new Vector3(0, up, 0));
        bool hit = Physics.Raycast(ray, out var found, float.PositiveInfinity, 1 << Ground);
        Assert.Equal(distance >= 0f, hit);
        if (hit) Assert.Equal(distance, found.distance, 5);

        // Tilted by 45 degrees about x, the slab's top rises towards -z: a ray down over z = -0.5 meets it higher than over z = 0.5.
        var tilted = Box("ramp", new Vector3(20, 0, 0), Ground, size: new Vector3(6, 0.1f, 4));
        tilted.transform.eulerAngles = new Vector3(45, 0, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(20 + x, 5, -0.5f), -Vector3.UnitY), out var high, float.PositiveInfinity, 1 << Ground));
        Assert.True(Physics.Raycast(new Ray(new Vector3(20 + x, 5, 0.5f), -Vector3.UnitY), out var low, float.PositiveInfinity, 1 << Ground));
        Assert.True(high.point.Y > low.point.Y + 0.9f, $"the tilted top at {high.point.Y} and {low.point.Y}");
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_does_not_hit_it()
    {
        using var host = new HeadlessHost();
        Box("room", Vector3.Zero, 0, size: new Vector3(10, 10, 10));
        new GameObject("ball").AddComponent<SphereCollider>().radius = 3;
        // The ray starts at the centre of both shapes and would leave through their surfaces; an
        // exit must not count as a hit.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
    }

    [Fact]
    public void Of_equally_near_hits_on_any_layers_the_one_first_in_the_registry_wins()
    {
        using var host = new HeadlessHost();
        // Three boxes with the same front face at z = 4.5, on two layers.
        var first = Box("first", new Vector3(0, 0, 5), Clickable);
        var second = Box("second", new Vector3(0, 0, 5), Ground);
        Box("third", new Vector3(0, 0, 5), Clickable);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        string Hit(int mask) => Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask) ? hit.gameObject.name : "none";
        int both = (1 << Ground) | (1 << Clickable);

        Assert.Equal("first", Hit(both));
        Assert.Equal("second", Hit(1 << Ground));
        // The last collider of the registry takes the place of one that leaves: the third now comes
        // before the second, whichever layer is walked first.
        first.enabled = false;
        Assert.Equal("third", Hit(both));
        Assert.Equal("third", Hit(Physics.AllLayers));
        first.enabled = true;
        Assert.Equal("third", Hit(1 << Clickable));
        second.gameObject.layer = Clickable;
        Assert.Equal("none", Hit(1 << Ground));
        Assert.Equal("third", Hit(1 << Clickable));
        second.gameObject.layer = Ground;
        Assert.Equal("third", Hit(both));
        Assert.Equal("second", Hit(1 << Ground));
    }
}
