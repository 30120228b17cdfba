/*
 * Checks the suffix notation in both directions: UIController.DoubleToString prints an amount with
 * three figures and a suffix, and UIController.StringToDouble reads such a text back. Printing
 * follows the current culture, while reading accepts only the point as decimal separator, so the
 * printing tests fix a culture and one reading test runs under a German one on purpose. The round
 * trip joins the two under en-US, where both use the point.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Tests.Ui;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Core;

public sealed class MoneyTextTests
{
    static string Suffix(int k) => MoneyText.ShippedSuffixes.amounts[k];

    [Theory]
    [InlineData(0, "0", 0)]
    [InlineData(999, "999", 0)]
    [InlineData(1000, "1", 1)]
    [InlineData(1234, "1.23", 1)]
    [InlineData(12345, "12.3", 1)]
    [InlineData(123456, "123", 1)]
    [InlineData(999999, "1000", 1)]
    [InlineData(1500000, "1.5", 2)]
    [InlineData(1.05, "1.05", 0)]
    [InlineData(1.5, "1.5", 0)]
    [InlineData(10, "10", 0)]
    [InlineData(10.5, "10.5", 0)]
    [InlineData(99.96, "100", 0)]
    [InlineData(9.999, "10", 0)]
    // 1e303 has no exact binary form: a hundred divisions leave 999.99…, which stays below the next suffix like 999 999 does.
    [InlineData(1e303, "1000", 100)]
    [InlineData(2e303, "2", 101)]
    [InlineData(double.MaxValue, "180", 102)]
    public void Amounts_print_with_three_figures_and_their_suffix(double amount, string figures, int suffix)
    {
        using var culture = new CultureScope("en-US");
        // The index counts the divisions by 1000: double.MaxValue is about 1.798e308, and 102
        // divisions leave 179.8, printed as 180.
        Assert.Equal(figures + Suffix(suffix), UIController.DoubleToString(amount));
    }

    [Fact]
    public void The_decimal_separator_follows_the_players_culture()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,23" + Suffix(1), UIController.DoubleToString(1234));
        Assert.Equal("12" + Suffix(2), UIController.DoubleToString(12_000_000));
    }

    [Fact]
    public void Printing_an_amount_and_reading_it_back_keeps_three_figures_at_every_magnitude()
    {
        using var culture = new CultureScope("en-US");
        // The factor 7.3 varies the leading digits as well as the magnitude. Three figures cost at
        // most half a unit in the third one, worst near 1.00, where 0.005 is the 0.5 % allowed.
        for (double x = 1; x < 1e306; x *= 7.3)
        {
            double back = UIController.StringToDouble(UIController.DoubleToString(x));
            Assert.True(Math.Abs(back - x) <= x * 0.005, $"{x} printed as {UIController.DoubleToString(x)} reads back as {back}");
        }
    }

    [Theory]
    [InlineData("250", 250)]
    [InlineData("1.5K", 1500)]
    [InlineData("2M", 2e6)]
    [InlineData("2AB", 2e18)]
    [InlineData("0.75T", 7.5e11)]
    [InlineData("4ZZ", -1)]
    public void Amount_texts_read_with_their_suffix(string text, double amount)
    {
        // The tolerance is relative, and Math.Abs keeps it positive for the -1 that an unknown
        // suffix such as ZZ yields.
        Assert.Equal(amount, UIController.StringToDouble(text), Math.Abs(amount) * 1e-12);
    }

    [Fact]
    public void Amount_texts_are_data_and_read_the_same_in_every_culture()
    {
        using var culture = new CultureScope("de-DE");
        // German rules would take the point as a group separator and read 25.
        Assert.Equal(2.5, UIController.StringToDouble("2.5"));
        Assert.Equal(2500, UIController.StringToDouble("2.5K"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("K")]
    [InlineData("abcK")]
    [InlineData("1,5")]
    public void A_number_part_that_is_not_a_number_is_a_parse_error(string text)
    {
        // Unlike an unknown suffix, a bad number part throws. "1,5" must fail too: a parser that
        // allowed group separators would read it as 15.
        Assert.Throws<FormatException>(() => UIController.StringToDouble(text));
    }
}
