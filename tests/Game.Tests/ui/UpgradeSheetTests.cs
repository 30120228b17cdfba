/*
 * Drives the buy sheet of a running city through a CityFixture and reads back the captions, prices
 * and colours it shows. The tests share one pattern: run the city, take the sheet from
 * UpdateUIController.instance, show it for a repair point or pedestal, check it, then hide it and
 * run a second before showing it again. Expected car names come from the level's own ThemeOf, so
 * the tests follow the theme data instead of repeating it. Colours are judged through Legibility
 * and AssertReadable by contrast, hue and saturation.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The upgrade sheet in the real first city: what its captions say and how its buy button reads in every car theme.</summary>
public class UpgradeSheetTests
{
    [Fact]
    public void The_sheet_speaks_of_repairs_for_a_repair_point_and_of_sales_for_a_pedestal_keeping_the_car_and_theme()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Run(3);
        var sheet = UpdateUIController.instance!;
        var repair = city.Repair(0);
        var theme = GameSession.Of(city.Host.Loop).CityLevel.Current!.ThemeOf(repair);

        sheet.ShowPedestalPanel(repair);
        Assert.Equal(("per repair", "Repair time", "Average Price:"), (sheet.pricePerCarText!.text, sheet.timeTitleText!.text, sheet.priceText!.text));
        Assert.Equal(theme.CarName, sheet.carNameText!.text);
        Assert.Equal(theme.BackgroundColor, sheet.backgroundPane!.color);
        Assert.Equal(theme.MainTextColor, sheet.timeTitleText.color);
        sheet.HidePedestalPanel();
        city.Run(1);

        sheet.ShowPedestalPanel(city.Pedestal(0));
        Assert.Equal(("per sale", "Sale time", "Price:"), (sheet.pricePerCarText.text, sheet.timeTitleText.text, sheet.priceText.text));
        Assert.Equal(GameSession.Of(city.Host.Loop).CityLevel.Current!.ThemeOf(city.Pedestal(0)).CarName, sheet.carNameText.text);
    }

    /// <summary>The price on the buy button is what the tap takes from the wallet, to the wallet's own precision.</summary>
    [Fact]
    public void The_button_shows_the_price_it_charges_as_the_wallet_writes_money()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        // The tap below goes through the real pointer, so the city first runs 30 frames past the
        // HUD's entrance delay.
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        var sheet = UpdateUIController.instance!;
        var pedestal = city.Pedestal(0);
        int fractional = 0;
        for (int step = 0; step < 8; step++)
        {
            // Topping up to the same 1000 each time keeps the next level affordable, while the
            // pedestal keeps the levels already bought.
            city.Money = 1000;
            sheet.ShowPedestalPanel(pedestal);
            city.Run(0.6);
            // Read before the tap, because after the purchase the button speaks for the next
            // level.
            string shown = sheet.updateCost!.text;
            double before = city.City.Wallet.Money;
            Pointer.TapUi(city.Host, sheet.updateButton!.rectTransform);
            // The charge is measured as the drop in the wallet, not asked of a price formula, so
            // it is independent of what the caption was made from.
            double charged = before - city.City.Wallet.Money;
            Assert.True(charged > 0, "the tap bought a level");
            Assert.Equal(UIController.DoubleToString(charged), shown);
            // Counts charges with cents: 12.5 differs from its rounded 12, while 12 does not. For
            // whole charges a rounded caption would look right too, hence the final check that at
            // least one had cents.
            if (charged != Math.Round(charged)) fractional++;
            sheet.HidePedestalPanel();
            city.Run(1);
        }
        Assert.True(fractional > 0, "some of these prices have cents, which a rounded button would hide");
    }

    [Fact]
    public void In_every_car_theme_the_buy_button_reads_as_available_when_affordable_and_grey_when_not_and_its_captions_stay_readable()
    {
        using var city = new CityFixture(pedestals: 10, repairs: 0);
        city.Run(3);
        var sheet = UpdateUIController.instance!;
        var face = sheet.updateButton!.gameObject.GetComponent<Image>()!;
        var themes = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            var pedestal = city.Pedestal(i);
            string car = GameSession.Of(city.Host.Loop).CityLevel.Current!.ThemeOf(pedestal).CarName;
            themes.Add(car);

            city.Money = 1e30;
            sheet.ShowPedestalPanel(pedestal);
            Assert.True(sheet.CanBuy, $"{car}: the button buys with money to spare");
            var ground = sheet.backgroundPane!.color;
            var (hue, saturation) = Legibility.HueAndSaturation(face.color);
            // Green says "go": far from the reds and ambers that read as a warning, and strong enough not to pass for grey.
            Assert.True(hue is >= 90 and <= 165 && saturation >= 0.5, $"{car}: an affordable button of hue {hue:F0} and saturation {saturation:F2} does not read as available");
            Assert.True(Legibility.Contrast(face.color, ground) >= 3, $"{car}: the affordable button hardly stands off the sheet ({Legibility.Contrast(face.color, ground):F2})");
            AssertReadable(car, "UPGRADE on an affordable button", sheet.updateText!.color, face.color);
            AssertReadable(car, "the cost on an affordable button", sheet.updateCost!.color, face.color);
            AssertReadable(car, "the income caption", sheet.IncomeCaption!.color, ground);
            AssertReadable(car, "the per-sale caption", sheet.pricePerCarText!.color, sheet.pricePane!.color);
            // Kept for comparison, as Update1 recolours the same Image once the money is gone.
            var affordable = face.color;

            city.Money = 0;
            // An explicit Update1 makes the open sheet work out CanBuy and its colours again
            // without the city running a frame.
            sheet.Update1();
            Assert.False(sheet.CanBuy, $"{car}: the button cannot buy without money");
            Assert.True(Legibility.HueAndSaturation(face.color).saturation < 0.2, $"{car}: the button that cannot buy is not grey");
            // Either difference is enough: a green of saturation 0.7 beside a grey of 0.1 differs
            // by 0.6 and passes even when both are equally bright.
            Assert.True(Legibility.Contrast(face.color, affordable) >= 1.5 || Math.Abs(Legibility.HueAndSaturation(affordable).saturation - Legibility.HueAndSaturation(face.color).saturation) >= 0.4,
                $"{car}: the two states of the button look alike");
            AssertReadable(car, "the cost on a button that cannot buy", sheet.updateCost.color, face.color);
            sheet.HidePedestalPanel();
            city.Run(1);
        }
        // A theme that came up twice would shrink the set, showing that fewer than ten themes had
        // been checked.
        Assert.Equal(10, themes.Count);
    }

    /// <summary>
    /// Exactly 4.5 passes. The message names the car and the caption, since one test checks many
    /// pairs of colours across ten themes.
    /// </summary>
    static void AssertReadable(string car, string what, Color text, Color ground)
    {
        double contrast = Legibility.Contrast(text, ground);
        Assert.True(contrast >= 4.5, $"{car}: {what} has a contrast of {contrast:F2}, below 4.5");
    }
}
