/*
 * Loads the default currency table and checks its length against RequiredEntries, as a lower
 * bound, and its first entry.
 */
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
}
