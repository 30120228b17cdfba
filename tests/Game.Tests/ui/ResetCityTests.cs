/*
 * Walks through the settings as a player would, with taps on the screen centre of each control,
 * and compares the city's record before and after. The question is opened twice: cancelled the
 * first time, confirmed the second. Progress is checked while it is open and after cancelling, so
 * a reset that came too early is caught before the confirmed one.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>RESET CITY throws the city's progress away, so it asks first and resets only on the question's red button.</summary>
public class ResetCityTests
{
    [Fact]
    public void Reset_city_asks_first_and_resets_only_on_confirm()
    {
        // Three pedestals, two repair points and level 7 all differ from a new city's ones, so a
        // reset shows in each.
        using var city = new CityFixture(pedestals: 3, repairs: 2, level: 7);
        city.Money = 12_345;
        city.Run(3);
        var hud = GameUIController.instance!;
        var settings = SettingsUIController.instance!;

        Tap(city, hud.settingsButton!);
        city.Run(1);
        Assert.True(settings.IsOpen);
        Tap(city, settings.ResetCityButton!.GetComponent<RectTransform>()!);
        Assert.True(settings.IsAskingToReset, "RESET CITY asks first");
        Assert.Contains("Reset this city? Its pedestals, repair points, levels and money are lost.", AllTexts(settings));
        var confirm = settings.ConfirmResetButton!;
        Assert.Equal("RESET CITY", confirm.GetComponentInChildren<Text>()!.text);
        // Hue is a circle of 360 degrees with red at its seam, so red lies below 20 or above 340.
        Assert.True(Legibility.HueAndSaturation(UiKit(confirm).color).hue is < 20 or > 340, "the destructive button is red");
        city.Run(2);
        AssertUntouched(city, "while the question is open");

        // The question covers the settings: a tap on the battery saver behind it changes nothing.
        bool saver = city.Session.Saves.GameSave!.settings!.batterySaveEnabled;
        Tap(city, settings.batteryToggle!.rectTransform);
        Assert.Equal(saver, city.Session.Saves.GameSave.settings.batterySaveEnabled);
        Assert.True(settings.IsAskingToReset);
        Tap(city, settings.CancelResetButton!.GetComponent<RectTransform>()!);
        Assert.False(settings.IsAskingToReset);
        // The same tap now works, which shows that it was the question that stopped it before and
        // not a missed target.
        Tap(city, settings.batteryToggle.rectTransform);
        Assert.NotEqual(saver, city.Session.Saves.GameSave.settings.batterySaveEnabled);
        city.Run(2);
        AssertUntouched(city, "after cancelling");

        Tap(city, settings.ResetCityButton.GetComponent<RectTransform>()!);
        Tap(city, confirm.GetComponent<RectTransform>()!);
        city.Run(3);
        var record = city.City.Record;
        Assert.Equal((1, 1, 0.0), (record.pedestalsEnabled, record.repairPointsEnabled, record.money));
        Assert.All(record.pedestals.Take(3), p => Assert.Equal(1, p.level));
        Assert.Equal(1, LevelController.instance!.OpenPedestals);
    }

    /// <summary>
    /// Looks at both the saved record and the running level. Money is compared as at least the
    /// starting sum, since sales during the run may add to it.
    /// </summary>
    static void AssertUntouched(CityFixture city, string when)
    {
        var record = city.City.Record;
        Assert.True(record.pedestalsEnabled == 3 && record.repairPointsEnabled == 2, $"points were closed {when}");
        Assert.True(record.pedestals[2].level == 7, $"levels were reset {when}");
        Assert.True(city.City.Wallet.Money >= 12_345, $"money was lost {when}");
        Assert.Equal(3, city.Level.OpenPedestals);
    }

    static Image UiKit(Button button) => Glintwhistle.Game.Ui.Kit.UiKit.Face(button);

    /// <summary>
    /// Hidden texts are left out, so finding the warning means that it is on display.
    /// </summary>
    static IEnumerable<string> AllTexts(Behaviour root)
        => root.gameObject.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text);

    /// <summary>
    /// Taps the target's present centre and flushes the input, so its effect can be asserted on the
    /// next line.
    /// </summary>
    static void Tap(CityFixture city, RectTransform target)
    {
        city.Host.Tap(target.GetScreenRect().center);
        city.Host.FlushInput();
    }
}
