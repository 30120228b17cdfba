using Glintwhistle.Engine;

namespace Glintwhistle.Game.Art;

/// <summary>City pictures drawn in code: striped flags and a dusk sky over a skyline.</summary>
public static class CityArt
{
    public const int FlagWidth = 48, FlagHeight = 32;
    public const int BackdropWidth = 160, BackdropHeight = 90;

    /// <summary>Equal stripes of the given colours, top to bottom or left to right, with a thin dark border.</summary>
    public static Texture2D Flag(IReadOnlyList<Color> stripes, bool vertical, string name)
    {
        var tex = new Texture2D(FlagWidth, FlagHeight, name + " flag");
        int span = vertical ? FlagWidth : FlagHeight;
        for (int y = 0; y < FlagHeight; y++)
            for (int x = 0; x < FlagWidth; x++)
            {
                int along = vertical ? x : y;
                var c = stripes[Math.Min(stripes.Count - 1, along * stripes.Count / span)];
                bool edge = x == 0 || y == 0 || x == FlagWidth - 1 || y == FlagHeight - 1;
                tex.SetPixel(x, y, edge ? Color.Lerp(c, Color.black, 0.5f) : c);
            }
        tex.Apply();
        return tex;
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
