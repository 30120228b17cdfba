/*
 * Checks that a duration shown on two different screens ends in the unit of the chosen language.
 * One running city serves both: the language is changed first, then the buy dialog and the manager
 * sheet are opened in turn and their texts read.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The seconds of the buy dialog's earnings line and of the manager sheet's changes, written in the language's own unit.</summary>
public sealed class SecondsInEveryLanguageTests
{
    [Theory]
    [InlineData(ProjectLanguages.English, " s")]
    [InlineData(ProjectLanguages.Japanese, "秒")]
    [InlineData(ProjectLanguages.Russian, " с")]
    [InlineData(ProjectLanguages.Turkish, " sn")]
    public void The_buy_dialog_and_the_manager_sheet_write_seconds_in_the_language(ProjectLanguages language, string unit)
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        GameSession.Current.Words.ChangeLanguage(language);
        // The HUD's entrance has to finish before dialogs are opened over it.
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        Assert.EndsWith(unit, GameSession.Current.Words.Format("time_s", 1));

        var buy = BuyPedestalUIController.instance!;
        buy.Show(city.Pedestal(1));
        city.Run(0.5);
        // "0.##" drops needless zeros, so 2.5 stays "2.5" and 3.0 becomes "3"; the invariant
        // culture keeps the point as decimal sign in every language.
        string seconds = city.Pedestal(1).Preset.saleDuration.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(GameSession.Current.Words.Format("time_s", seconds), buy.earningsText!.text);
        buy.Close();
        city.Run(1);

        var sheet = ManagerUIController.instance!;
        sheet.Show(city.Level.managerController!);
        city.Money = 20000;
        city.Run(0.6);
        sheet.x10Button.button!.onClick.Invoke();
        city.Run(0.2);
        Assert.EndsWith(unit, sheet.saleDurationAfterUpgradeText!.text);
        // The change is a cut of less than one second, hence a minus followed by a zero.
        Assert.StartsWith("-0", sheet.saleDurationAfterUpgradeText.text);
    }
}
