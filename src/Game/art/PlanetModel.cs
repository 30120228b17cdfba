using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The map's planet, made in code: a faceted globe of sea and land, puffy clouds above it, the
/// glow of its air around the rim and the stars behind. One mesh each, so the whole sky is a
/// handful of draw calls.
/// </summary>
public static class PlanetModel
{
    public const float Radius = 5f;
    /// <summary>Subdivisions of the icosahedron: 5 makes 20 480 faces, about 2 degrees each.</summary>
    public const int Detail = 5;

    /// <summary>The globe: every face flat with its own colour, land raised above the sea.</summary>
    public static Mesh Globe(PlanetTerrain terrain, int detail = Detail)
    {
        var (points, faces) = Icosphere(detail);
        var heights = new float[points.Count];
        var surface = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            heights[i] = terrain.Height(points[i]);
            surface[i] = points[i] * Radius * (1f + PlanetTerrain.Lift(heights[i]));
        }
        var jitter = new PlanetNoise(11);
        var b = new MeshBuilder();
        foreach (var (i0, i1, i2) in faces)
        {
            var a = surface[i0]; var c1 = surface[i1]; var c2 = surface[i2];
            var normal = Vector3.Normalize(Vector3.Cross(c1 - a, c2 - a));
            var centre = (points[i0] + points[i1] + points[i2]) / 3f;
            float h = (heights[i0] + heights[i1] + heights[i2]) / 3f;
            // A face is land only when it rises: sea faces stay flat on the sea's sphere.
            bool sea = h <= PlanetTerrain.SeaLevel || MathF.Max(heights[i0], MathF.Max(heights[i1], heights[i2])) <= PlanetTerrain.SeaLevel;
            var colour = terrain.Colour(centre, sea ? MathF.Min(h, -0.001f) : MathF.Max(h, 0.001f));
            colour = ArtShapes.Shade(colour, 0.94f + jitter.Value(centre * 40f) * 0.12f);
            int v0 = b.AddVertex(a, normal, Vector2.Zero, colour);
            int v1 = b.AddVertex(c1, normal, Vector2.Zero, colour);
            int v2 = b.AddVertex(c2, normal, Vector2.Zero, colour);
            b.AddTriangle(v0, v1, v2);
        }
        return b.ToMesh("Planet");
    }

    /// <summary>Clusters of low-poly puffs floating just above the land, merged into one mesh.</summary>
    public static Mesh Clouds(int count = 28, int seed = 3)
    {
        var rng = new Random(seed);
        var puff = Ball(1);
        var b = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            // Clouds gather in the temperate bands and thin out towards the poles.
            float lat = (float)(rng.NextDouble() * 2 - 1);
            lat = MathF.Sign(lat) * MathF.Pow(MathF.Abs(lat), 0.8f) * 68f;
            float lon = (float)(rng.NextDouble() * 360 - 180);
            var dir = GlobeDirection.From(lat, lon);
            var turn = GlobeDirection.Standing(dir) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
            int puffs = 3 + rng.Next(4);
            float size = 0.15f + (float)rng.NextDouble() * 0.12f;
            for (int p = 0; p < puffs; p++)
            {
                float along = (p - (puffs - 1) / 2f) * size * 1.15f;
                float s = size * (1f - MathF.Abs(along) * 0.6f) * (0.8f + (float)rng.NextDouble() * 0.4f);
                var local = new Vector3(along, 0, ((float)rng.NextDouble() - 0.5f) * size);
                var at = dir * Radius * 1.052f + Vector3.Transform(local, turn);
                var m = Matrix4x4.CreateScale(s * 1.25f, s * 0.5f, s) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
                b.Append(puff, m, new Color(1f, 1f, 1f));
            }
        }
        return b.ToMesh("Clouds");
    }

    /// <summary>
    /// A flat ring facing −z, from <paramref name="inner"/> to <paramref name="outer"/>, whose colour
    /// fades from <paramref name="innerColour"/> to <paramref name="outerColour"/>: the glow of the air.
    /// </summary>
    public static Mesh Halo(float inner, float outer, Color innerColour, Color outerColour, int segments = 96)
    {
        var b = new MeshBuilder();
        const int bands = 4;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0); var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            for (int band = 0; band < bands; band++)
            {
                float t0 = band / (float)bands, t1 = (band + 1) / (float)bands;
                float r0 = inner + (outer - inner) * t0, r1 = inner + (outer - inner) * t1;
                // The glow falls off faster than linearly, as air thins.
                var c0 = Color.Lerp(innerColour, outerColour, MathF.Sqrt(t0));
                var c1 = Color.Lerp(innerColour, outerColour, MathF.Sqrt(t1));
                var n = -Vector3.UnitZ;
                int v0 = b.AddVertex(d0 * r0, n, Vector2.Zero, c0);
                int v1 = b.AddVertex(d1 * r0, n, Vector2.Zero, c0);
                int v2 = b.AddVertex(d1 * r1, n, Vector2.Zero, c1);
                int v3 = b.AddVertex(d0 * r1, n, Vector2.Zero, c1);
                b.AddTriangle(v0, v1, v2);
                b.AddTriangle(v0, v2, v3);
            }
        }
        return b.ToMesh("Halo");
    }

    /// <summary>
    /// Small bright quads on a far sphere around the scene, each facing its centre: the camera never
    /// leaves the sphere, so only that side of them is ever seen.
    /// </summary>
    public static Mesh Stars(int count = 1400, float distance = 120f, int seed = 5)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            if (float.IsNaN(d.X)) continue;
            float size = 0.07f + (float)Math.Pow(rng.NextDouble(), 6) * 0.2f;
            float warm = (float)rng.NextDouble();
            float bright = 0.45f + (float)rng.NextDouble() * 0.55f;
            var colour = new Color(bright * (0.85f + warm * 0.15f), bright * 0.9f, bright * (1f - warm * 0.15f));
            var centre = d * distance;
            var side = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)) * size;
            var up = Vector3.Normalize(Vector3.Cross(side, d)) * size;
            b.AddQuad(centre - side - up, centre + side - up, centre + side + up, centre - side + up, -d, colour);
        }
        return b.ToMesh("Stars");
    }

    /// <summary>A faceted unit ball (radius 1) with flat faces.</summary>
    public static Mesh Ball(int detail)
    {
        var (points, faces) = Icosphere(detail);
        var b = new MeshBuilder();
        foreach (var (i0, i1, i2) in faces)
        {
            var n = Vector3.Normalize(Vector3.Cross(points[i1] - points[i0], points[i2] - points[i0]));
            int v0 = b.AddVertex(points[i0], n, Vector2.Zero, Color.white);
            int v1 = b.AddVertex(points[i1], n, Vector2.Zero, Color.white);
            int v2 = b.AddVertex(points[i2], n, Vector2.Zero, Color.white);
            b.AddTriangle(v0, v1, v2);
        }
        return b.ToMesh("Ball");
    }

    /// <summary>Unit directions of a subdivided icosahedron and its faces, wound outwards.</summary>
    public static (List<Vector3> points, List<(int, int, int)> faces) Icosphere(int detail)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < detail; level++)
        {
            var midpoints = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (midpoints.TryGetValue(key, out int m)) return m;
                points.Add(Vector3.Normalize((points[a] + points[b]) / 2f));
                midpoints[key] = points.Count - 1;
                return points.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        // The table above winds one way; make every face point out whatever the convention.
        for (int i = 0; i < faces.Count; i++)
        {
            var (a, b, c) = faces[i];
            var n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            if (Vector3.Dot(n, points[a] + points[b] + points[c]) < 0) faces[i] = (a, c, b);
        }
        return (points, faces);
    }
}
