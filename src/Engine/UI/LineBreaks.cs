namespace Glintwhistle.Engine;

/// <summary>
/// Where a wrapping text may start a new line: at a space (which the break swallows), and between
/// the characters of Chinese and Japanese, which write no spaces between words. No line starts
/// with closing punctuation or ends with an opening bracket. Korean puts spaces between words, so
/// Hangul breaks at spaces like Latin text. Measuring and drawing share this rule, so a text is
/// drawn on the lines it was measured on.
/// </summary>
public static class LineBreaks
{
    /// <summary>
    /// The end (exclusive) of the unit of <paramref name="text"/> that starts at <paramref name="from"/>
    /// and may not be split, looking no further than <paramref name="end"/>; <paramref name="next"/> is
    /// where the following unit starts (past the space, when the break is one).
    /// </summary>
    public static int NextBreak(string text, int from, int end, out int next)
    {
        for (int i = from; i < end; i++)
        {
            char c = text[i];
            if (c == ' ') { next = i + 1; return i; }
            if (i > from && BreaksBetween(text[i - 1], c)) { next = i; return i; }
        }
        next = end;
        return end;
    }

    static bool BreaksBetween(char before, char after)
        => (IsIdeographic(before) || IsIdeographic(after)) && !Closes(after) && !Opens(before);

    /// <summary>Chinese characters, kana, and the full-width forms and punctuation written with them.</summary>
    public static bool IsIdeographic(char c)
        => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFFEF';

    static bool Closes(char c) => "、。，．・：；？！）」』】〉》ー…％,.:;!?)%".Contains(c);

    static bool Opens(char c) => "（「『【〈《(".Contains(c);
}
