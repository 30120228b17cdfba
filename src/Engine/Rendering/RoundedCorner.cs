namespace Glintwhistle.Engine;

/// <summary>
/// The top-left corner of a rounded rectangle as a small white picture whose alpha is how much of
/// each texel the shape covers, so its curved edge is smooth. The other corners are the same
/// picture mirrored. A filled corner is a quarter disc; an outline corner a quarter ring of the
/// given thickness inside the disc. The picture has a border of one texel on every side, worked
/// out by the same rule, so smooth sampling at its edges reads what lies beyond: nothing on the
/// outside, the rectangle's straight edge on the inside.
/// </summary>
public static class RoundedCorner
{
    /// <summary>Texels along each side of the picture for a corner of <paramref name="radius"/> texels.</summary>
    public static int Size(int radius) => radius + 2;

    /// <summary>
    /// Fills <paramref name="rgba"/> (<see cref="Size"/> squared texels, four bytes each) with the
    /// corner; <paramref name="thickness"/> 0 fills the quarter disc, more draws a ring that wide.
    /// </summary>
    public static void Fill(Span<byte> rgba, int radius, float thickness)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "a corner needs a radius of at least one texel");
        int size = Size(radius);
        if (rgba.Length < size * size * 4) throw new ArgumentException($"a corner of radius {radius} needs {size * size * 4} bytes", nameof(rgba));
        // The arc's centre sits on the inner corner of the piece, one border texel in.
        float centre = radius + 1;
        float inner = radius - thickness;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Past the centre the distance runs straight to the edge: the rectangle's sides.
                float dx = MathF.Max(centre - (x + 0.5f), 0f), dy = MathF.Max(centre - (y + 0.5f), 0f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Coverage(radius, d);
                if (thickness > 0f && inner > 0f) cover -= Coverage(inner, d);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(Math.Clamp(cover, 0f, 1f) * 255f);
            }
    }

    // How much of a texel whose centre lies d from the arc's centre falls inside radius r.
    static float Coverage(float r, float d) => Math.Clamp(r - d + 0.5f, 0f, 1f);
}
