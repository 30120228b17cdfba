using System.Globalization;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Money as text and back: "1.5K", "250", "2AB". The shipped suffix table is designer data read
/// once per process; the notation and a scene's own table are the running game's
/// <see cref="MoneyStyle"/>.
/// </summary>
public static class MoneyText
{
    // The shipped table, read once and never changed after.
    static readonly Lazy<CurrencyAmmounts> shipped = new(CurrencyAmmounts.LoadDefault);

    /// <summary>The shipped suffix table.</summary>
    public static CurrencyAmmounts ShippedSuffixes => shipped.Value;

    // The running game's table and notation (see MoneyStyle), read without making its style:
    // formatting never needs a game to have chosen anything, nor a game at all.
    static MoneyStyle? Running => GameSession.CurrentOrNull?.Existing<MoneyStyle>();
    static CurrencyAmmounts Suffixes => Running?.InstalledSuffixes ?? shipped.Value;

    /// <summary>Money in the running game's notation (<see cref="MoneyStyle.Notation"/>).</summary>
    public static string Format(double amount) => Format(amount, Running?.Notation ?? MoneyNotation.Suffixes);

    /// <summary>
    /// Money in <paramref name="style"/>. Amounts under 1000 read the same in every style ("999",
    /// "10.5"); so do amounts that are not finite numbers, which only the suffixes can write.
    /// </summary>
    public static string Format(double amount, MoneyNotation style)
    {
        if (style == MoneyNotation.Suffixes || !double.IsFinite(amount) || Math.Abs(amount) < 1000) return WithSuffix(amount);
        return Exponent(amount, style == MoneyNotation.Engineering ? 3 : 1);
    }

    // Three significant figures and a power of ten that is a multiple of step (1 for scientific,
    // 3 for engineering). Rounding that reaches the next power carries into it: 999 999 reads
    // "1e6", not "10e5" or "1000e3".
    static string Exponent(double amount, int step)
    {
        string sign = amount < 0 ? "-" : "";
        double v = Math.Abs(amount);
        int e = (int)Math.Floor(Math.Log10(v));
        e -= ((e % step) + step) % step;
        double m = v / Math.Pow(10, e);
        // Log10 of an amount a hair under a power of ten can round up to that power, leaving m under 1.
        if (m < 1) { e -= step; m = v / Math.Pow(10, e); }
        var text = Shorten(m);
        if (double.Parse(text, NumberStyles.Float, CultureInfo.CurrentCulture) >= Math.Pow(10, step))
        {
            e += step;
            text = Shorten(m / Math.Pow(10, step));
        }
        return sign + text + "e" + e.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Money as at most three significant figures and a magnitude suffix. The figures are chosen on
    /// the divided value before rounding, so 999 999 reads "1000K" rather than carrying into "M".
    /// </summary>
    static string WithSuffix(double amount)
    {
        var suffixes = Suffixes.amounts;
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
    public static double Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) throw new FormatException("an amount text is empty");
        if (char.IsDigit(text[^1])) return ParseNumber(text, text);

        int suffixLength = text.Length >= 2 && char.IsDigit(text[^2]) ? 1 : 2;
        if (text.Length <= suffixLength) throw new FormatException($"\"{text}\" has a suffix but no number");
        double number = ParseNumber(text[..^suffixLength], text);
        var suffix = text[^suffixLength..];

        int k = Suffixes.amounts.FindIndex(s => string.Equals(s, suffix, StringComparison.Ordinal));
        if (k < 0) return -1;
        for (int i = 0; i < k; i++) number *= 1000;
        return number;
    }

    static double ParseNumber(string number, string whole)
    {
        if (double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        throw new FormatException($"\"{whole}\" is not an amount (\"{number}\" is not a number)");
    }
}
