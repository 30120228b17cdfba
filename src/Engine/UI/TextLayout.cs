using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Measuring text with the installed font metrics, with greedy word wrapping; sizes in the caller's units.</summary>
internal static class TextLayout
{
    public static Vector2 Measure(string text, float fontSize, bool wrap, float maxWidth)
    {
        if (!wrap) return FontMetrics.Measure(text, fontSize);
        float width = 0f, height = 0f;
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && FontMetrics.Measure(candidate, fontSize).X > maxWidth)
                {
                    Add(line);
                    line = word;
                }
                else line = candidate;
            }
            Add(line);
        }
        return new Vector2(width, height);

        void Add(string line)
        {
            var size = FontMetrics.Measure(line, fontSize);
            width = MathF.Max(width, size.X);
            height += size.Y;
        }
    }

    /// <summary>The largest whole font size in [min, max] at which the text fits the box; min when none does.</summary>
    public static int BestFit(string text, int min, int max, bool wrap, Vector2 box)
    {
        if (max < min) max = min;
        int lo = min, hi = max, best = min;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            var size = Measure(text, mid, wrap, box.X);
            if (size.X <= box.X + 0.01f && size.Y <= box.Y + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }
}
