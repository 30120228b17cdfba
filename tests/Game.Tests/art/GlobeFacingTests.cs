using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Art;

/// <summary>
/// The globe draws only its faces that turn towards the camera: exactly those, whichever way the
/// globe is spun and whether the camera looks from a point or from afar, so the picture (the
/// renderer culls the others anyway) stays the same with far fewer vertices.
/// </summary>
public sealed class GlobeFacingTests
{
    static HashSet<string> Faces(Mesh mesh, Func<Vector3, Vector3, bool>? where = null)
    {
        var set = new HashSet<string>();
        for (int f = 0; f < mesh.triangleCount; f++)
        {
            var v = mesh.vertices;
            int a = mesh.triangles[f * 3];
            // A face squashed to a point draws nothing.
            if (v[a] == v[mesh.triangles[f * 3 + 1]] && v[a] == v[mesh.triangles[f * 3 + 2]]) continue;
            if (where != null && !where(v[a], mesh.normals[a])) continue;
            set.Add($"{v[a]}|{v[mesh.triangles[f * 3 + 1]]}|{v[mesh.triangles[f * 3 + 2]]}");
        }
        return set;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 180f)]
    [InlineData(true, 90f)]
    public void The_globe_draws_exactly_the_faces_that_turn_towards_the_camera(bool orthographic, float spin)
    {
        using var host = new HeadlessHost();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 2f, -18f);
        cameraObject.transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = orthographic;
        var globeObject = new GameObject("Globe");
        var full = PlanetModel.Globe(new PlanetTerrain([Vector3.UnitY]), detail: 3);
        var renderer = globeObject.AddComponent(new MeshRenderer(full, new Material(ShaderKind.Lit, name: "Planet")));
        var facing = globeObject.AddComponent(new GlobeFacing { full = full, target = renderer });
        host.RunFrames(1);
        globeObject.transform.rotation = Rotation.Euler(20f, spin, 0f);
        host.RunFrames(1);

        var toLocal = globeObject.transform.worldToLocalMatrix;
        var eye = Vector3.Transform(cameraObject.transform.position, toLocal);
        var away = Vector3.TransformNormal(-cameraObject.transform.forward, toLocal);
        var seen = Faces(full, (p, n) => Vector3.Dot(n, orthographic ? away : eye - p) > 0f);
        Assert.NotSame(full, renderer.mesh);
        Assert.Equal(seen, Faces(renderer.mesh!));
        Assert.Equal(seen.Count, facing.FacingCount);
        // Well under half the ball from a point, about half from afar.
        Assert.InRange(seen.Count, full.triangleCount / 4, full.triangleCount * 55 / 100);

        // A spin chooses again each frame, and the camera coming closer sees less of the ball.
        for (int step = 1; step <= 4; step++)
        {
            globeObject.transform.rotation = Rotation.Euler(20f + step * 7f, spin + step * 11f, 0f);
            cameraObject.transform.position *= 0.9f;
            host.RunFrames(1);
            toLocal = globeObject.transform.worldToLocalMatrix;
            eye = Vector3.Transform(cameraObject.transform.position, toLocal);
            away = Vector3.TransformNormal(-cameraObject.transform.forward, toLocal);
            Assert.Equal(Faces(full, (p, n) => Vector3.Dot(n, orthographic ? away : eye - p) > 0f), Faces(renderer.mesh!));
        }

        // Switched off, the globe draws whole again.
        facing.enabled = false;
        Assert.Same(full, renderer.mesh);
    }
}
