using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The car theme of the point an upgrade sheet is open over, laid on the sheet: its texts, pane,
/// frame and shadow, the price block, the progress bar, the car's name plate, the buy button's
/// text and the arrows to the neighbouring points. The selectors take their theme from
/// <see cref="LevelSelector.Refresh"/>.
/// </summary>
public static class UpgradeSheetTheme
{
    public static void Apply(UpdateUIController sheet, CarInfo theme)
    {
        foreach (var t in new[] { sheet.levelText, sheet.pricePerCarText, sheet.priceText, sheet.currentCarPrice, sheet.timeTitleText, sheet.timeText, sheet.IncomeCaption })
            if (t != null) t.color = theme.MainTextColor;
        if (sheet.progressBar != null) sheet.progressBar.color = theme.ProgressbarFillColor;
        if (sheet.progressbarEnding != null) sheet.progressbarEnding.color = theme.ProgressbarFillColor;
        if (sheet.progressbarBackground != null) sheet.progressbarBackground.color = theme.ProgressbarColor;
        if (sheet.backgroundPane != null)
        {
            sheet.backgroundPane.color = theme.BackgroundColor;
            if (theme.PlateBackground != null) sheet.backgroundPane.sprite = theme.PlateBackground;
        }
        if (sheet.paneFrame != null) sheet.paneFrame.color = theme.MainFrameColor;
        if (sheet.paneShadow != null) sheet.paneShadow.color = theme.MainFrameShadowColor;
        if (sheet.carName != null)
        {
            sheet.carName.color = theme.MainColor;
            if (sheet.carNameText != null) sheet.carNameText.color = UiPalette.InkOn(theme.MainColor);
            if (theme.NameSprite != null) sheet.carName.sprite = theme.NameSprite;
        }
        if (sheet.carNameText != null) sheet.carNameText.text = theme.CarName;
        if (sheet.pricePane != null) sheet.pricePane.color = theme.PricePaneColor;
        if (sheet.priceFrame != null) sheet.priceFrame.color = theme.PriceFrameColor;
        if (sheet.priceFrameShadow != null) sheet.priceFrameShadow.color = theme.PriceFrameShadowColor;
        if (sheet.updateText != null) sheet.updateText.color = theme.UpgradeTextColor;
        if (sheet.updateCost != null) sheet.updateCost.color = theme.UpgradeTextColor;
        if (sheet.leftArrow != null) sheet.leftArrow.color = theme.NavigationArrowCollor;
        if (sheet.rightArrow != null) sheet.rightArrow.color = theme.NavigationArrowCollor;
        if (sheet.leftArrowBackground != null) sheet.leftArrowBackground.color = theme.NavigationBackgroundCollor;
        if (sheet.rightArrowBackground != null) sheet.rightArrowBackground.color = theme.NavigationBackgroundCollor;
    }
}
