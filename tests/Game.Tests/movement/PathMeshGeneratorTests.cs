/*
 * Checks the strip meshes built along a row of points: vertex order, triangle winding, texture
 * coordinates and the joined end of a closed loop. The first tests call the static 3D builder on
 * plain points, while the 2D generator is a component and so needs a headless host. The last two
 * go through a GeneratedPath, whose cached mesh arrays must match what the generator built from
 * its evenly spaced points.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Movement;

public class PathMeshGeneratorTests
{
    static readonly Vector3[] Straight = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0) };

    [Theory]
    [InlineData(false, 24)]
    [InlineData(true, 30)]
    public void Strip_has_two_vertices_per_point_and_joins_a_closed_loop(bool closed, int indices)
    {
        // Five points leave four gaps of two triangles each, so 4 * 6 = 24 indices; closing the
        // loop adds one more gap and makes 30.
        var mesh = PathMeshGenerator3D.CreateRoadMesh(Straight, closed);
        Assert.Equal(10, mesh.vertexCount);
        Assert.Equal(indices, mesh.triangles.Length);
        // The closing quad ties the last pair of vertices, 8 and 9, to the first pair, 0 and 1,
        // instead of adding new vertices.
        if (closed) Assert.Equal(new[] { 8, 0, 9, 9, 0, 1 }, mesh.triangles[^6..]);
    }

    [Fact]
    public void Road_heading_x_has_its_left_edge_towards_z_faces_up_and_v_peaks_in_the_middle()
    {
        var mesh = PathMeshGenerator3D.CreateRoadMesh(Straight, false);
        float half = PathMeshGenerator3D.staticRoadWidth / 2f;
        Assert.Equal(new Vector3(0, 0, half), mesh.vertices[0]);
        Assert.Equal(new Vector3(0, 0, -half), mesh.vertices[1]);
        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f, 0f }, Enumerable.Range(0, 5).Select(i => mesh.uv[2 * i].Y));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1f, mesh.uv[2 * i + 1].X));
        var t = mesh.triangles; var v = mesh.vertices;
        // The cross product follows the winding of the first triangle, so swapping two indices
        // would turn the normal downwards and fail here.
        var normal = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        Assert.True(normal.Y > 0, "the road must face the sky");
    }

    [Fact]
    public void Flat_strip_lies_in_the_xy_plane_at_its_own_width()
    {
        using var host = new HeadlessHost();
        var gen = new GameObject("strip").AddComponent<PathMeshGenerator2D>();
        gen.roadWidth = 2f;
        // Both points have z = 5 and the vertices come out at z = 0, so depth is dropped. Heading
        // up y with width 2 puts the edges at x = -1 and x = 1.
        var mesh = gen.CreateRoadMesh(new[] { new Vector3(0, 0, 5), new Vector3(0, 3, 5) }, false);
        Assert.Equal(new Vector3(-1, 0, 0), mesh.vertices[0]);
        Assert.Equal(new Vector3(1, 3, 0), mesh.vertices[3]);
    }

    [Fact]
    public void Road_without_material_still_gets_its_mesh_and_caches_and_says_what_is_missing()
    {
        using var host = new HeadlessHost();
        using var log = new MemoryLogSink();
        var path = new GeneratedPath { cachedEvenlySpacedPointsSpacing = 2 };
        path.Initialize(Vector3.Zero);
        path.AddSegment(new Vector3(20, 0, 0));
        var go = new GameObject("road");
        var renderer = go.AddComponent(new MeshRenderer());
        var road = go.AddComponent<PathMeshGenerator3D>();
        road.path = path;
        road.UpdateRoad();

        Assert.NotNull(renderer.mesh);
        Assert.Equal(renderer.mesh!.vertices, path.meshVertices);
        Assert.Equal(renderer.mesh.triangles, path.meshTriangles);
        Assert.True(log.Contains(PathMeshGenerator3D.MissingMaterialError));

        // With a material the texture repeats once per 20 units of road.
        renderer.material = new Material(ShaderKind.Lit);
        road.UpdateRoad();
        int points = path.CalculateEvenlySpacedPoints(-1).Length;
        // Ten points, for example, give 10 * 2 * 0.05 = 1 repeat; the 2 is the spacing set above.
        Assert.Equal(MathF.Round(points * 2 * 0.05f, MidpointRounding.ToEven), renderer.material.mainTextureScale.Y);
    }

    [Fact]
    public void Refreshing_a_path_rebuilds_its_mesh_arrays_through_the_generator()
    {
        var path = PathMeshGenerator3D.Attach(new GeneratedPath());
        path.Initialize(Vector3.Zero);
        path.UpdateCachedValues();
        Assert.Equal(2 * path.cachedEvenlySpacedPoints.Length, path.meshVertices.Length);
        Assert.Equal(path.meshVertices.Length, path.meshUVs.Length);
    }
}
