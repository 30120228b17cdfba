/*
 * Checks how money is written in scientific and engineering notation, and how a chosen notation
 * spreads. The first and third tests call MoneyText.Format with an explicit notation and need no
 * running game. The others go through state: the session's MoneyStyle decides what
 * UIController.DoubleToString and the HUD print, and PlayerPrefs holds the choice between runs.
 * Tests that assert printed figures open a CultureScope first, because the decimal separator comes
 * from the current culture.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Tests.Ui;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>Money in the three notations the settings offer, and every money text following the one chosen.</summary>
public sealed class MoneyNotationTests
{
    /// <summary>
    /// Takes the suffix by index, one step per factor of 1000, so expectations hold whatever
    /// letters the shipped table contains.
    /// </summary>
    static string Suffix(int k) => MoneyText.ShippedSuffixes.amounts[k];

    // The formatting rules' own cases, and a few of the magnitudes only a long game reaches.
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(999, "999", "999")]
    [InlineData(1.05, "1.05", "1.05")]
    [InlineData(10.5, "10.5", "10.5")]
    [InlineData(99.96, "100", "100")]
    [InlineData(1000, "1e3", "1e3")]
    [InlineData(1234, "1.23e3", "1.23e3")]
    [InlineData(12345, "1.23e4", "12.3e3")]
    [InlineData(123456, "1.23e5", "123e3")]
    // Unlike the suffixes, a rounding that reaches the next power carries into it.
    [InlineData(999999, "1e6", "1e6")]
    [InlineData(9999.6, "1e4", "10e3")]
    [InlineData(1500000, "1.5e6", "1.5e6")]
    [InlineData(1.2345e44, "1.23e44", "123e42")]
    [InlineData(1.2345e45, "1.23e45", "1.23e45")]
    [InlineData(-12345, "-1.23e4", "-12.3e3")]
    [InlineData(double.MaxValue, "1.8e308", "180e306")]
    public void Scientific_and_engineering_write_three_figures_and_a_power_of_ten(double amount, string scientific, string engineering)
    {
        // Engineering keeps the power a multiple of three and lets one to three digits stand
        // before the separator: 1.2345e44 is 123e42, because 44 is 42 + 2. Scientific keeps one
        // digit there, so the same amount is 1.23e44. Below 1000 neither writes a power.
        using var culture = new CultureScope("en-US");
        Assert.Equal(scientific, MoneyText.Format(amount, MoneyNotation.Scientific));
        Assert.Equal(engineering, MoneyText.Format(amount, MoneyNotation.Engineering));
    }

    [Fact]
    public void The_letter_suffixes_stay_the_default_and_read_as_before()
    {
        using var game = new HeadlessHost();
        using var culture = new CultureScope("en-US");
        var style = GameSession.Of(game.Loop).MoneyStyle;
        Assert.Equal(MoneyNotation.Suffixes, style.Notation);
        // 999999 / 1000 is 999.999, which rounds to 1000 at three figures and still keeps the
        // first suffix instead of moving on to the next.
        Assert.Equal("1000" + Suffix(1), UIController.DoubleToString(999999));
        // Only the session's style object changes here; DoubleToString takes no notation and must
        // pick the new one up from it.
        style.Notation = MoneyNotation.Engineering;
        Assert.Equal("12.3e3", UIController.DoubleToString(12345));
        // Infinity only the suffix table can write; every style falls back to it.
        Assert.Equal(MoneyText.Format(double.PositiveInfinity, MoneyNotation.Suffixes), UIController.DoubleToString(double.PositiveInfinity));
    }

    [Fact]
    public void The_decimal_separator_follows_the_players_culture_in_every_style()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,23e45", MoneyText.Format(1.2345e45, MoneyNotation.Scientific));
        Assert.Equal("12,3e3", MoneyText.Format(12345, MoneyNotation.Engineering));
    }

    [Fact]
    public void The_settings_page_changes_every_money_text_at_once_and_the_device_remembers_the_choice()
    {
        using var culture = new CultureScope("en-US");
        using var city = new CityFixture();
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        city.City.Wallet.Money = 1.2345e44;
        var hud = GameUIController.instance!;
        Assert.Equal(UIController.DoubleToString(1.2345e44), hud.MoneyText);

        var settings = SettingsUIController.instance!;
        settings.Show();
        settings.OpenSavesAndNumbers();
        city.Host.RunSeconds(1);
        var page = settings.SavesAndNumbers!;
        // The sample is asked for before the tap, so it must show engineering figures while that
        // notation is not yet the chosen one.
        Assert.Equal("123e42", page.NotationSample(MoneyNotation.Engineering));
        CityPlayedByPointerTests.TapUi(city.Host, page.NotationButton(MoneyNotation.Engineering).GetComponent<RectTransform>()!);

        Assert.Equal(MoneyNotation.Engineering, GameSession.Of(city.Host.Loop).MoneyStyle.Notation);
        Assert.Equal("123e42", hud.MoneyText);
        PlayerPrefs.Save();
        // Reopening after the save makes the last assertion depend on what was stored, not just on
        // the session's style.
        PlayerPrefs.Reopen();
        Assert.Equal(MoneyNotation.Engineering, LocalPreferences.GetMoneyNotation());
    }

    [Fact]
    public void An_unknown_stored_notation_reads_as_the_letter_suffixes()
    {
        using var city = new CityFixture();
        PlayerPrefs.SetInt(LocalPreferences.MoneyNotationKey, 7);
        Assert.Equal(MoneyNotation.Suffixes, LocalPreferences.GetMoneyNotation());
    }
}
