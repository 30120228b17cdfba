using System.Numerics;

namespace Glintwhistle.Engine.Tests;

/// <summary>
/// Welding flat faces so they share corners keeps every face where it was, wound the same way,
/// with its own normal, colour and texture coordinate on its first corner (what the faceted shader
/// spreads over it), in far fewer vertices.
/// </summary>
public sealed class SharedCornersTests
{
    static readonly Color[] Palette = [Color.red, Color.green, Color.blue, Color.white, new(1f, 1f, 0f), new(0f, 1f, 1f)];

    /// <summary>A cube of six quads, each of one normal and colour: 24 vertices, 12 triangles.</summary>
    static Mesh Cube()
    {
        var b = new MeshBuilder();
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f];
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var corners = new[] { n - u - w, n + u - w, n + u + w, n - u + w }.Select(p => b.AddVertex(p * 0.5f, n, new Vector2(f, 0), Palette[f])).ToArray();
            b.AddTriangle(corners[0], corners[1], corners[2]);
            b.AddTriangle(corners[0], corners[2], corners[3]);
        }
        return b.ToMesh("cube");
    }

    /// <summary>A smooth sphere cut into faces of their own: three vertices each with the face's normal.</summary>
    static Mesh FacetedSphere()
    {
        var smooth = MeshBuilder.Sphere(1f, 8, 16);
        var b = new MeshBuilder();
        for (int t = 0; t < smooth.triangleCount; t++)
        {
            var p = Enumerable.Range(0, 3).Select(k => smooth.vertices[smooth.triangles[t * 3 + k]]).ToArray();
            var n = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
            n = n.Length() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            var colour = Palette[t % Palette.Length];
            b.AddTriangle(b.AddVertex(p[0], n, Vector2.Zero, colour), b.AddVertex(p[1], n, Vector2.Zero, colour), b.AddVertex(p[2], n, Vector2.Zero, colour));
        }
        return b.ToMesh("faceted sphere");
    }

    [Theory]
    [InlineData("cube", 8)]
    [InlineData("sphere", 0)]
    public void Welded_faces_keep_their_place_winding_and_look_in_far_fewer_vertices(string shape, int atMost)
    {
        var mesh = shape == "cube" ? Cube() : FacetedSphere();
        var welded = SharedCorners.Weld(mesh);

        Assert.Equal(mesh.triangleCount, welded.triangleCount);
        for (int t = 0; t < mesh.triangleCount; t++)
        {
            var before = Enumerable.Range(0, 3).Select(k => mesh.triangles[t * 3 + k]).ToArray();
            var after = Enumerable.Range(0, 3).Select(k => welded.triangles[t * 3 + k]).ToArray();
            // The same corners in the same turn, started from any of them.
            var turns = Enumerable.Range(0, 3).Select(s => Enumerable.Range(0, 3).Select(k => mesh.vertices[before[(s + k) % 3]]).ToArray());
            Assert.Contains(turns, turn => turn.SequenceEqual(after.Select(v => welded.vertices[v])));
            int first = after[0], source = before[0];
            Assert.Equal(mesh.normals[source], welded.normals[first]);
            Assert.Equal(mesh.colors[source], welded.colors[first]);
            Assert.Equal(mesh.uv[source], welded.uv[first]);
        }
        // Each face carries its look on a corner no other face of another look uses first.
        var carriers = Enumerable.Range(0, welded.triangleCount).GroupBy(t => welded.triangles[t * 3]);
        Assert.All(carriers, g => Assert.Single(g.Select(t => (mesh.normals[mesh.triangles[t * 3]], mesh.colors[mesh.triangles[t * 3]])).Distinct()));
        if (atMost > 0) Assert.InRange(welded.vertexCount, 1, atMost);
        Assert.InRange(welded.vertexCount, 1, mesh.vertexCount / 2);
    }

    [Fact]
    public void A_face_of_more_than_one_colour_cannot_be_welded()
    {
        var b = new MeshBuilder();
        b.AddTriangle(b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Color.red),
            b.AddVertex(Vector3.UnitX, Vector3.UnitY, Vector2.Zero, Color.red),
            b.AddVertex(Vector3.UnitZ, Vector3.UnitY, Vector2.Zero, Color.blue));
        var e = Assert.Throws<ArgumentException>(() => SharedCorners.Weld(b.ToMesh("two colours")));
        Assert.Contains("'two colours' face 0", e.Message);
    }

    /// <summary>A faceted cube beside a smooth sphere, in one mesh.</summary>
    static Mesh CubeAndSphere()
    {
        var b = new MeshBuilder();
        b.Append(Cube(), Matrix4x4.Identity);
        b.Append(MeshBuilder.Sphere(1f, 6, 8), Matrix4x4.CreateTranslation(3f, 0f, 0f));
        return b.ToMesh("cube and sphere");
    }

    [Fact]
    public void The_faceted_form_welds_the_flat_faces_marks_them_and_keeps_the_smooth_ones_as_they_were()
    {
        var mixed = CubeAndSphere();
        var sphere = MeshBuilder.Sphere(1f, 6, 8);
        var faceted = SharedCorners.Faceted(mixed);

        Assert.Equal(mixed.triangleCount, faceted.triangleCount);
        Assert.InRange(faceted.vertexCount, sphere.vertexCount + 6, sphere.vertexCount + 8);
        // Each face: marked flat (u = 1) on its first corner with the cube's look, or smooth (u = 0) on
        // every corner with the sphere's own vertices.
        var smoothCorners = new HashSet<(Vector3, Vector3)>(Enumerable.Range(0, mixed.vertexCount)
            .Where(v => mixed.vertices[v].X > 1.5f).Select(v => (mixed.vertices[v], mixed.normals[v])));
        int flat = 0;
        for (int t = 0; t < faceted.triangleCount; t++)
        {
            var corners = Enumerable.Range(0, 3).Select(k => faceted.triangles[t * 3 + k]).ToArray();
            if (faceted.uv[corners[0]].X == 1f)
            {
                flat++;
                Assert.True(faceted.vertices[corners[0]].X < 1.5f, $"face {t} of the sphere was made flat");
                Assert.Contains(faceted.normals[corners[0]], new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ });
            }
            else
                Assert.All(corners, v => Assert.Contains((faceted.vertices[v], faceted.normals[v]), smoothCorners));
        }
        Assert.Equal(12, flat);
    }

    [Fact]
    public void The_renderer_draws_opaque_untextured_lit_meshes_faceted_until_they_keep_changing()
    {
        var facets = new FacetedMeshes();
        var painted = new Material(ShaderKind.Lit, name: "Painted");
        var mixed = CubeAndSphere();
        var drawn = facets.For(mixed, painted);
        Assert.NotNull(drawn);
        Assert.Equal(mixed.triangleCount, drawn.triangleCount);
        Assert.True(drawn.vertexCount < mixed.vertexCount);
        Assert.Same(drawn, facets.For(mixed, painted));

        var textured = new Material(ShaderKind.Lit, name: "Textured") { mainTexture = new Texture2D(1, 1) };
        foreach (var other in new[] { textured, new Material(ShaderKind.Lit, new Color(1f, 1f, 1f, 0.5f)), new Material(ShaderKind.Unlit), new Material(ShaderKind.Emissive) })
            Assert.Null(facets.For(mixed, other));

        // Made again after a change; a mesh changed again and again (chosen anew each frame) is left as it is.
        var changing = Cube();
        var before = facets.For(changing, painted);
        changing.MarkChanged();
        Assert.NotSame(before, facets.For(changing, painted));
        changing.MarkChanged();
        Assert.NotNull(facets.For(changing, painted));
        changing.MarkChanged();
        Assert.Null(facets.For(changing, painted));
    }
}
