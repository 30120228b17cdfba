/*
 * Checks how mesh instances are copied into shared vertex and index arrays, and which render
 * groups qualify for that. The first test appends one box twice under different world matrices and
 * reads back every vertex and triangle; the second repeats a single append with the winding
 * flipped, then tries one past the vertex limit. The third puts four renderers in a scene, lets a
 * RenderQueue group them and asks MeshMerge.Mergeable about each group.
 */
using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class MeshMergeTests
{
    static readonly Color Teal = new(0.1f, 0.6f, 0.5f);

    [Fact]
    public void Each_instance_lands_in_world_space_with_its_colours_outward_normals_and_its_own_indices()
    {
        // A box tipped over inside its own mesh, so its faces are slanted to the instance's scale axes.
        var mesh = MeshBuilder.Box(new Vector3(1f, 2f, 0.5f), Teal);
        var tip = Matrix4x4.CreateRotationZ(0.5f);
        mesh.SetData(mesh.vertices.Select(v => Vector3.Transform(v, tip)).ToArray(), mesh.triangles,
            mesh.normals.Select(n => Vector3.TransformNormal(n, tip)).ToArray(), mesh.uv, mesh.colors);
        // A squashed, turned instance (normals must not simply follow the matrix) and a moved one.
        var squashed = Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, 0f, -2f);
        var moved = Matrix4x4.CreateTranslation(-1f, 2f, 3f);
        int nv = mesh.vertexCount, ni = mesh.triangles.Length;
        // Room for two copies: three floats per position and normal, two per texture coordinate,
        // and below that four bytes per colour.
        var pos = new float[nv * 2 * 3]; var nrm = new float[nv * 2 * 3]; var uv = new float[nv * 2 * 2];
        var col = new byte[nv * 2 * 4]; var idx = new ushort[ni * 2];

        MeshMerge.Append(mesh, squashed, 0, 0, pos, nrm, uv, col, idx, flipWinding: false);
        // The offsets count whole vertices and indices, not array elements, so the second copy
        // starts right behind the first one's nv vertices and ni indices.
        MeshMerge.Append(mesh, moved, nv, ni, pos, nrm, uv, col, idx, flipWinding: false);

        foreach (var (world, first, firstIndex) in new[] { (squashed, 0, 0), (moved, nv, ni) })
        {
            for (int i = 0; i < nv; i++)
            {
                var expected = Vector3.Transform(mesh.vertices[i], world);
                Assert.Equal(expected, Read3(pos, first + i), new Near());
                Assert.Equal(mesh.uv[i], new Vector2(uv[(first + i) * 2], uv[(first + i) * 2 + 1]));
                // Colours are stored as rounded bytes: 0.1 × 255 = 25.5 gives 26, 0.6 gives 153,
                // 0.5 gives 127.5 and so 128, and full alpha gives 255.
                Assert.Equal(new byte[] { 26, 153, 128, 255 }, col.AsSpan((first + i) * 4, 4).ToArray());
            }
            for (int t = 0; t < ni; t += 3)
            {
                int a = idx[firstIndex + t], b = idx[firstIndex + t + 1], c = idx[firstIndex + t + 2];
                // An index outside this span would draw a corner of the other instance.
                Assert.All(new[] { a, b, c }, v => Assert.InRange(v, first, first + nv - 1));
                Assert.Equal(mesh.triangles[t] + first, a);
                // The face's normal in world space is the unit vector out of its transformed front face.
                var face = Vector3.Normalize(Vector3.Cross(Read3(pos, b) - Read3(pos, a), Read3(pos, c) - Read3(pos, a)));
                var n = Read3(nrm, a);
                Assert.Equal(1f, n.Length(), 3);
                // A dot product above 0.999 allows about 2.5 degrees between the two. Normals
                // merely carried through the squashed matrix would lean further, because the box's
                // faces are slanted to the scale axes.
                Assert.True(Vector3.Dot(face, n) > 0.999f, $"normal {n} is not the face's {face}");
            }
        }
    }

    [Fact]
    public void Flipped_winding_swaps_the_last_two_corners_of_every_triangle()
    {
        var mesh = MeshBuilder.Box(1f);
        var idx = new ushort[mesh.triangles.Length];
        int n = mesh.vertexCount;
        // The vertices start at slot 5, so the vertex arrays have five spare slots in front, while
        // the indices start at 0. A source triangle 0, 1, 2 must come out as 5, 7, 6.
        MeshMerge.Append(mesh, Matrix4x4.Identity, 5, 0, new float[(n + 5) * 3], new float[(n + 5) * 3], new float[(n + 5) * 2], new byte[(n + 5) * 4], idx, flipWinding: true);
        for (int t = 0; t < idx.Length; t += 3)
            Assert.Equal(new[] { mesh.triangles[t] + 5, mesh.triangles[t + 2] + 5, mesh.triangles[t + 1] + 5 }, new int[] { idx[t], idx[t + 1], idx[t + 2] });
        // Only three vertices fit below the limit from here, fewer than a box has, so the append
        // must be refused with exactly this exception type.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshMerge.Append(mesh, Matrix4x4.Identity, Mesh.MaxVertices - 3, 0,
            new float[1], new float[1], new float[1], new byte[1], idx, flipWinding: true));
    }

    [Fact]
    public void Only_small_opaque_groups_are_merged()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var opaque = new Material(ShaderKind.Lit, Teal, "opaque");
        var glass = new Material(ShaderKind.Lit, new Color(1f, 1f, 1f, 0.5f), "glass");
        var small = MeshBuilder.Box(1f);
        var builder = new MeshBuilder();
        // At 24 vertices a box, the loop stops with the first box that passes the limit. With a
        // limit of 100, for example, i would run from 0 to 4 and give 120 vertices.
        for (int i = 0; i * 24 <= MeshMerge.MaxGroupVertices; i++) builder.AddBox(new Vector3(i, 0, 0), Vector3.One, Teal);
        var big = builder.ToMesh("big");
        // One copy of a mesh too large to be worth copying every frame, though the group is small.
        var single = new MeshBuilder();
        for (int i = 0; i * 24 <= MeshMerge.MaxMeshVertices; i++) single.AddBox(new Vector3(i, 0, 0), Vector3.One, Teal);
        var medium = single.ToMesh("medium");
        foreach (var (mesh, material) in new[] { (small, opaque), (small, glass), (big, opaque), (medium, opaque) })
        {
            var go = new GameObject("part");
            go.transform.position = new Vector3(0, 0, 10);
            go.AddComponent(new MeshRenderer(mesh, material));
        }
        var queue = new RenderQueue();
        queue.Build(camera);

        // ToDictionary throws on a repeated key, so this also requires each pair of mesh and
        // material to form a single group.
        var verdicts = queue.Groups.ToDictionary(g => (g.mesh.name, g.material.name), MeshMerge.Mergeable);
        Assert.Equal(new Dictionary<(string, string), bool>
        {
            [("box", "opaque")] = true,
            [("box", "glass")] = false,
            [("big", "opaque")] = false,
            [("medium", "opaque")] = false,
        }, verdicts);
    }

    static Vector3 Read3(float[] a, int vertex) => new(a[vertex * 3], a[vertex * 3 + 1], a[vertex * 3 + 2]);

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which only
        /// a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
