/*
 * Loads the shipped road files by name, turns them into paths and meshes, and checks that anchors
 * are kept and samples are evenly spaced.
 */
using Glintwhistle.Game.Movement;
namespace Glintwhistle.Game.Tests.Movement;

public class RoadPathDataTests
{
    [Theory]
    [InlineData("showroom_street")]
    [InlineData("service_road")]
    [InlineData("showroom_pavement")]
    public void Shipped_roads_run_through_every_anchor(string name)
    {
        var data = RoadPathData.Load(name);
        var path = data.ToPath();
        // Two control points sit between neighbouring anchors, so anchor i is path point 3 * i.
        for (int i = 0; i < data.anchors.Length; i++)
            Assert.Equal(new System.Numerics.Vector3(data.anchors[i][0], data.anchors[i][1], data.anchors[i][2]), path[3 * i]);
        var mesh = data.ToMesh(path);
        Assert.Equal(2 * path.cachedEvenlySpacedPoints.Length, mesh.vertexCount);
        // Neighbouring samples lie about one spacing apart, so the strip has no stretched quads.
        var p = path.cachedEvenlySpacedPoints;
        // The loop stops before the final gap, which is left unchecked.
        for (int i = 1; i < p.Length - 1; i++)
            Assert.InRange(System.Numerics.Vector3.Distance(p[i - 1], p[i]), data.spacing * 0.9f, data.spacing * 1.1f);
    }
}
