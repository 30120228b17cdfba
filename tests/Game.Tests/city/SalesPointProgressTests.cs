using Glintwhistle.Game.City;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.City;

/// <summary>The values a player sees on a sales point during a timed sale: the countdown and the progress bar.</summary>
public sealed class SalesPointProgressTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 1, repairs: 0);

    public SalesPointProgressTests()
    {
        fx.Level.enabled = false;
        fx.Run(2);
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_timed_sale_counts_down_what_is_left_and_fills_the_bar_with_what_has_passed()
    {
        var pedestal = fx.Pedestal(0);
        pedestal.Sale(fx.CustomerAt(pedestal));
        pedestal.EnableManager();
        float duration = pedestal.Preset.GetDuration(pedestal.Level);
        Assert.True(duration > 1.5f, $"the first pedestal's sale takes {duration} s");

        var seen = new List<(float remaining, float fill)>();
        for (int i = 0; i < 3; i++)
        {
            fx.Run(duration / 4);
            seen.Add((pedestal.counterRemaining, pedestal.progressFill));
        }
        foreach (var (remaining, fill) in seen)
        {
            Assert.InRange(fill, 0.05f, 0.95f);
            Assert.InRange(remaining, 0.05f, duration - 0.05f);
            Assert.Equal(duration, remaining + fill * duration, 3); // what is left and what has passed make the whole sale
        }
        Assert.True(seen[0].fill < seen[1].fill && seen[1].fill < seen[2].fill);
        Assert.True(seen[0].remaining > seen[1].remaining && seen[1].remaining > seen[2].remaining);
        Assert.InRange(seen[1].fill, 0.4f, 0.6f); // half-way through, half full
    }
}
