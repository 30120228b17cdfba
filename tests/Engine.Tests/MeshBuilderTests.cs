using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Holds the name, the expected minimum and maximum corners and whether the shape is closed.
    /// Corners are half the size passed in Make: a 2 x 1 x 3 box reaches from (-1, -0.5, -1.5) to
    /// (1, 0.5, 1.5).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Shapes => new()
    {
        { "box", new Vector3(-1, -0.5f, -1.5f), new Vector3(1, 0.5f, 1.5f), true },
        { "cylinder", new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f), true },
        { "cone", new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f), true },
        { "sphere", new Vector3(-0.5f), new Vector3(0.5f), true },
        { "plane", new Vector3(-2, 0, -3), new Vector3(2, 0, 3), false },
        { "quad", new Vector3(-1, -0.5f, 0), new Vector3(1, 0.5f, 0), false },
    };

    /// <summary>
    /// Segment counts are multiples of four, so rim vertices fall on both the x and z axes and the
    /// bounds reach the full radius. Other counts could fall short of it and fail the size check.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "cone" => MeshBuilder.Cone(0.5f, 2f, 12),
        "sphere" => MeshBuilder.Sphere(0.5f, 8, 16),
        "plane" => MeshBuilder.Plane(4, 6),
        "quad" => MeshBuilder.Quad(2, 1),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_their_size_and_outward_faces(string shape, Vector3 min, Vector3 max, bool closed)
    {
        var mesh = Make(shape);
        AssertNear(min, mesh.bounds.min);
        AssertNear(max, mesh.bounds.max);
        AssertFacesAgreeWithNormals(mesh);
        // The flat shapes pass through the origin, so their normals are at right angles to the
        // vertex positions and the test below would say nothing.
        if (!closed) return;
        // Convex closed shapes around the origin: every normal points away from the centre.
        for (int i = 0; i < mesh.vertexCount; i++)
            Assert.True(Vector3.Dot(mesh.normals[i], mesh.vertices[i]) > -1e-4f, $"{shape} vertex {i} normal points inwards");
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_the_default_camera()
    {
        Assert.All(MeshBuilder.Plane().normals, n => AssertNear(Vector3.UnitY, n));
        Assert.All(MeshBuilder.Quad().normals, n => AssertNear(-Vector3.UnitZ, n));
    }

    [Fact]
    public void A_flat_strip_runs_its_length_in_rows_facing_up_with_v_along_it()
    {
        var b = new MeshBuilder();
        b.AddFlatStrip(width: 2f, length: 14f, height: 0.05f, rows: 7, Color.white);
        var strip = b.ToMesh("strip");
        Assert.Equal(7 * 4, strip.vertexCount);
        Assert.All(strip.vertices, v => Assert.True(MathF.Abs(v.X) <= 1f && v.Y == 0.05f && v.Z <= 0f && v.Z >= -14f, v.ToString()));
        Assert.Equal(0f, strip.uv.Min(t => t.Y));
        Assert.Equal(1f, strip.uv.Max(t => t.Y), 5);
        // No triangle is a sliver of no area.
        for (int i = 0; i < strip.triangles.Length; i += 3)
        {
            var (a, c, d) = (strip.vertices[strip.triangles[i]], strip.vertices[strip.triangles[i + 1]], strip.vertices[strip.triangles[i + 2]]);
            Assert.True(Vector3.Cross(c - a, d - a).Y != 0, "a triangle has no area");
        }
        Assert.All(strip.normals, n => AssertNear(Vector3.UnitY, n));
    }

    [Fact]
    public void Append_places_tints_and_keeps_faces_outward_under_a_mirror()
    {
        var box = MeshBuilder.Box(1f);
        var b = new MeshBuilder();
        b.Append(box, Matrix4x4.CreateTranslation(5, 0, 0), new Color(1, 0, 0));
        // Matrices apply from left to right: x from -0.5 to 0.5 is mirrored and doubled to -1 to
        // 1, then moved to -6 to -4. The negative scale turns the triangles inside out unless
        // Append reverses their order.
        b.Append(box, Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0), Color.white);
        var merged = b.ToMesh("merged");

        Assert.Equal(box.vertexCount * 2, merged.vertexCount);
        AssertNear(new Vector3(-6, -0.5f, -0.5f), merged.bounds.min);
        AssertNear(new Vector3(5.5f, 0.5f, 0.5f), merged.bounds.max);
        Assert.Equal(new Color(1, 0, 0), merged.colors[0]);
        // Vertices are laid out in the order of the Append calls, so the second copy starts at
        // box.vertexCount.
        Assert.Equal(Color.white, merged.colors[box.vertexCount]);
        AssertFacesAgreeWithNormals(merged);
        // The mirrored copy's normals still point away from its own centre.
        for (int i = box.vertexCount; i < merged.vertexCount; i++)
            Assert.True(Vector3.Dot(merged.normals[i], merged.vertices[i] - new Vector3(-5, 0, 0)) > 0);
    }

    [Fact]
    public void Bad_mesh_data_is_refused_and_the_old_data_kept()
    {
        var mesh = MeshBuilder.Box(1f);
        int version = mesh.version;
        var tri = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Index 3 is one past the end of three vertices. The calls after it try an index count
        // that is no multiple of three, two normals for three vertices, and one vertex too many.
        var e1 = Assert.Throws<ArgumentException>(() => mesh.SetData(tri, new[] { 0, 1, 3 }));
        Assert.Contains("outside 0..2", e1.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetData(tri, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(tri, new[] { 0, 1, 2 }, normals: new Vector3[2]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[Mesh.MaxVertices + 1], Array.Empty<int>()));
        // A box has four vertices for each of its six faces, so 24 here, with the version
        // unchanged, shows that no refused call altered the mesh.
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(version, mesh.version);

        mesh.SetData(tri, new[] { 0, 1, 2 });
        Assert.NotEqual(version, mesh.version);
        // No normals were passed, so SetData works them out from the triangle: X cross Y is +Z.
        Assert.All(mesh.normals, n => AssertNear(Vector3.UnitZ, n));
    }

    /// <summary>
    /// Relies on the winding rule that the cross product of the edges from the first corner to the
    /// second and third points out of the front face. Just the sign counts, so neither the face
    /// vector nor the summed normals are normalised.
    /// </summary>
    static void AssertFacesAgreeWithNormals(Mesh mesh)
    {
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // the poles of a sphere
            var n = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{mesh.name} triangle {i / 3} is wound against its normals");
        }
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
