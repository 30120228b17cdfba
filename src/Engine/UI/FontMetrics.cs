using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Measures text for layout. The window backend installs the real font's metrics; headless runs use an estimate.</summary>
public interface IFontMetrics
{
    Vector2 Measure(string text, float fontSize);
}

public static class FontMetrics
{
    /// <summary>The running loop's metrics; an average-glyph estimate without a loop or a backend's font.</summary>
    public static IFontMetrics Current => GameLoop.CurrentOrNull?.FontMetrics ?? EstimatedFontMetrics.Instance;

    public static Vector2 Measure(string text, float fontSize) => Current.Measure(text, fontSize);
}

/// <summary>Text measured by an average glyph, for runs without a font of their own.</summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public static readonly EstimatedFontMetrics Instance = new();

    public Vector2 Measure(string text, float fontSize)
    {
        // Han, kana and Hangul are about as wide as they are tall; other letters about half.
        int lines = 1, narrow = 0, wide = 0;
        float longest = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; longest = MathF.Max(longest, Width(narrow, wide, fontSize)); narrow = wide = 0; }
            else if (ch >= 0x2E80 && ch <= 0xFFEF) wide++;
            else narrow++;
        }
        longest = MathF.Max(longest, Width(narrow, wide, fontSize));
        return new Vector2(longest, lines * fontSize * 1.2f);
    }

    static float Width(int narrow, int wide, float fontSize) => narrow * fontSize * 0.55f + wide * fontSize;
}
