using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The HUD follows the real city's checks without the city calling it.</summary>
public sealed class HudListensToCityTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 1, repairs: 1);

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_arrow_on_the_area_switch_follows_what_is_affordable_in_the_other_area()
    {
        var hud = GameUIController.instance!;
        fx.Money = 1e12;   // the service area's repair point can be levelled up
        fx.Run(1);
        Assert.True(hud.toArrowRepairImage!.enabled);

        fx.Money = 0;
        fx.Run(GameUIController.TransitionTime + 5.5);
        Assert.False(hud.toArrowRepairImage.enabled);
    }
}
