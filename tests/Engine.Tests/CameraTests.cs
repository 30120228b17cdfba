using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Takes yaw before pitch, while Rotation.Euler wants pitch first. The position is off the
    /// origin so that a forgotten translation shows.
    /// </summary>
    static Camera MakeCamera(float yaw, float pitch, bool orthographic)
    {
        var go = new GameObject("cam");
        go.transform.position = new Vector3(3f, 2f, -4f);
        go.transform.rotation = Rotation.Euler(pitch, yaw, 0);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 6f;
        cam.fieldOfView = 50f;
        return cam;
    }

    static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(90f, 0f, false)]
    [InlineData(217f, 25f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(135f, 40f, true)]
    public void Centre_of_the_screen_is_the_forward_axis_and_right_is_right(float yaw, float pitch, bool ortho)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(yaw, pitch, ortho);
        var t = cam.transform;

        var ray = cam.ScreenPointToRay(Centre);
        AssertNear(t.forward, ray.direction);
        // Holds in orthographic mode too, but just for the centre pixel: parallel rays through
        // other pixels start beside the camera.
        AssertNear(t.position, ray.origin);

        var ahead = t.position + t.forward * 10f;
        var onScreen = cam.WorldToScreenPoint(ahead);
        Assert.Equal(640f, onScreen.X, 2);
        Assert.Equal(360f, onScreen.Y, 2);
        Assert.Equal(10f, onScreen.Z, 3);

        // The world is left-handed: with yaw θ the right is (cos θ, 0, −sin θ), and it shows on the right.
        var right = new Vector3(MathF.Cos(yaw * Mathf.Deg2Rad), 0, -MathF.Sin(yaw * Mathf.Deg2Rad));
        // In perspective, half the view height 10 units ahead is 10 * tan 25° = 4.66 units for 360
        // pixels, so 2 units move the point about 154 pixels, well past the 20 asked for.
        var toRight = cam.WorldToScreenPoint(ahead + right * 2f);
        Assert.True(toRight.X > 660f, $"a point to the right landed at x={toRight.X}");
        Assert.Equal(360f, toRight.Y, 1);

        // Screen y grows downwards, so a point above lands higher up the screen.
        var above = cam.WorldToScreenPoint(ahead + t.up * 2f);
        Assert.True(above.Y < 340f, $"a point above landed at y={above.Y}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_rays_agree_both_ways(bool ortho)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(30f, 20f, ortho);
        // The fixed seed gives the same fifty points on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Depth runs from 2 to 42, which keeps the points in front of the camera; a depth of
            // zero could not be projected back in perspective.
            var screen = new Vector3(rng.NextSingle() * 1280f, rng.NextSingle() * 720f, 2f + rng.NextSingle() * 40f);
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 1);
            Assert.Equal(screen.Y, back.Y, 1);
            Assert.Equal(screen.Z, back.Z, 2);

            // The picking ray through that pixel passes through the world point.
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The dot product is the distance along the ray only because the direction has unit
            // length.
            var along = Vector3.Dot(world - ray.origin, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        }
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_beyond()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(0f, 0f, false);
        cam.farClipPlane = 100f;
        var f = cam.GetFrustum();
        var p = cam.transform.position;
        Assert.True(f.Contains(p + new Vector3(0, 0, 10)));
        Assert.False(f.Contains(p + new Vector3(0, 0, -10)));
        Assert.False(f.Contains(p + new Vector3(0, 0, 150)));
        // Ten units ahead the view reaches about 8.3 units to the side (4.66 * 16 / 9), so 40 is
        // far outside. The straddling box below spans x 8.5 to 10.5 and gets in at its far face, z
        // = 11, where the half width is about 9.1.
        Assert.False(f.Contains(p + new Vector3(40, 0, 10)));
        // A box that straddles the edge of the view is still drawn.
        Assert.True(f.Intersects(new Bounds(p + new Vector3(9.5f, 0, 10), new Vector3(2f))));
        Assert.False(f.Intersects(new Bounds(p + new Vector3(30f, 0, 10), new Vector3(2f))));
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_forgets_disabled_ones()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Camera>();
        a.depth = -1;
        var tagged = new GameObject("b") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        // Asked before each change, it follows a tag taken off, depths changed, a tag put back.
        tagged.gameObject.tag = GameObject.Untagged;
        Assert.Same(a, Camera.main);
        tagged.depth = -2;
        Assert.Same(tagged, Camera.main);
        tagged.depth = 0;
        Assert.Same(a, Camera.main);
        tagged.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(a, Camera.main);
        EngineObject.Destroy(a.gameObject);
        Assert.Null(Camera.main);
        tagged.enabled = true;
        Assert.Same(tagged, Camera.main);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
