using Glintwhistle.Engine;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// The contrast of each drawn label with what is drawn under it, from the frame's UI draw list:
/// the plain panels under the label's middle are laid over each other with their alphas, and the
/// label's own colour over that, in the relative luminance of sRGB. A label with no solid panel
/// under it (a caption over the city itself) has no background to measure and is left out.
/// </summary>
public static class TextContrast
{
    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    static double Linear(float channel)
    {
        double v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a),
        top.g * top.a + under.g * (1 - top.a),
        top.b * top.a + under.b * (1 - top.a),
        top.a + under.a * (1 - top.a));

    /// <summary>Every label of the frame below <paramref name="minimum"/>: its text, its colour, what it stands on and the ratio.</summary>
    public static IEnumerable<string> Below(double minimum = 4.5)
    {
        var commands = GameLoop.Current.UiDrawList.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var text = commands[i];
            if (text.kind != UiDrawKind.Text || string.IsNullOrWhiteSpace(text.text) || text.color.a <= 0.05f) continue;
            var at = text.rect.center;
            var under = new Color(0, 0, 0, 0);
            for (int j = 0; j < i; j++)
            {
                var c = commands[j];
                if (c.kind != UiDrawKind.Rect || c.outline > 0f || c.fillAmount < 1f || c.color.a <= 0f || !c.rect.Contains(at)) continue;
                under = Over(c.color, under);
            }
            // Over the 3D scene rather than a panel: nothing of ours to measure against.
            if (under.a < 0.95f) continue;
            under = under with { a = 1f };
            var ink = Over(text.color, under) with { a = 1f };
            double ratio = Ratio(ink, under);
            if (ratio < minimum) yield return $"\"{text.text}\" {text.color} on {under}: {ratio:0.00}";
        }
    }
}
