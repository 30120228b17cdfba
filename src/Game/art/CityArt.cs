using Glintwhistle.Engine;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Art;

/// <summary>City pictures drawn in code: flags from their vector description and a dusk sky over a skyline.</summary>
public static class CityArt
{
    public const int FlagWidth = 96, FlagHeight = 64;
    public const int BackdropWidth = 160, BackdropHeight = 90;

    /// <summary>
    /// Equal stripes of the given colours, top to bottom or left to right, the shapes drawn over
    /// them in order, with a thin dark border. Each pixel is the average of four samples so the
    /// discs, diamonds and stars keep smooth edges at the plates' size.
    /// </summary>
    public static Texture2D Flag(IReadOnlyList<Color> stripes, bool vertical, IReadOnlyList<FlagShape> shapes, string name)
    {
        var tex = new Texture2D(FlagWidth, FlagHeight, name + " flag");
        for (int y = 0; y < FlagHeight; y++)
            for (int x = 0; x < FlagWidth; x++)
            {
                float r = 0, g = 0, b = 0;
                for (int s = 0; s < 4; s++)
                {
                    var c = FlagAt((x + 0.25f + 0.5f * (s % 2)) / FlagWidth, (y + 0.25f + 0.5f * (s / 2)) / FlagHeight, stripes, vertical, shapes);
                    r += c.r; g += c.g; b += c.b;
                }
                var mean = new Color(r / 4f, g / 4f, b / 4f);
                bool edge = x == 0 || y == 0 || x == FlagWidth - 1 || y == FlagHeight - 1;
                tex.SetPixel(x, y, edge ? Color.Lerp(mean, Color.black, 0.5f) : mean);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The flag's colour at (u, v): u from the hoist, v from the top, both 0 to 1.</summary>
    public static Color FlagAt(float u, float v, IReadOnlyList<Color> stripes, bool vertical, IReadOnlyList<FlagShape> shapes)
    {
        float along = vertical ? u : v;
        var colour = stripes[Math.Clamp((int)(along * stripes.Count), 0, stripes.Count - 1)];
        const float aspect = (float)FlagWidth / FlagHeight;
        foreach (var s in shapes)
        {
            float x0 = s.at[0], y0 = s.at[1], w = s.size[0], h = s.size[1];
            bool inside = s.kind switch
            {
                "rect" => u >= x0 && u < x0 + w && v >= y0 && v < y0 + h,
                "diamond" => MathF.Abs(u - (x0 + w / 2f)) / (w / 2f) + MathF.Abs(v - (y0 + h / 2f)) / (h / 2f) <= 1f,
                "disc" => Sq((u - x0) / w) + Sq((v - y0) / h) <= 1f,
                "star" => InStar((u - x0) * aspect, v - y0, h),
                "stars" => InStars(u, v, s, aspect),
                _ => false,
            };
            if (inside) colour = s.colour;
        }
        return colour;
    }

    static float Sq(float f) => f * f;

    static bool InStars(float u, float v, FlagShape s, float aspect)
    {
        int cols = s.count[0], rows = s.count[1];
        float cw = s.size[0] / cols, rh = s.size[1] / rows;
        int row = (int)MathF.Floor((v - s.at[1]) / rh);
        if (row < 0 || row >= rows) return false;
        float shift = s.staggered && row % 2 == 1 ? cw / 2f : 0f;
        int col = (int)MathF.Floor((u - s.at[0] - shift) / cw);
        if (col < 0 || col >= cols || (s.staggered && row % 2 == 1 && col == cols - 1)) return false;
        float cx = s.at[0] + shift + (col + 0.5f) * cw, cy = s.at[1] + (row + 0.5f) * rh;
        return InStar((u - cx) * aspect, v - cy, MathF.Min(cw * aspect, rh) * 0.45f);
    }

    /// <summary>Whether (x, y) from a five-pointed star's centre, point up, lies inside it of outer radius <paramref name="radius"/>.</summary>
    static bool InStar(float x, float y, float radius)
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > radius) return false;
        if (d < radius * 0.382f) return true;
        // The angle from the upward point, folded so 1 is on a point's line and 0 halfway to the next.
        float a = MathF.Atan2(x, -y);
        float sector = MathF.Tau / 5f;
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        float inner = radius * 0.382f;
        return d <= 1f / ((1f - t) / inner + t / radius);
    }

    /// <summary>
    /// A sky blended through the given colours from the top, with a row of towers whose heights
    /// come from the city's name, so every city gets its own stable skyline.
    /// </summary>
    public static Texture2D Backdrop(IReadOnlyList<Color> sky, Color skyline, string name)
    {
        var tex = new Texture2D(BackdropWidth, BackdropHeight, name + " background");
        var heights = Skyline(name);
        for (int y = 0; y < BackdropHeight; y++)
        {
            float t = y / (float)(BackdropHeight - 1) * (sky.Count - 1);
            int i = Math.Min(sky.Count - 1, (int)t);
            var c = sky.Count == 1 ? sky[0] : Color.Lerp(sky[i], sky[Math.Min(sky.Count - 1, i + 1)], t - i);
            for (int x = 0; x < BackdropWidth; x++)
                tex.SetPixel(x, y, BackdropHeight - y <= heights[x] ? Lit(skyline, x, y) : c);
        }
        tex.Apply();
        return tex;
    }

    static Color Lit(Color building, int x, int y) => (x % 4 == 1 && y % 5 == 2) ? Color.Lerp(building, new Color(1f, 0.9f, 0.55f), 0.7f) : building;

    static int[] Skyline(string name)
    {
        uint seed = 2166136261;
        foreach (char ch in name) seed = (seed ^ ch) * 16777619;
        var heights = new int[BackdropWidth];
        int x = 0;
        while (x < BackdropWidth)
        {
            seed = seed * 1664525 + 1013904223;
            int width = 6 + (int)(seed >> 28);
            int height = 12 + (int)((seed >> 8) % 34);
            for (int i = 0; i < width && x < BackdropWidth; i++, x++) heights[x] = height;
        }
        return heights;
    }
}
