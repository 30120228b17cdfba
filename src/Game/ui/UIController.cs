using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using System.Globalization;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The city interface's root component, and the home of the time texts every dialog shares; the
/// money texts are <see cref="MoneyText"/>'s, reachable here by their usual names.
/// </summary>
public sealed class UIController : SceneSingleton<UIController>
{
    /// <summary>A suffix table of this scene's own, installed for every money text of the game from now on.</summary>
    public CurrencyAmmounts? currencyAmmounts;

    protected override void Awake()
    {
        if (currencyAmmounts != null) this.Session.MoneyStyle.Suffixes = currencyAmmounts;
    }

    /// <summary>Money as text; see <see cref="MoneyText.Format"/>.</summary>
    public static string DoubleToString(double amount) => MoneyText.Format(amount);

    /// <summary>A designer amount read back; see <see cref="MoneyText.Parse"/>.</summary>
    public static double StringToDouble(string text) => MoneyText.Parse(text);

    /// <summary>
    /// A duration in the one short form the game writes times in, with the units of the language
    /// in use (<paramref name="words"/>): "7.4 s" (tenths, cut down, and hundredths below a tenth) under a minute, then its
    /// two largest units, "2 min 5 s", "3 h 4 min", "1 d 2 h".
    /// </summary>
    public static string FloatToTime(Words words, float t)
    {
        if (!(t > 0f)) t = 0f;
        if (t < 60f) return words.Format("time_s", SecondsNumber(t));
        // Single precision on purpose: 7.45 s must stay in its second, which double arithmetic moves.
        int days = (int)MathF.Floor(t / 86400f);
        int hours = (int)MathF.Floor((t / 3600f) % 24f);
        int minutes = (int)MathF.Floor((t / 60f) % 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        if (days > 0) return words.Format("time_d_h", days, hours);
        if (hours > 0) return words.Format("time_h_min", hours, minutes);
        return words.Format("time_min_s", minutes, seconds);
    }

    /// <summary>The number of seconds under a minute as <see cref="FloatToTime"/> writes it, in the player's number format: "7.4", "0.02".</summary>
    public static string SecondsNumber(float t)
    {
        var c = CultureInfo.CurrentCulture;
        if (t > 0f && t < 0.1f) return (MathF.Floor(t * 100f + 1e-3f) / 100f).ToString("0.00", c);
        return (MathF.Floor(t * 10f + 1e-3f) / 10f).ToString("0.0", c);
    }

    /// <summary>Event countdowns: "2 d 3 h 4 min" while days remain, then "03:04:05". A span already over reads as zero.</summary>
    public static string CountdownText(Words words, TimeSpan span)
    {
        span = NotNegative(span);
        if (span.Days > 0) return words.Format("time_d_h_min", span.Days, span.Hours, span.Minutes);
        return ClockText(span);
    }

    /// <summary>Always "hh:mm:ss" of the span's hours component; days are not shown.</summary>
    public static string ClockText(TimeSpan span)
    {
        span = NotNegative(span);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>The shop's free gold timer in the language's units: "1 h 2 min 3 s", "2 min 3 s" or "3 s".</summary>
    public static string ShortCountdownText(Words words, TimeSpan span)
    {
        span = NotNegative(span);
        if (span.Hours != 0) return words.Format("time_h_min_s", span.Hours, span.Minutes, span.Seconds);
        if (span.Minutes != 0) return words.Format("time_min_s", span.Minutes, span.Seconds);
        return words.Format("time_s", span.Seconds);
    }

    static TimeSpan NotNegative(TimeSpan span) => span < TimeSpan.Zero ? TimeSpan.Zero : span;
}
