using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Money can reach +∞ (the game keeps it and writes it back); its text must still come out, with the last suffix.</summary>
public sealed class MoneyTextInfinityTests
{
    [Fact]
    public void Infinite_money_prints_as_infinity_with_the_largest_suffix()
    {
        using var culture = new CultureScope("en-US");
        var suffixes = MoneyText.ShippedSuffixes.amounts;
        var text = UIController.DoubleToString(double.PositiveInfinity);
        Assert.Equal("∞" + suffixes[^1], text);
    }
}
