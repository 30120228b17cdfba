/*
 * Checks that badges tell their state by icon as well as by colour. The first test opens three
 * dialogs in turn, each once without money and once with plenty, then compares the colour of the
 * upgrade button under the chosen palette. The second looks at the promotion badge in the HUD
 * before and after a reward.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Every state the interface tells by colour is told by a shape too, in each colour-vision palette; the palette changes the colour.</summary>
public sealed class StateShapeTests
{
    [Theory]
    [InlineData(ColourVision.Usual)]
    [InlineData(ColourVision.RedGreen)]
    [InlineData(ColourVision.BlueYellow)]
    public void Affordable_buttons_wear_a_tick_and_unaffordable_ones_a_padlock_and_the_palette_colours_them(ColourVision vision)
    {
        // The palette is set before the city loads, so the interface is built with it from the
        // start.
        using var fx = new CityFixture(pedestals: 1, repairs: 1, beforeLoad: _ => AccessibilitySettings.SetColourVision(vision));
        var host = fx.Host;
        fx.Level.enabled = false;
        host.RunFrames(HudEntrance.DelayFrames + 30);
        var pedestal = fx.Pedestal(0);
        var sheet = UpdateUIController.instance!;
        var shop = ManagersShopUIBehavior.instance!;
        var buy = BuyPedestalUIController.instance!;

        // The badge is given as a function because it is read only after its dialog has been
        // opened.
        var badges = new (string what, Action open, Func<StateBadge> badge, Action close)[]
        {
            ("upgrade", () => UpdateUIController.ShowPedestal(pedestal), () => sheet.updateBadge!, () => sheet.HidePedestalPanel()),
            ("hire", ManagersShopUIBehavior.ShowPanel, () => shop.salesPanels[0].buyBadge!, () => shop.Hide()),
            ("buy with money", () => BuyPedestalUIController.Open(fx.Pedestal(1)), () => buy.moneyBadge!, () => buy.Hide()),
        };
        foreach (var (what, open, badge, close) in badges)
            foreach (bool rich in new[] { false, true })
            {
                // Money is set before opening, so the dialog shows the right badge from its first
                // frame.
                fx.Money = rich ? 1e12 : 0;
                open();
                host.RunSeconds(1);
                var b = badge();
                Assert.True(b.ShowsPositive == rich, $"{what} with {(rich ? "money" : "none")}: the badge shows {(b.ShowsPositive ? "a tick" : "a padlock")}");
                Assert.Same(rich ? UiIcons.Check : UiIcons.Lock, b.Icon);
                close();
                // The dialog gets time to leave before the next one opens.
                host.RunSeconds(1.5);
            }

        // The palette colours the affordable upgrade: the usual one keeps the car's theme, the others their own.
        fx.Money = 1e12;
        UpdateUIController.ShowPedestal(pedestal);
        host.RunSeconds(1);
        var face = sheet.updateButton!.gameObject.GetComponent<Engine.Image>()!.color;
        // Only the usual palette takes the colour from the car; the others replace it with their
        // own positive colour, whatever the car.
        if (vision == ColourVision.Usual) Assert.Equal(pedestal.CarInfo!.UpgradeButtonColor, face);
        else Assert.Equal(StateColours.PositiveOf(vision), face);
    }

    [Fact]
    public void A_running_promotion_shows_its_x2_badge_and_none_shows_without_it()
    {
        using var fx = new CityFixture();
        fx.Host.RunFrames(HudEntrance.DelayFrames + 30);
        var hud = GameUIController.instance!;
        Assert.False(hud.PromotionBadgeShown);
        fx.City.Promotion.GiveReward();
        fx.Host.RunSeconds(1);
        Assert.True(hud.PromotionBadgeShown);
    }
}
