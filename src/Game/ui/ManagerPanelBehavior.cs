using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// One row of the managers list: the manager of one pedestal or repair point, in the colours of
/// its car, with the car's picture, the price and either the hire button or the tick of a
/// manager already at work. The price is shown exactly as the designer wrote it.
/// </summary>
public class ManagerPanelBehavior : GameBehaviour
{
    public static readonly Vector2 RowSize = new(1300, 150);

    public Image? card, portraitPlate, stripe, photoImage, carImage, moneyImage, checkmark;
    public Text? nameText, dutyText, costText, buyText, hiredText;
    public Button? buyButton;
    /// <summary>The tick or padlock on the hire button.</summary>
    public StateBadge? buyBadge;
    public double cost;
    public bool isSales;
    public int id;

    /// <summary>The city whose manager this row hires.</summary>
    public CityContext? context;

    SalesPointController? point;

    CityContext? City => context ?? GameController.In(Loop)?.Context;

    /// <summary>The row's card; the list lays rows out by it.</summary>
    public RectTransform Card => card?.rectTransform ?? throw new InvalidOperationException($"manager row {id} is not built");

    /// <summary>Whether the save marks this row's manager hired.</summary>
    public bool Hired
    {
        get
        {
            if (City is not { } city) return false;
            var records = isSales ? city.Record.pedestals : city.Record.repair;
            return id < records.Length && records[id].isManagerEnabled;
        }
    }

    /// <summary>Whether the hire button would hire now.</summary>
    public bool CanHire => buyButton != null && buyButton.interactable && buyButton.gameObject.activeSelf;

    /// <summary>A row under <paramref name="parent"/> for the manager of the given point.</summary>
    public static ManagerPanelBehavior Create(Transform parent, bool isSales, int id, CityContext? context = null)
    {
        var go = GameObject.WithTransform<RectTransform>($"{(isSales ? "Sales" : "Repair")} Manager {id}", parent);
        var row = go.AddComponent(new ManagerPanelBehavior { context = context });
        row.Build();
        row.Init(isSales, id);
        return row;
    }

    void Build()
    {
        card = UiKit.RaisedPanel("Card", transform, UiKit.Centre, RowSize, Vector2.Zero, Color.white, UiPalette.SheetShade, 6f, UiPalette.Radius, UiKit.Centre);
        var face = card.transform;
        portraitPlate = UiKit.Panel("Portrait Plate", face, new Vector2(0, 0.5f), new Vector2(126, 126), new Vector2(12, 0), UiPalette.PanelLight, 63f, new Vector2(0, 0.5f));
        photoImage = UiKit.Icon("Photo", portraitPlate.transform, UiIcons.Managers, UiKit.Centre, 120f, Vector2.Zero);
        stripe = UiKit.Panel("Car Plate", face, new Vector2(0, 0.5f), new Vector2(200, 126), new Vector2(150, 0), UiPalette.PanelLight, UiPalette.SmallRadius, new Vector2(0, 0.5f));
        carImage = UiKit.Icon("Car", stripe.transform, UiIcons.Showroom, UiKit.Centre, 120f, Vector2.Zero);
        carImage.rectTransform.sizeDelta = new Vector2(192, 120);
        nameText = UiKit.Label("Name", face, new Vector2(0, 0.5f), new Vector2(520, 60), new Vector2(372, 24), "", 40, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        dutyText = UiKit.Label("Duty", face, new Vector2(0, 0.5f), new Vector2(520, 44), new Vector2(372, -30), "", 28, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();

        buyButton = UiKit.Button("Hire", face, new Vector2(1, 0.5f), new Vector2(360, 104), new Vector2(-24, 4), UiPalette.Go, UiPalette.GoShade, Buy, new Vector2(1, 0.5f));
        buyBadge = StateBadge.On(buyButton.transform, 40f);
        var buyFace = UiKit.Face(buyButton).transform;
        buyText = UiKit.Label("Caption", buyFace, new Vector2(0, 0.5f), new Vector2(110, 60), new Vector2(22, 0), "", 34, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("manager_hire");
        costText = UiKit.Label("Cost", buyFace, new Vector2(1, 0.5f), new Vector2(170, 60), new Vector2(-82, 0), "0", 40, UiPalette.Text, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        moneyImage = UiKit.Icon("Coin", buyFace, UiIcons.Money, new Vector2(1, 0.5f), 54f, new Vector2(-20, 0), new Vector2(1, 0.5f));

        checkmark = UiKit.Panel("Checkmark", face, new Vector2(1, 0.5f), new Vector2(360, 104), new Vector2(-24, 0), UiPalette.Go, UiPalette.SmallRadius, new Vector2(1, 0.5f));
        checkmark.raycastTarget = false;
        UiKit.Icon("Tick", checkmark.transform, UiIcons.Check, new Vector2(0, 0.5f), 64f, new Vector2(28, 0), new Vector2(0, 0.5f));
        hiredText = UiKit.Label("Hired", checkmark.transform, new Vector2(1, 0.5f), new Vector2(230, 60), new Vector2(-28, 0), "", 36, UiPalette.Text, TextAnchor.MiddleRight, new Vector2(1, 0.5f)).Word("manager_at_work");
        checkmark.gameObject.SetActive(false);
    }

    public void Init(bool isSales, int id)
    {
        this.isSales = isSales;
        this.id = id;
        var level = City?.Level ?? LevelController.In(Loop);
        point = level == null ? null : isSales ? Point(level.pedestals, id) : Point(level.repairPoints, id);
        var preset = point?.Preset;
        var theme = point?.CarInfo;
        // As the designer wrote it; a later city scales the price, and then the scaled amount is what it costs.
        if (costText != null) costText.text = preset == null ? "0" : preset.PriceScale == 1 ? preset.managerCost : UIController.DoubleToString(preset.ManagerCost);
        cost = preset?.ManagerCost ?? 0;
        if (photoImage != null)
            photoImage.sprite = preset?.managerImage ?? ManagerPortraits.For(isSales, id, theme?.MainColor ?? UiPalette.Blue, theme?.AccentColor ?? UiPalette.Accent);
        if (carImage != null)
        {
            var picture = isSales ? theme?.CarImage : theme?.RepairCarImage ?? theme?.CarImage;
            carImage.sprite = picture ?? (isSales ? UiIcons.Showroom : UiIcons.Repair);
            carImage.color = picture != null ? Color.white : theme?.MainColor ?? UiPalette.Accent;
        }
        if (theme != null)
        {
            if (stripe != null) stripe.color = theme.BackgroundColor;
            if (portraitPlate != null) portraitPlate.color = theme.BackgroundColor;
            if (nameText != null) nameText.color = theme.MainColor;
            if (dutyText != null) dutyText.color = theme.MainTextColor;
            var lip = card?.transform.parent?.GetChild(0).gameObject.GetComponent<Image>();
            if (lip != null) lip.color = theme.MainFrameColor;
        }
        Refresh();
    }

    static SalesPointController? Point(SalesPointController[] points, int id) => id >= 0 && id < points.Length ? points[id] : null;

    /// <summary>Shows the tick of a hired manager, or the hire button, enabled while the city's money pays for it.</summary>
    public void Refresh()
    {
        bool hired = Hired;
        // Name and duty are words: written on every refresh, so the rows follow a change of language.
        if (nameText != null) nameText.text = point?.CarInfo?.CarName is { } car ? Session.Words.Format("manager_row_name", car.ToUpperInvariant()) : Session.Words.Get(isSales ? "manager_row_sales" : "manager_row_repair");
        if (dutyText != null) dutyText.text = Duty(hired);
        checkmark?.gameObject.SetActive(hired);
        // A manager hired ahead of its point is not at work yet: the badge says it waits.
        if (hired && hiredText != null) hiredText.Word(point?.IsEnabled ?? false ? "manager_at_work" : "manager_waits_for_point");
        if (hired && checkmark != null) checkmark.color = point?.IsEnabled ?? false ? UiPalette.Go : UiPalette.Disabled;
        if (buyButton == null) return;
        buyButton.gameObject.SetActive(!hired);
        if (hired)
        {
            buyButton.interactable = false;
            return;
        }
        double money = City?.Wallet.Money ?? 0;
        bool affordable = cost <= money;
        buyButton.interactable = affordable;
        buyBadge?.Show(affordable);
        var theme = point?.CarInfo;
        UiKit.Face(buyButton).color = affordable ? StateColours.PositiveOr(theme?.UpgradeButtonColor ?? UiPalette.Go) : theme?.DisableButtonColor ?? UiPalette.Disabled;
        var lip = buyButton.transform.GetChild(0).gameObject.GetComponent<Image>();
        var ink = UiPalette.InkOn(UiKit.Face(buyButton).color);
        if (buyText != null) buyText.color = ink;
        if (costText != null) costText.color = ink;
        if (lip != null) lip.color = affordable ? StateColours.PositiveShadeOr(theme?.UpgradeButtonShadowColor ?? UiPalette.GoShade) : UiPalette.DisabledShade;
    }

    string Duty(bool hired)
    {
        bool open = point?.IsEnabled ?? false;
        if (hired) return Session.Words.Get(open ? (isSales ? "manager_duty_sells" : "manager_duty_repairs") : "manager_duty_waits");
        if (!open) return Session.Words.Get(isSales ? "manager_duty_for_pedestal" : "manager_duty_for_bay");
        return Session.Words.Get(isSales ? "manager_duty_sell_offer" : "manager_duty_repair_offer");
    }

    /// <summary>Hires this row's manager for its price, once; every row then re-checks what the money still pays for.</summary>
    public void Buy()
    {
        if (City is not { } city || Hired) return;
        // A tap on the frame the money ran short must not hire on credit.
        if (cost > city.Wallet.Money) return;
        var level = city.Level ?? LevelController.In(Loop);
        if (level == null) return;
        level.HireManager(id, isSales);
        city.Wallet.Money -= cost;
        Session.Saves.SaveGame();
        Refresh();
        ManagersShopUIBehavior.Refresh();
    }
}
