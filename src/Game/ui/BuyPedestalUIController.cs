using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The dialog that buys the next pedestal or repair point, dressed in the colours of its car:
/// one button pays the money price, the other the gold price, each only while it is affordable.
/// Buying opens the point through the city level, which offers the next one; the camera comes
/// in on the point while the dialog is open and goes back when it closes.
/// </summary>
public class BuyPedestalUIController : PanelUI, ISceneSingleton<BuyPedestalUIController>
{
    public string PedestalQuestion => this.Session.Words.Get("buy_pedestal_question");
    public string RepairPointQuestion => this.Session.Words.Get("buy_repair_question");
    const int AffordabilityCheckFrames = 30;
    static readonly Vector2 ButtonSize = new(380, 130);

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static BuyPedestalUIController? instance => ISceneSingleton<BuyPedestalUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static BuyPedestalUIController? In(GameLoop? loop) => ISceneSingleton<BuyPedestalUIController>.In(loop);

    /// <summary>The city whose points this dialog sells, handed over by the scene builder.</summary>
    public CityContext? context;

    public Text? buyText, earningsText;
    public Image? frame, shadow, carImage;
    public Text? carNameText;
    public Button? moneyButton, goldButton;
    /// <summary>The tick or padlock on each price button.</summary>
    public StateBadge? moneyBadge, goldBadge;
    public Image? moneyButtonTop, goldButtonTop, moneyImage, goldImage;
    public Text? moneyText, goldText;

    /// <summary>The point on offer while the dialog is open; none once it has been bought or the dialog closed.</summary>
    public SalesPointController? SalesPoint { get; private set; }

    CityContext? City => context ?? GameController.In(Loop)?.Context;

    protected override bool HidesCash => false;
    protected override bool HidesGold => false;
    protected override Vector2 CardSize => new(920f, 620f);

    protected override void BuildContent(RectTransform card)
    {
        // The card's face is the themed frame and its lip the shadow; the sheet sits inside the frame.
        frame = card.gameObject.GetComponent<Image>();
        shadow = card.parent?.GetChild(0).gameObject.GetComponent<Image>();
        // Low enough that the close control stays clear of the currencies the HUD keeps showing.
        if (card.parent is RectTransform holder) holder.anchoredPosition = new Vector2(0, -70);
        var sheet = UiKit.Panel("Sheet", card, UiKit.Centre, CardSize - new Vector2(28, 28), Vector2.Zero, UiPalette.Sheet, UiPalette.Radius - 6f, UiKit.Centre).transform;

        var plate = UiKit.Panel("Car Plate", sheet, UiKit.Top, new Vector2(300, 190), new Vector2(-200, -40), UiPalette.SheetShade, UiPalette.Radius, UiKit.Top);
        carImage = UiKit.Icon("Car Picture", plate.transform, UiIcons.Showroom, UiKit.Centre, 180f, Vector2.Zero);
        carImage.rectTransform.sizeDelta = new Vector2(280, 180);
        carNameText = UiKit.Label("Car Name", sheet, UiKit.Top, new Vector2(380, 60), new Vector2(170, -60), "", 44, UiPalette.TextDark, TextAnchor.MiddleLeft, UiKit.Top).Fitted();
        buyText = UiKit.Label("Question", sheet, UiKit.Top, new Vector2(380, 110), new Vector2(170, -130), "", 34, UiPalette.TextDark, TextAnchor.MiddleLeft, UiKit.Top).Fitted();
        buyText.wrap = true;
        var earnings = UiKit.Panel("Earnings", sheet, UiKit.Top, new Vector2(780, 76), new Vector2(0, -262), UiPalette.SheetShade, 38f, UiKit.Top);
        UiKit.Icon("Coin", earnings.transform, UiIcons.Money, new Vector2(0, 0.5f), 56f, new Vector2(24, 0), new Vector2(0, 0.5f));
        earningsText = UiKit.Label("Earnings Text", earnings.transform, new Vector2(0, 0.5f), new Vector2(680, 60), new Vector2(94, 0), "", 32, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        earningsText.wrap = true;

        (moneyButton, moneyButtonTop, moneyText, moneyImage) = PriceButton(sheet, "Money", new Vector2(-205, 80), UiIcons.Money, BuyWithMoney);
        (goldButton, goldButtonTop, goldText, goldImage) = PriceButton(sheet, "Gold", new Vector2(205, 80), UiIcons.Gold, BuyWithGold);
        moneyBadge = StateBadge.On(moneyButton.transform);
        goldBadge = StateBadge.On(goldButton.transform);
    }

    static (Button, Image, Text, Image) PriceButton(Transform parent, string name, Vector2 at, Sprite currency, Action onClick)
    {
        var button = UiKit.Button(name + " Button", parent, UiKit.Bottom, ButtonSize, at, UiPalette.Go, UiPalette.GoShade, onClick, UiKit.Centre, UiPalette.Radius);
        var face = UiKit.Face(button);
        // The top is the inset core of the button in the car's main colour, framed by its accent.
        var top = UiKit.Panel("Top", face.transform, UiKit.Centre, ButtonSize - new Vector2(24, 24), Vector2.Zero, UiPalette.Go, UiPalette.SmallRadius, UiKit.Centre);
        top.raycastTarget = false;
        var text = UiKit.Label("Price", top.transform, new Vector2(0, 0.5f), new Vector2(260, 70), Vector2.Zero, "0", 52, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        var icon = UiKit.Icon(name + " Icon", top.transform, currency, new Vector2(0, 0.5f), 64f, Vector2.Zero, new Vector2(0, 0.5f));
        return (button, top, text, icon);
    }

    /// <summary>Centres a price and its currency picture together in their button, <paramref name="gap"/> apart.</summary>
    static void CentrePrice(Image? top, Text? text, Image? icon, float gap)
    {
        if (top == null || text == null || icon == null) return;
        float width = text.preferredWidth;
        text.rectTransform.sizeDelta = text.rectTransform.sizeDelta with { X = width };
        float iconWidth = icon.rectTransform.sizeDelta.X;
        float left = (top.rectTransform.rect.width - (width + gap + iconWidth)) / 2f;
        text.rectTransform.anchoredPosition = new Vector2(left, 0);
        icon.rectTransform.anchoredPosition = new Vector2(left + width + gap, 0);
    }

    /// <summary>Opens the dialog on <paramref name="point"/> through the scene's dialog, if there is one.</summary>
    public static void Open(SalesPointController point) => instance?.Show(point);

    public static void ShowPedestal(SalesPointController point) => Open(point);

    public void Show(SalesPointController point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (IsOpen && SalesPoint != null) return; // one offer at a time
        if (!point.CanBuy || point.IsEnabled) return;
        SalesPoint = point;
        bool repair = Session.CityLevel.Current?.IsRepairPoint(point) ?? point is RepairPointController;
        var camera = CameraController.In(Loop);
        // The close-up lasts while the dialog is up, and flies back by itself should it go without saying so.
        if (repair) camera?.FocuseOnRepairPoint(point, OpenOnScreen);
        else camera?.FocuseOnPedestal(point, OpenOnScreen);
        if (buyText != null) buyText.text = repair ? RepairPointQuestion : PedestalQuestion;
        if (moneyText != null) moneyText.text = UIController.DoubleToString(point.Preset.MoneyToBuy);
        if (goldText != null) goldText.text = point.Preset.GoldToBuy.ToString(CultureInfo.InvariantCulture);
        if (earningsText != null) earningsText.text = Earnings(point.Preset, repair);
        var theme = point.CarInfo;
        if (carNameText != null) carNameText.text = theme?.CarName ?? "";
        if (carImage != null)
        {
            var picture = repair ? theme?.RepairCarImage ?? theme?.CarImage : theme?.CarImage;
            carImage.sprite = picture ?? (repair ? UiIcons.Repair : UiIcons.Showroom);
            carImage.color = picture != null ? Color.white : theme?.MainColor ?? UiPalette.Accent;
        }
        CentrePrice(moneyButtonTop, moneyText, moneyImage, 10f);
        CentrePrice(goldButtonTop, goldText, goldImage, 4f);
        base.Show();
        Refresh();
    }

    /// <summary>What the point pays once bought, at level 1: per sale, or per repair times the car's number.</summary>
    string Earnings(EconomyPreset preset, bool repair)
    {
        double income = preset.GetIncome(1) * (City is { } city ? city.Record.prestigeMultiplier : 1);
        string amount = UIController.DoubleToString(income), time = Session.Words.Format("time_s", preset.saleDuration.ToString("0.##", CultureInfo.InvariantCulture));
        return Session.Words.Format(repair ? "buy_repair_earnings" : "buy_pedestal_earnings", amount, time);
    }

    /// <summary>Whether the money button would buy now.</summary>
    public bool CanBuyWithMoney => SalesPoint != null && City is { } city && city.Wallet.Money >= SalesPoint.Preset.MoneyToBuy;

    /// <summary>Whether the gold button would buy now.</summary>
    public bool CanBuyWithGold => SalesPoint != null && City is { } city && city.Wallet.Gold >= SalesPoint.Preset.GoldToBuy;

    /// <summary>Themes the dialog and enables the buttons whose price is affordable now.</summary>
    public void Refresh()
    {
        var point = SalesPoint;
        if (point == null) return;
        var theme = point.CarInfo;
        var main = theme?.MainColor ?? UiPalette.Go;
        var accent = theme?.AccentColor ?? UiPalette.GoShade;
        var disabled = theme?.DisableButtonColor ?? UiPalette.Disabled;
        if (frame != null) frame.color = main;
        if (shadow != null) shadow.color = accent;
        Theme(moneyButton, moneyButtonTop, CanBuyWithMoney, main, accent, disabled);
        Theme(goldButton, goldButtonTop, CanBuyWithGold, main, accent, disabled);
        moneyBadge?.Show(CanBuyWithMoney);
        goldBadge?.Show(CanBuyWithGold);
    }

    static void Theme(Button? button, Image? top, bool affordable, Color main, Color accent, Color disabled)
    {
        if (button == null) return;
        button.interactable = affordable;
        UiKit.Face(button).color = affordable ? StateColours.PositiveOr(accent) : disabled;
        var lip = button.transform.GetChild(0).gameObject.GetComponent<Image>();
        if (lip != null) lip.color = Darker(affordable ? accent : disabled);
        if (top == null) return;
        top.color = affordable ? main : Lighter(disabled);
    }

    static Color Darker(Color c) => new(c.r * 0.65f, c.g * 0.65f, c.b * 0.65f, c.a);
    static Color Lighter(Color c) => new(c.r + (1f - c.r) * 0.25f, c.g + (1f - c.g) * 0.25f, c.b + (1f - c.b) * 0.25f, c.a);

    public override void Update()
    {
        // Managers keep earning while the dialog is open, so a price may become affordable.
        if (IsOpen && SalesPoint != null && Time.frameCount % AffordabilityCheckFrames == 0) Refresh();
    }

    public void BuyWithMoney()
    {
        var point = SalesPoint;
        if (point == null || !CanBuyWithMoney) return;
        City!.Wallet.Money -= point.Preset.MoneyToBuy;
        Enable(point);
    }

    public void BuyWithGold()
    {
        var point = SalesPoint;
        if (point == null || !CanBuyWithGold) return;
        GameStats.Spend(City!.Save, GoldUse.SalesPoints, point.Preset.GoldToBuy);
        City.Wallet.Gold -= point.Preset.GoldToBuy;
        Enable(point);
    }

    void Enable(SalesPointController point)
    {
        // Cleared before anything else, so a second tap during the slide-out buys nothing.
        SalesPoint = null;
        point.CanBuy = false;
        var level = City?.Level ?? LevelController.In(Loop);
        if (level != null)
        {
            if (point is PedestalController pedestal) level.EnablePedestal(pedestal);
            else if (point is RepairPointController repair) level.EnableRepairPoint(repair);
        }
        Session.Saves.SaveGame();
        Close();
    }

    bool OpenOnScreen() => IsOpen;

    public void Close() => Hide();

    public override void Hide()
    {
        SalesPoint = null;
        base.Hide();
        CameraController.Unfocuse();
    }
}
