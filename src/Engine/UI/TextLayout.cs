using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Measuring text with the installed font metrics, with greedy wrapping at the <see cref="LineBreaks"/>; sizes in the caller's units.</summary>
public static class TextLayout
{
    public static Vector2 Measure(string text, float fontSize, bool wrap, float maxWidth)
    {
        if (!wrap) return FontMetrics.Measure(text, fontSize);
        float width = 0f, height = 0f;
        foreach (var line in Lines(text, fontSize, maxWidth))
        {
            var size = FontMetrics.Measure(line, fontSize);
            width = MathF.Max(width, size.X);
            height += size.Y;
        }
        return new Vector2(width, height);
    }

    /// <summary>The lines <paramref name="text"/> wraps into at <paramref name="maxWidth"/>: each paragraph filled greedily, a break taken only at a <see cref="LineBreaks"/> point.</summary>
    public static List<string> Lines(string text, float fontSize, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (FontMetrics.Measure(paragraph, fontSize).X <= maxWidth) { lines.Add(paragraph); continue; }
            int lineStart = 0, lastBreak = -1, lastNext = 0, i = 0, end = paragraph.Length;
            while (i < end)
            {
                int unitEnd = LineBreaks.NextBreak(paragraph, i, end, out int next);
                if (FontMetrics.Measure(paragraph[lineStart..unitEnd], fontSize).X > maxWidth && lastBreak > lineStart)
                {
                    lines.Add(paragraph[lineStart..lastBreak]);
                    lineStart = lastNext;
                    lastBreak = -1;
                    continue;
                }
                lastBreak = unitEnd;
                lastNext = next;
                i = next;
            }
            if (lineStart < end) lines.Add(paragraph[lineStart..end]);
        }
        return lines;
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
