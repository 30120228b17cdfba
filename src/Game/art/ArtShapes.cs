using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Drawing helpers for the low-poly models: faces that wind themselves outwards from a given
/// inside point, side profiles extruded across a width, and small parts placed by a matrix.
/// Every face gets its own vertices so the light shows the facets crisply.
/// </summary>
internal static class ArtShapes
{
    /// <summary>A triangle whose front faces away from <paramref name="inside"/>.</summary>
    public static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-12f) return;
        var centre = (p0 + p1 + p2) / 3f;
        if (Vector3.Dot(n, centre - inside) < 0) { (p1, p2) = (p2, p1); n = -n; }
        n = Vector3.Normalize(n);
        int a = b.AddVertex(p0, n, Vector2.Zero, color);
        int c = b.AddVertex(p1, n, Vector2.UnitX, color);
        int d = b.AddVertex(p2, n, Vector2.One, color);
        b.AddTriangle(a, c, d);
    }

    /// <summary>A quad (p0..p3 going round) whose front faces away from <paramref name="inside"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-12f) return;
        var centre = (p0 + p1 + p2 + p3) / 4f;
        if (Vector3.Dot(n, centre - inside) < 0) { (p1, p3) = (p3, p1); n = -n; }
        b.AddQuad(p0, p1, p2, p3, Vector3.Normalize(n), color);
    }

    /// <summary>
    /// Extrudes a convex side profile, given as (z, y) points going round, across x. Each point
    /// may have its own half width, so a cabin can lean in towards its roof.
    /// </summary>
    public static void Extrude(MeshBuilder b, IReadOnlyList<Vector2> profile, Func<Vector2, float> halfWidth, Color side, Color? top = null, float x = 0f)
    {
        int n = profile.Count;
        var centre2 = Vector2.Zero;
        foreach (var p in profile) centre2 += p;
        centre2 /= n;
        var inside = new Vector3(x, centre2.Y, centre2.X);
        Vector3 R(Vector2 p) => new(x + halfWidth(p), p.Y, p.X);
        Vector3 L(Vector2 p) => new(x - halfWidth(p), p.Y, p.X);
        for (int i = 1; i + 1 < n; i++)
        {
            Tri(b, R(profile[0]), R(profile[i]), R(profile[i + 1]), inside, side);
            Tri(b, L(profile[0]), L(profile[i]), L(profile[i + 1]), inside, side);
        }
        for (int i = 0; i < n; i++)
        {
            var p = profile[i]; var q = profile[(i + 1) % n];
            // Faces that look mostly upwards take the top colour: roofs, bonnets, boot lids.
            var edge = q - p;
            var outward = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(outward, (p + q) / 2f - centre2) < 0) outward = -outward;
            bool up = outward.Y > 0.55f * outward.Length();
            Quad(b, R(p), R(q), L(q), L(p), inside, up && top.HasValue ? top.Value : side);
        }
    }

    public static void Extrude(MeshBuilder b, IReadOnlyList<Vector2> profile, float halfWidth, Color side, Color? top = null, float x = 0f)
        => Extrude(b, profile, _ => halfWidth, side, top, x);

    public static Vector2[] P(params float[] zy)
    {
        var r = new Vector2[zy.Length / 2];
        for (int i = 0; i < r.Length; i++) r[i] = new Vector2(zy[2 * i], zy[2 * i + 1]);
        return r;
    }

    public static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Color color) => b.AddBox(centre, size, color);

    /// <summary>A wheel on its side (axis along x): tyre, rim and hub cap.</summary>
    public static void Wheel(MeshBuilder b, Vector3 centre, float radius, float width, Color tyre, Color rim)
    {
        var onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre);
        b.Append(MeshBuilder.Cylinder(radius, width, 10, tyre), onSide);
        b.Append(MeshBuilder.Cylinder(radius * 0.58f, width + 0.03f, 8, rim), onSide);
    }

    /// <summary>A post between two points, square in section.</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        var rot = Rotation.LookRotation(d / len, MathF.Abs(d.Y / len) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) / 2f);
        b.Append(MeshBuilder.Box(new Vector3(thickness, thickness, len), color), m);
    }

    public static Color Shade(Color c, float f) => new(Math.Clamp(c.r * f, 0, 1), Math.Clamp(c.g * f, 0, 1), Math.Clamp(c.b * f, 0, 1), c.a);

    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        return new Color(Convert.ToInt32(h[0..2], 16) / 255f, Convert.ToInt32(h[2..4], 16) / 255f, Convert.ToInt32(h[4..6], 16) / 255f);
    }
}
