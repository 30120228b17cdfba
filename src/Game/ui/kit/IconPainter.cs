using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// Paints antialiased shapes into a square texture in a 0..1 space (y down, like the pixels).
/// Each shape is a distance function: a pixel takes the shape's colour by how much of it the
/// shape covers, so edges stay smooth at any icon size.
/// </summary>
public sealed class IconPainter
{
    readonly Texture2D texture;
    readonly float px;

    public IconPainter(int size, string name)
    {
        texture = new Texture2D(size, size, name);
        px = 1f / size;
    }

    public Texture2D Finish()
    {
        texture.Apply();
        return texture;
    }

    public IconPainter Shape(Func<Vector2, float> distance, Color color) => Shape(distance, color, Vector2.Zero, Vector2.One);

    /// <summary>A shape that lies inside [<paramref name="min"/>, <paramref name="max"/>]: only the pixels there are looked at.</summary>
    IconPainter Shape(Func<Vector2, float> distance, Color color, Vector2 min, Vector2 max)
    {
        int n = texture.width;
        // One pixel of margin keeps the antialiased edge.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * n) - 1), x1 = Math.Min(n, (int)MathF.Ceiling(max.X * n) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * n) - 1), y1 = Math.Min(n, (int)MathF.Ceiling(max.Y * n) + 1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
                float cover = Mathf.Clamp01(0.5f - distance(p) / px);
                if (cover <= 0f) continue;
                Blend(x, y, color with { a = color.a * cover });
            }
        return this;
    }

    public IconPainter Circle(Vector2 c, float r, Color color) => Shape(p => Vector2.Distance(p, c) - r, color, c - new Vector2(r), c + new Vector2(r));

    public IconPainter Ring(Vector2 c, float r, float width, Color color)
    {
        var reach = new Vector2(r + width / 2f);
        return Shape(p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2f, color, c - reach, c + reach);
    }

    public IconPainter Box(Vector2 centre, Vector2 half, float radius, Color color)
        => Shape(p => BoxDistance(p - centre, half, radius), color, centre - half, centre + half);

    /// <summary>A stroke between two points with round ends.</summary>
    public IconPainter Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var reach = new Vector2(width / 2f);
        return Shape(p => SegmentDistance(p, a, b) - width / 2f, color, Vector2.Min(a, b) - reach, Vector2.Max(a, b) + reach);
    }

    /// <summary>A filled convex or concave polygon (even-odd rule).</summary>
    public IconPainter Polygon(Vector2[] points, Color color)
        => Shape(p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                d = MathF.Min(d, SegmentDistance(p, points[i], points[j]));
                if ((points[i].Y > p.Y) != (points[j].Y > p.Y)
                    && p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        }, color, points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));

    static float BoxDistance(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() == 0f ? 0f : Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    void Blend(int x, int y, Color src)
    {
        var dst = texture.GetPixel(x, y);
        float a = src.a + dst.a * (1f - src.a);
        if (a <= 0f) return;
        texture.SetPixel(x, y, new Color(
            (src.r * src.a + dst.r * dst.a * (1f - src.a)) / a,
            (src.g * src.a + dst.g * dst.a * (1f - src.a)) / a,
            (src.b * src.a + dst.b * dst.a * (1f - src.a)) / a,
            a));
    }
}
