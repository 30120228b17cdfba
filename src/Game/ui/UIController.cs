using System.Globalization;
using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The city interface's root component, and the home of the money and time texts every dialog
/// shares. The suffix table is static so it outlives the scene that installed it.
/// </summary>
public sealed class UIController : Behaviour
{
    public static UIController? instance;

    /// <summary>The suffix table used by all formatting and parsing. Loaded from the data folder on first use if no scene installed one.</summary>
    public static CurrencyAmmounts CurrencyAmmounts
    {
        get => installed ??= CurrencyAmmounts.LoadDefault();
        set => installed = value ?? throw new ArgumentNullException(nameof(value));
    }
    static CurrencyAmmounts? installed;

    public CurrencyAmmounts? currencyAmmounts;

    protected override void Awake()
    {
        instance = this;
        if (currencyAmmounts != null) CurrencyAmmounts = currencyAmmounts;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Money as at most three significant figures and a magnitude suffix. The figures are chosen on
    /// the divided value before rounding, so 999 999 reads "1000K" rather than carrying into "M".
    /// </summary>
    public static string DoubleToString(double amount)
    {
        var suffixes = CurrencyAmmounts.amounts;
        double v = amount;
        int k = 0;
        // The bound keeps infinity from dividing forever; every finite double fits in the table.
        while (v >= 1000 && k < suffixes.Count - 1)
        {
            v /= 1000;
            k++;
        }
        return Shorten(v) + suffixes[k];
    }

    static string Shorten(double v)
    {
        if (v >= 100) return v.ToString("F0", CultureInfo.CurrentCulture);
        if (v >= 10)
        {
            var one = v.ToString("F1", CultureInfo.CurrentCulture);
            return one[^1] == '0' ? one[..^2] : one;
        }
        var two = v.ToString("F2", CultureInfo.CurrentCulture);
        if (two[^1] != '0') return two;
        two = two[..^1];
        return two[^1] == '0' ? two[..^2] : two;
    }

    /// <summary>
    /// Reads a designer amount such as "250", "1.5K" or "2AB". Returns -1 when the suffix is not in
    /// the table; throws <see cref="FormatException"/> when the number part is not a number.
    /// Always read with a point as the decimal separator: these texts are data, and a German
    /// machine must not read "2.5" as 25.
    /// </summary>
    public static double StringToDouble(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) throw new FormatException("an amount text is empty");
        if (char.IsDigit(text[^1])) return ParseNumber(text, text);

        int suffixLength = text.Length >= 2 && char.IsDigit(text[^2]) ? 1 : 2;
        if (text.Length <= suffixLength) throw new FormatException($"\"{text}\" has a suffix but no number");
        double number = ParseNumber(text[..^suffixLength], text);
        var suffix = text[^suffixLength..];

        int k = CurrencyAmmounts.amounts.FindIndex(s => string.Equals(s, suffix, StringComparison.Ordinal));
        if (k < 0) return -1;
        for (int i = 0; i < k; i++) number *= 1000;
        return number;
    }

    static double ParseNumber(string number, string whole)
    {
        if (double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        throw new FormatException($"\"{whole}\" is not an amount (\"{number}\" is not a number)");
    }

    /// <summary>A duration by its two largest units: "1d 2h", "3h 4m", "2m 5s", "3s 500ms", "3s" or "250ms".</summary>
    public static string FloatToTime(float t)
    {
        // Single precision on purpose: 7.45 s must read 450 ms, which double arithmetic turns into 449.
        int days = (int)MathF.Floor(t / 86400f);
        int hours = (int)MathF.Floor((t / 3600f) % 24f);
        int minutes = (int)MathF.Floor((t / 60f) % 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        int milliseconds = (int)((t * 1000f) % 1000f);
        var c = CultureInfo.CurrentCulture;
        if (days > 0) return string.Format(c, "{0}d {1}h", days, hours);
        if (hours > 0) return string.Format(c, "{0}h {1}m", hours, minutes);
        if (minutes > 0) return string.Format(c, "{0}m {1}s", minutes, seconds);
        // A whole number of seconds reads "3s": "3s 0ms" looks like a rounding slip.
        if (seconds > 0) return milliseconds == 0 ? string.Format(c, "{0}s", seconds) : string.Format(c, "{0}s {1}ms", seconds, milliseconds);
        return string.Format(c, "{0}ms", milliseconds);
    }

    /// <summary>Event countdowns: "2d 03h 04m" while days remain, then "03:04:05". A span already over reads as zero.</summary>
    public static string CountdownText(TimeSpan span)
    {
        span = NotNegative(span);
        if (span.Days > 0) return string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}h {2:00}m", span.Days, span.Hours, span.Minutes);
        return ClockText(span);
    }

    /// <summary>Always "hh:mm:ss" of the span's hours component; days are not shown.</summary>
    public static string ClockText(TimeSpan span)
    {
        span = NotNegative(span);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>The shop's free gold timer: "1h 2m 3s", "2m 3s" or "3s".</summary>
    public static string ShortCountdownText(TimeSpan span)
    {
        span = NotNegative(span);
        var c = CultureInfo.InvariantCulture;
        if (span.Hours != 0) return string.Format(c, "{0}h {1}m {2}s", span.Hours, span.Minutes, span.Seconds);
        if (span.Minutes != 0) return string.Format(c, "{0}m {1}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0}s", span.Seconds);
    }

    static TimeSpan NotNegative(TimeSpan span) => span < TimeSpan.Zero ? TimeSpan.Zero : span;
}
