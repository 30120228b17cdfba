using Glintwhistle.Game.Language;
using System.Globalization;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The countdown over a busy point, in the game's one short form of time ("7.4 s" up to a minute,
/// then "2 min 5 s"), to the tenth of a second: the label's text then changes ten times a second,
/// and each text is made once per language and number format and kept, so a running city writes
/// its countdowns without making strings.
/// </summary>
public static class CountdownTexts
{
    const int MinuteKeys = 601;
    // Made once per text and never changed after, so games side by side (in other languages too) share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string pattern, string separator, int key), string> made = new();

    /// <summary>What is shown for <paramref name="remaining"/> seconds: tenths up to a minute, whole seconds beyond.</summary>
    public static int Key(float remaining)
    {
        if (!(remaining > 0f)) return 0;
        if (remaining <= 60f) return Math.Min(MinuteKeys - 1, (int)(remaining * 10f));
        return MinuteKeys + (int)Math.Min(remaining, int.MaxValue / 2f);
    }

    /// <summary>The text of a <see cref="Key"/> in <paramref name="words"/>.</summary>
    public static string Text(Words words, int key)
    {
        bool seconds = key < MinuteKeys;
        var pattern = words.Get(seconds ? "time_s" : "time_min_s");
        var separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (made.TryGetValue((pattern, separator, key), out var text)) return text;
        if (seconds) text = string.Format(CultureInfo.InvariantCulture, pattern, (key / 10f).ToString("0.0", CultureInfo.CurrentCulture));
        else
        {
            int whole = key - MinuteKeys;
            text = string.Format(CultureInfo.InvariantCulture, pattern, whole / 60, whole % 60);
        }
        text = made.GetOrAdd((pattern, separator, key), text);
        return text;
    }
}
