using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The game's icon, drawn in code at any size: a white coupé on a blue tile with a gold glint over
/// it. The window, the desktop entry, the Windows program and the macOS bundle all show this one
/// picture. Each pixel is sampled 4×4 times, so the small sizes keep smooth edges.
/// </summary>
public static class GameIcon
{
    static readonly Vector4 Clear = new(0, 0, 0, 0);
    static readonly Vector4 TileTop = Rgb(0x2A, 0x8C, 0xE8), TileBottom = Rgb(0x0E, 0x2A, 0x5E);
    static readonly Vector4 Body = Rgb(0xF7, 0xF9, 0xFC), Glass = Rgb(0x5C, 0xB4, 0xF2);
    static readonly Vector4 Tyre = Rgb(0x16, 0x1B, 0x26), Hub = Rgb(0xB8, 0xC2, 0xD0), Glint = Rgb(0xFF, 0xC8, 0x3A);

    /// <summary>The picture as RGBA bytes, row by row from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        const int samples = 4;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var c = ColourAt(new Vector2((x + (sx + 0.5f) / samples) / size, (y + (sy + 0.5f) / samples) / size));
                        // premultiplied, so the edges of the tile blend with what is behind it
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= samples * samples;
                int at = (y * size + x) * 4;
                float a = sum.W;
                pixels[at + 0] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[at + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[at + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[at + 3] = ToByte(a);
            }
        return pixels;
    }

    /// <summary>The colour at a point of the unit square, y down.</summary>
    static Vector4 ColourAt(Vector2 p)
    {
        if (RoundBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.46f, 0.46f), 0.2f) > 0) return Clear;
        var colour = Vector4.Lerp(TileTop, TileBottom, Math.Clamp((p.Y - 0.04f) / 0.92f, 0, 1));
        // the road's glow under the car
        if (Ellipse(p, new Vector2(0.5f, 0.76f), new Vector2(0.40f, 0.05f)) < 0) colour = Vector4.Lerp(colour, TileTop, 0.55f);
        // cabin, then the body over its lower half, then the windows
        if (RoundBox(p, new Vector2(0.47f, 0.46f), new Vector2(0.19f, 0.11f), 0.09f) < 0) colour = Body;
        if (RoundBox(p, new Vector2(0.5f, 0.60f), new Vector2(0.36f, 0.085f), 0.06f) < 0) colour = Body;
        if (RoundBox(p, new Vector2(0.40f, 0.465f), new Vector2(0.085f, 0.055f), 0.035f) < 0
            || RoundBox(p, new Vector2(0.575f, 0.465f), new Vector2(0.065f, 0.055f), 0.035f) < 0) colour = Glass;
        foreach (float wx in new[] { 0.31f, 0.69f })
        {
            float d = Vector2.Distance(p, new Vector2(wx, 0.685f));
            if (d < 0.105f) colour = Tyre;
            if (d < 0.04f) colour = Hub;
        }
        // the glint: a four-pointed star
        var g = p - new Vector2(0.76f, 0.22f);
        float star = MathF.Pow(MathF.Abs(g.X) / 0.13f, 0.5f) + MathF.Pow(MathF.Abs(g.Y) / 0.13f, 0.5f);
        if (star < 1f) colour = Glint;
        return colour;
    }

    static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return q.Length() - 1;
    }

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
