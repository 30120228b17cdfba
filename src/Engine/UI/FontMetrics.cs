using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Measures text for layout. The window backend installs the real font's metrics; headless runs use an estimate.</summary>
public interface IFontMetrics
{
    Vector2 Measure(string text, float fontSize);
}

public static class FontMetrics
{
    /// <summary>The metrics in use; an average-glyph estimate until a backend installs its font.</summary>
    public static IFontMetrics Current { get; set; } = new EstimatedFontMetrics();

    public static Vector2 Measure(string text, float fontSize) => Current.Measure(text, fontSize);

    sealed class EstimatedFontMetrics : IFontMetrics
    {
        public Vector2 Measure(string text, float fontSize)
        {
            int lines = 1, longest = 0, run = 0;
            foreach (var ch in text)
            {
                if (ch == '\n') { lines++; longest = Math.Max(longest, run); run = 0; }
                else run++;
            }
            longest = Math.Max(longest, run);
            return new Vector2(longest * fontSize * 0.55f, lines * fontSize * 1.2f);
        }
    }
}
