using System.Globalization;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The countdown over a busy point, in the sales point's format ("7s 400ms" up to a minute, then
/// "2m 5s"), to the tenth of a second: the label's text then changes ten times a second, and each
/// text is made once and kept, so a running city writes its countdowns without making strings.
/// </summary>
public static class CountdownTexts
{
    const int MinuteKeys = 601;
    static readonly string?[] underAMinute = new string?[MinuteKeys];
    // Made once per kind and never changed after, so games side by side share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> longer = new();

    /// <summary>What is shown for <paramref name="remaining"/> seconds: tenths up to a minute, whole seconds beyond.</summary>
    public static int Key(float remaining)
    {
        if (!(remaining > 0f)) return 0;
        if (remaining <= 60f) return Math.Min(MinuteKeys - 1, (int)(remaining * 10f));
        return MinuteKeys + (int)Math.Min(remaining, int.MaxValue / 2f);
    }

    /// <summary>The text of a <see cref="Key"/>.</summary>
    public static string Text(int key)
    {
        if (key < MinuteKeys)
            return underAMinute[key] ??= string.Create(CultureInfo.InvariantCulture, $"{key / 10}s {key % 10 * 100}ms");
        if (longer.TryGetValue(key, out var text)) return text;
        int seconds = key - MinuteKeys;
        text = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}m {seconds % 60}s");
        text = longer.GetOrAdd(key, text);
        return text;
    }
}
