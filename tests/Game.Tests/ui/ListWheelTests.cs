/*
 * Opens a long list by tapping its HUD button, then turns the wheel over its centre: first a few
 * notches to measure the step, then far too many each way to reach both ends. Positions count from
 * 0 at the top to MaxSliderYPosition at the bottom.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The mouse wheel scrolls each long list of the city's dialogs, opened from the HUD, and stops at either end.</summary>
public class ListWheelTests
{
    [Theory]
    [InlineData("Shop")]
    [InlineData("Managers")]
    [InlineData("Achievements")]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_stops_at_its_ends(string hudButton)
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        var button = GameUIController.instance!.buttons!.Find(hudButton) as RectTransform;
        Assert.NotNull(button);
        Pointer.TapUi(city.Host, button!);
        city.Run(1.5);
        VerticalScrollView list = hudButton switch
        {
            "Shop" => ShopUIController.instance!.scrollrect!,
            "Managers" => ManagersShopUIBehavior.instance!.salesManagersList!,
            _ => AchievementsUIController.instance!.scrollView!,
        };
        // With less room than this, the three notches below could hit the end and the step size
        // would not be measured.
        Assert.True(list.MaxSliderYPosition > 3 * VerticalScrollView.WheelStep, "the list is longer than its window");
        Assert.Equal(0f, list.actualSliderPosition, 1);
        var over = list.rectTransform.GetScreenRect().center;

        // Each notch gets a frame of its own, so that it is handled separately. A negative turn
        // moves down the list.
        for (int notch = 0; notch < 3; notch++) { city.Host.Scroll(over, -1f); city.Host.RunFrames(1); }
        city.Host.RunFrames(2);
        Assert.Equal(3 * VerticalScrollView.WheelStep, list.actualSliderPosition, 1);

        // The surplus notches must be swallowed at the end. The normalized position runs the other
        // way, so the bottom is 0.
        for (int notch = 0; notch < 200; notch++) { city.Host.Scroll(over, -1f); city.Host.RunFrames(1); }
        Assert.Equal(list.MaxSliderYPosition, list.actualSliderPosition, 1);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);

        for (int notch = 0; notch < 200; notch++) { city.Host.Scroll(over, 1f); city.Host.RunFrames(1); }
        Assert.Equal(0f, list.actualSliderPosition, 1);
    }
}
