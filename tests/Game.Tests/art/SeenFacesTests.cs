using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Art;

/// <summary>
/// The globe draws only its faces that turn towards the camera: exactly those, whichever way the
/// globe is spun and whether the camera looks from a point or from afar, so the picture (the
/// renderer culls the others anyway) stays the same with far fewer vertices. The clouds and the
/// stars also leave out what the globe hides and what lies outside the view.
/// </summary>
public sealed class SeenFacesTests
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
        var full = SharedCorners.Faceted(PlanetModel.Globe(new PlanetTerrain([Vector3.UnitY]), detail: 3));
        var renderer = globeObject.AddComponent(new MeshRenderer(full, new Material(ShaderKind.Lit, name: "Planet")));
        var facing = globeObject.AddComponent(new SeenFaces { full = full, target = renderer });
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

    [Theory]
    [InlineData("stars", 0f, 0.15)]
    [InlineData("clouds", 0f, 0.6)]
    [InlineData("clouds", 140f, 0.6)]
    public void The_sky_leaves_out_only_what_the_globe_hides_or_the_view_misses(string sky, float drift, double mostKept)
    {
        const float ball = 4.99f;
        using var host = new HeadlessHost();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(-3.3f, 0f, -18.5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        var planet = new GameObject("Planet");
        planet.AddComponent<SphereCollider>().radius = ball;
        var skyObject = new GameObject(sky);
        skyObject.transform.SetParent(planet.transform, false);
        skyObject.transform.localRotation = Rotation.Euler(0f, drift, 0f);
        var full = sky == "stars" ? PlanetModel.Stars() : PlanetModel.Clouds();
        var renderer = skyObject.AddComponent(new MeshRenderer(full, new Material(ShaderKind.Unlit, name: sky)));
        var seen = skyObject.AddComponent(new SeenFaces { full = full, target = renderer, hiddenBehind = ball, onlyInView = true });
        host.RunFrames(1);

        var drawn = Faces(renderer.mesh!);
        var eye = cameraObject.transform.position;
        var toWorld = skyObject.transform.localToWorldMatrix;
        int hidden = 0, outside = 0;
        for (int f = 0; f < full.triangleCount; f++)
        {
            var v = full.vertices;
            var (a, b, c) = (v[full.triangles[f * 3]], v[full.triangles[f * 3 + 1]], v[full.triangles[f * 3 + 2]]);
            if (drawn.Contains($"{a}|{b}|{c}")) continue;
            var centre = Vector3.Transform((a + b + c) / 3f, toWorld);
            if (Vector3.Dot(Vector3.TransformNormal(full.normals[full.triangles[f * 3]], toWorld), eye - centre) <= 0f) continue;
            // Left out, though it turns towards the camera: then the globe stands in front of it or it is off screen.
            var corners = new[] { a, b, c }.Select(k => camera.WorldToViewportPoint(Vector3.Transform(k, toWorld))).ToArray();
            var p = camera.WorldToViewportPoint(centre);
            bool offScreen = p.Z < camera.nearClipPlane || corners.All(k => k.X < 0f) || corners.All(k => k.X > 1f)
                || corners.All(k => k.Y < 0f) || corners.All(k => k.Y > 1f);
            float distance = Vector3.Distance(eye, centre);
            bool behindGlobe = Physics.Raycast(new Ray(eye, (centre - eye) / distance), out var hit) && hit.distance < distance;
            Assert.True(offScreen || behindGlobe, $"face {f} of the {sky} at {centre} was left out, yet it is on screen at {p} and nothing hides it");
            if (behindGlobe) hidden++; else outside++;
        }
        Assert.Equal(drawn.Count, seen.FacingCount);
        Assert.InRange(seen.FacingCount, 1, (int)(full.triangleCount * mostKept));
        Assert.True(hidden > 0, $"no face of the {sky} was left out for being behind the globe");
        if (sky == "stars") Assert.True(outside > 0, "no star was left out for being off screen");
    }
}
