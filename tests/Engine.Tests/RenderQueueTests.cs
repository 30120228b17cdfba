/*
 * Tests the step from scene to draw list. RenderQueue.Build takes a camera, leaves out what it
 * cannot see and groups the remaining renderers by mesh and material; StaticBatcher.Combine merges
 * parts beforehand so that fewer are left to draw. Stage supplies the camera, mesh and materials,
 * and its Put method adds renderers. A queue shows the scene as it was at the last Build, so tests
 * build again after a change. The last test covers Material on its own.
 */
using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class RenderQueueTests
{
    // A camera at the origin looking along +z, and a helper to put renderers in front of it.
    sealed class Stage
    {
        public readonly Camera camera;
        /// <summary>
        /// The mesh and the materials are shared by the parts a test puts out; using the same
        /// instances is what lets parts fall into one group.
        /// </summary>
        public readonly Mesh box = MeshBuilder.Box(1f);
        public readonly Material red = new(ShaderKind.Lit, new Color(1, 0, 0), "red");
        public readonly Material blue = new(ShaderKind.Lit, new Color(0, 0, 1), "blue");

        public Stage()
        {
            camera = new GameObject("cam").AddComponent<Camera>();
            camera.farClipPlane = 100f;
        }

        public MeshRenderer Put(Vector3 at, Material material, Mesh? mesh = null, Transform? parent = null)
        {
            var go = GameObject.Create("part", parent);
            // This is a world position set after the parent, so a part lands at the given point
            // whatever the root's offset.
            go.transform.position = at;
            return go.AddComponent(new MeshRenderer(mesh ?? box, material));
        }
    }

    [Fact]
    public void Same_mesh_and_material_form_one_group_and_what_is_not_seen_drops_out()
    {
        using var host = new HeadlessHost();
        var s = new Stage();
        var a = s.Put(new Vector3(-2, 0, 10), s.red);
        s.Put(new Vector3(0, 0, 10), s.red);
        s.Put(new Vector3(2, 0, 10), s.red);
        s.Put(new Vector3(0, 2, 10), s.blue);
        s.Put(new Vector3(0, 0, -10), s.red);          // behind the camera
        s.Put(new Vector3(0, 0, 500), s.red);          // beyond the far plane
        s.Put(new Vector3(0, 0, 12), s.red).enabled = false;
        s.Put(new Vector3(0, 0, 14), s.blue).gameObject.SetActive(false);
        s.Put(new Vector3(0, 0, 16), s.red, mesh: new Mesh("empty"));

        var queue = new RenderQueue();
        queue.Build(s.camera);

        Assert.Equal(2, queue.Groups.Count);
        var reds = queue.Groups.Single(g => g.material == s.red);
        Assert.Same(s.box, reds.mesh);
        Assert.Equal(3, reds.Count);
        Assert.Equal(1, queue.Groups.Single(g => g.material == s.blue).Count);
        // Only the parts behind the camera and beyond the far plane count as culled. The disabled,
        // inactive and empty-mesh ones drop out without being counted.
        Assert.Equal(2, queue.CulledCount);
        Assert.Contains(new Vector3(-2, 0, 10), reds.Matrices.ToArray().Select(m => m.Translation));

        // Moving out of view and back is seen on the next build.
        a.transform.position = new Vector3(0, 0, -20);
        queue.Build(s.camera);
        Assert.Equal(2, queue.Groups.Single(g => g.material == s.red).Count);
        Assert.Equal(3, queue.CulledCount);
    }

    [Fact]
    public void Culling_mask_hides_layers_and_see_through_groups_draw_last()
    {
        using var host = new HeadlessHost();
        var s = new Stage();
        var glass = new Material(ShaderKind.Lit, new Color(1, 1, 1, 0.5f), "glass");
        s.Put(new Vector3(0, 0, 8), glass);
        s.Put(new Vector3(1, 0, 8), s.red);
        s.Put(new Vector3(2, 0, 8), s.blue).gameObject.layer = 5;

        var queue = new RenderQueue();
        queue.Build(s.camera);
        // Glass was added first and still comes last, because a see-through surface has to be
        // blended over what is already drawn behind it.
        Assert.Equal(new[] { "red", "blue", "glass" }, queue.Groups.Select(g => g.material.name));

        // Clears bit 5 and leaves the other bits set, so the blue part on layer 5 disappears and
        // its group with it.
        s.camera.cullingMask = ~(1 << 5);
        queue.Build(s.camera);
        Assert.Equal(new[] { "red", "glass" }, queue.Groups.Select(g => g.material.name));
    }

    [Fact]
    public void Static_batching_merges_scenery_per_material_into_the_roots_space()
    {
        using var host = new HeadlessHost();
        var s = new Stage();
        var root = new GameObject("scenery");
        root.transform.position = new Vector3(0, 0, 20);
        var wallA = s.Put(new Vector3(-3, 0, 20), s.red, parent: root.transform);
        var wallB = s.Put(new Vector3(3, 0, 20), s.red, parent: root.transform);
        var sign = s.Put(new Vector3(0, 2, 20), s.blue, parent: root.transform);

        var created = StaticBatcher.Combine(root);

        var combined = Assert.Single(created);
        Assert.Same(s.red, combined.material);
        Assert.False(wallA.enabled);
        Assert.False(wallB.enabled);
        Assert.True(sign.enabled); // alone in its material: nothing to merge
        Assert.Equal(s.box.vertexCount * 2, combined.mesh!.vertexCount);
        // Mesh bounds are relative to the root: centres at x ±3 plus half a box width of 0.5 give
        // ±3.5, with z around 0. The renderer's bounds are in world space, so the root's z of 20
        // comes back as 20.5.
        Assert.Equal(new Vector3(-3.5f, -0.5f, -0.5f), combined.mesh.bounds.min);
        Assert.Equal(new Vector3(3.5f, 0.5f, 20.5f), combined.bounds.max);

        var queue = new RenderQueue();
        queue.Build(s.camera);
        Assert.Equal(2, queue.Groups.Count);
        // One group is the merged walls, the other the lone sign. The original walls are switched
        // off, or they would be drawn a second time over the combined mesh.
        Assert.All(queue.Groups, g => Assert.Equal(1, g.Count));
    }

    [Fact]
    public void Scenery_batched_in_cells_lets_the_camera_leave_out_the_cells_it_cannot_see()
    {
        using var host = new HeadlessHost();
        var s = new Stage();
        var root = new GameObject("scenery");
        // Two parts in front of the camera in one cell, two behind it in another, one alone in a third.
        s.Put(new Vector3(1, 0, 12), s.red, parent: root.transform);
        s.Put(new Vector3(3, 0, 14), s.red, parent: root.transform);
        s.Put(new Vector3(1, 0, -12), s.red, parent: root.transform);
        s.Put(new Vector3(3, 0, -14), s.red, parent: root.transform);
        var alone = s.Put(new Vector3(25, 0, 12), s.red, parent: root.transform);

        // With cells of 10, the first pair shares x 0 to 10 and z 10 to 20, the second pair z −20
        // to −10, and the part at x 25 has a cell to itself, so two merged renderers come back.
        var created = StaticBatcher.Combine(root, cellSize: 10f);

        Assert.Equal(2, created.Count);
        Assert.All(created, r => Assert.Equal(s.box.vertexCount * 2, r.mesh!.vertexCount));
        Assert.True(alone.enabled, "a part alone in its cell has nothing to merge with");
        var queue = new RenderQueue();
        queue.Build(s.camera);
        var seen = queue.Groups.Select(g => g.mesh.vertexCount).ToArray();
        Assert.Contains(s.box.vertexCount * 2, seen);
        // A lower bound, because the lone part at x 25 and depth 12 may also fall outside the
        // view, depending on how wide the view is.
        Assert.True(queue.CulledCount >= 1, "the cell behind the camera is left out");
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatcher.Combine(root, cellSize: -1f));
    }

    [Fact]
    public void Materials_start_with_every_value_their_shader_reads()
    {
        // Uniforms outlive a draw call, so a property left unset would show the last material's value.
        var a = new Material(ShaderKind.Dissolve);
        var b = new Material(ShaderKind.Ripple);
        var c = new Material(ShaderKind.Emissive);
        Assert.True(a.HasProperty("_Amount") && a.GetFloat("_Amount") == 0f);
        Assert.True(b.HasProperty("_Position") && b.HasProperty("_Radius"));
        Assert.Equal(Color.white, c.GetColor("_BaseColor"));
        Assert.Equal(0f, c.GetFloat("_Emission"));

        int v = a.version;
        a.SetFloat("_Amount", 0.4f);
        a.SetColor("_Color", Color.red);
        Assert.Equal(Color.red, a.color);
        // Callers may rely on the version rising after a change, not on how much it rises for two
        // of them.
        Assert.True(a.version > v);
        // The copy takes over the values set so far: 0.4, not the 0 a new Dissolve material starts
        // with.
        var copy = new Material(a, "copy");
        Assert.Equal(0.4f, copy.GetFloat("_Amount"));
        Assert.Throws<ArgumentException>(() => a.SetFloat("", 1f));
    }
}
