using System.Globalization;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The city interface's root component, and the home of the time texts every dialog shares; the
/// money texts are <see cref="MoneyText"/>'s, reachable here by their usual names.
/// </summary>
public sealed class UIController : SceneSingleton<UIController>
{
    /// <summary>The suffix table used by all money texts (kept by <see cref="MoneyText"/>).</summary>
    public static CurrencyAmmounts CurrencyAmmounts
    {
        get => MoneyText.Suffixes;
        set => MoneyText.Suffixes = value;
    }

    public CurrencyAmmounts? currencyAmmounts;

    protected override void Awake()
    {
        if (currencyAmmounts != null) CurrencyAmmounts = currencyAmmounts;
    }

    /// <summary>Money as text; see <see cref="MoneyText.Format"/>.</summary>
    public static string DoubleToString(double amount) => MoneyText.Format(amount);

    /// <summary>A designer amount read back; see <see cref="MoneyText.Parse"/>.</summary>
    public static double StringToDouble(string text) => MoneyText.Parse(text);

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
