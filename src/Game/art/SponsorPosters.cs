using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The pictures of the sponsor breaks: one of our cars in its own colours in front of a city
/// skyline at dusk, painted in code once per car and city and shared. Each is a wide picture
/// (8:5) cut from a square painting.
/// </summary>
public static class SponsorPosters
{
    public const int Size = 512;
    /// <summary>The picture's height as a share of its width.</summary>
    public const float Aspect = 0.625f;

    // Made once per kind and never changed after, so games side by side share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Color, Color, int), Sprite> made = new();

    /// <summary>A car painted <paramref name="body"/> with <paramref name="stripe"/> in front of skyline number <paramref name="city"/>.</summary>
    public static Sprite Poster(Color body, Color stripe, int city)
    {
        var key = (body, stripe, city);
        if (made.TryGetValue(key, out var sprite)) return sprite;
        sprite = Paint(body, stripe, city);
        sprite = made.GetOrAdd(key, sprite);
        return sprite;
    }

    /// <summary>Paints a new picture, without looking in or adding to the shared ones.</summary>
    public static Sprite Paint(Color body, Color stripe, int city)
    {
        // The city number reaches the image only through the skyline's seed; sky and road are the
        // same for all cities.
        var p = new IconPainter(Size, $"sponsor poster {city}");
        PaintSky(p);
        PaintSkyline(p, city);
        PaintRoad(p);
        PaintCar(p, body, stripe);
        // Keeps 512 × 320 pixels of the square, so anything painted below y 0.625 is outside the
        // sprite.
        return new Sprite(p.Finish(), new Rect(0, 0, Size, Size * Aspect), name: $"sponsor poster {city}");
    }

    // Painter space is 0..1 with y down; the picture uses y from 0 to Aspect.
    const float H = Aspect;

    /// <summary>
    /// Ten flat bands blend from top to low, with t going from 0 at the first to 1 at the last.
    /// They end at 0.62 of H, just above the road's edge at 0.64.
    /// </summary>
    static void PaintSky(IconPainter p)
    {
        var top = new Color(0.17f, 0.19f, 0.42f);
        var low = new Color(0.99f, 0.60f, 0.38f);
        const int bands = 10;
        for (int i = 0; i < bands; i++)
        {
            float t = i / (bands - 1f);
            float y0 = H * 0.62f * i / bands, y1 = H * 0.62f * (i + 1) / bands;
            var c = new Color(top.r + (low.r - top.r) * t, top.g + (low.g - top.g) * t, top.b + (low.b - top.b) * t);
            // Box takes a centre and half sizes; the extra 0.004 makes neighbouring bands overlap,
            // so no seam shows between them.
            p.Box(new Vector2(0.5f, (y0 + y1) / 2f), new Vector2(0.5f, (y1 - y0) / 2f + 0.004f), 0f, c);
        }
        p.Circle(new Vector2(0.74f, H * 0.42f), 0.09f, new Color(1f, 0.86f, 0.45f));
        // The halo has the sun's colour at a quarter opacity, so painting it over the disc leaves
        // the disc's colour alone.
        p.Circle(new Vector2(0.74f, H * 0.42f), 0.13f, new Color(1f, 0.86f, 0.45f, 0.25f));
    }

    static void PaintSkyline(IconPainter p, int city)
    {
        // A seed fixed by the city gives the same skyline on each painting. Both rows and the
        // windows draw from this one sequence, so adding or removing a draw changes everything
        // painted after it.
        var random = new Random(9173 + city * 31);
        var far = new Color(0.36f, 0.26f, 0.46f);
        var near = new Color(0.20f, 0.17f, 0.33f);
        var window = new Color(1f, 0.83f, 0.46f, 0.85f);
        float ground = H * 0.64f;
        for (float x = 0.02f; x < 1f; x += 0.05f + (float)random.NextDouble() * 0.04f)
        {
            float w = 0.035f + (float)random.NextDouble() * 0.03f, h = 0.08f + (float)random.NextDouble() * 0.16f;
            p.Box(new Vector2(x, ground - h / 2f), new Vector2(w / 2f, h / 2f), 0f, far);
        }
        // The near row comes second to stand in front, with wider towers and larger steps that
        // leave the far row visible between them.
        for (float x = 0.05f; x < 1f; x += 0.09f + (float)random.NextDouble() * 0.05f)
        {
            float w = 0.05f + (float)random.NextDouble() * 0.04f, h = 0.10f + (float)random.NextDouble() * 0.14f;
            p.Box(new Vector2(x, ground - h / 2f), new Vector2(w / 2f, h / 2f), 0.004f, near);
            // Window rows start 0.02 below the roof and stop 0.02 above the ground: a tower 0.12
            // high gets three, at 0.02, 0.05 and 0.08 from its top. About 45% of the places are
            // lit.
            for (float wy = ground - h + 0.02f; wy < ground - 0.02f; wy += 0.03f)
                for (float wx = x - w / 2f + 0.012f; wx < x + w / 2f - 0.008f; wx += 0.016f)
                    if (random.NextDouble() < 0.45) p.Box(new Vector2(wx, wy), new Vector2(0.004f, 0.006f), 0f, window);
        }
    }

    static void PaintRoad(IconPainter p)
    {
        float top = H * 0.64f;
        p.Box(new Vector2(0.5f, (top + H) / 2f), new Vector2(0.5f, (H - top) / 2f + 0.004f), 0f, new Color(0.18f, 0.19f, 0.24f));
        p.Box(new Vector2(0.5f, top + 0.006f), new Vector2(0.5f, 0.006f), 0f, new Color(0.55f, 0.56f, 0.62f));
        for (float x = 0.04f; x < 1f; x += 0.14f)
            p.Box(new Vector2(x, H * 0.93f), new Vector2(0.035f, 0.005f), 0.003f, new Color(0.92f, 0.92f, 0.86f));
    }

    static void PaintCar(IconPainter p, Color body, Color stripe)
    {
        // The car's heights are subtracted from this line, as y grows downwards. At 0.86 of H it
        // keeps the wheels above the lane dashes at 0.93.
        float ground = H * 0.86f;
        var dark = new Color(body.r * 0.62f, body.g * 0.62f, body.b * 0.62f);
        p.Box(new Vector2(0.5f, ground + 0.004f), new Vector2(0.30f, 0.012f), 0.012f, new Color(0f, 0f, 0f, 0.35f));
        // The outline runs from the rear bumper over the roof to the nose, so the car faces right;
        // the lamps below follow that.
        Vector2[] shell =
        [
            new(0.22f, ground - 0.035f), new(0.23f, ground - 0.085f), new(0.33f, ground - 0.105f), new(0.41f, ground - 0.175f),
            new(0.60f, ground - 0.178f), new(0.69f, ground - 0.11f), new(0.78f, ground - 0.095f), new(0.79f, ground - 0.035f),
        ];
        p.Polygon(shell, body);
        p.Box(new Vector2(0.505f, ground - 0.045f), new Vector2(0.285f, 0.012f), 0.006f, dark);
        p.Box(new Vector2(0.50f, ground - 0.085f), new Vector2(0.27f, 0.007f), 0.004f, stripe);
        var glass = new Color(0.72f, 0.86f, 0.97f);
        // The two panes leave a gap from x 0.495 to 0.51, where the body colour shows as the door
        // pillar.
        p.Polygon([new(0.37f, ground - 0.11f), new(0.425f, ground - 0.162f), new(0.495f, ground - 0.162f), new(0.495f, ground - 0.11f)], glass);
        p.Polygon([new(0.51f, ground - 0.11f), new(0.51f, ground - 0.162f), new(0.59f, ground - 0.162f), new(0.64f, ground - 0.11f)], glass);
        p.Box(new Vector2(0.77f, ground - 0.075f), new Vector2(0.012f, 0.008f), 0.004f, new Color(1f, 0.95f, 0.7f));
        p.Box(new Vector2(0.228f, ground - 0.072f), new Vector2(0.008f, 0.008f), 0.004f, new Color(0.95f, 0.2f, 0.2f));
        // Wheels go on last to cover the body's lower edge, each as tyre, rim and hub from the
        // largest circle to the smallest.
        foreach (float x in new[] { 0.33f, 0.67f })
        {
            p.Circle(new Vector2(x, ground - 0.03f), 0.052f, new Color(0.09f, 0.09f, 0.11f));
            p.Circle(new Vector2(x, ground - 0.03f), 0.026f, new Color(0.72f, 0.74f, 0.78f));
            p.Circle(new Vector2(x, ground - 0.03f), 0.01f, new Color(0.35f, 0.36f, 0.40f));
        }
    }
}
