using Glintwhistle.Engine;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>How colours read to a player: contrast of text on its ground, and the hue and strength of a colour.</summary>
static class Legibility
{
    /// <summary>Relative-luminance contrast of two sRGB colours, 1 (none) to 21 (black on white).</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>Hue in degrees (0 red, 120 green, 240 blue) and saturation 0..1 of the HSV model.</summary>
    public static (double hue, double saturation) HueAndSaturation(Color c)
    {
        double max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b)), d = max - min;
        double saturation = max <= 0 ? 0 : d / max;
        if (d <= 0) return (0, saturation);
        double hue = max == c.r ? 60 * (((c.g - c.b) / d) % 6) : max == c.g ? 60 * ((c.b - c.r) / d + 2) : 60 * ((c.r - c.g) / d + 4);
        return (hue < 0 ? hue + 360 : hue, saturation);
    }
}
