using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Tests.Core;

public sealed class SuffixTableTests
{
    [Fact]
    public void The_shipped_table_covers_every_power_of_1000_a_double_can_reach()
    {
        var table = CurrencyAmmounts.LoadDefault();
        Assert.True(table.amounts.Count >= CurrencyAmmounts.RequiredEntries);
        Assert.Equal("", table.amounts[0]);
    }

    [Theory]
    [InlineData(5, "K", "already used by amounts[1]")]
    [InlineData(7, "A1", "must not contain digits")]
    [InlineData(7, "ABC", "one or two characters")]
    [InlineData(7, "", "one or two characters")]
    [InlineData(7, "A ", "must not contain digits, spaces")]
    public void A_suffix_that_parsing_could_not_tell_apart_is_rejected(int index, string suffix, string reason)
    {
        var table = CurrencyAmmounts.LoadDefault();
        table.amounts[index] = suffix;
        var e = Assert.Throws<DataFileException>(() => table.Validate("currency_suffixes.json"));
        Assert.StartsWith($"currency_suffixes.json: amounts[{index}]: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_short_table_is_rejected_before_an_amount_runs_past_its_end()
    {
        var table = CurrencyAmmounts.LoadDefault();
        table.amounts.RemoveRange(80, table.amounts.Count - 80);
        Assert.Contains("has 80 entries", Assert.Throws<DataFileException>(() => table.Validate("s.json")).Message);
    }
}
