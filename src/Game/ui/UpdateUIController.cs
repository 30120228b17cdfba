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
/// The upgrade sheet of an open pedestal or repair point: its level, what one sale or repair
/// pays, what the chosen level-ups add and cost, the sale time and how much the level-ups take
/// off it, and progress to the next shorter time. Coloured by the car theme of the point
/// (<see cref="UpgradeSheetTheme"/>); what a press buys is a <see cref="LevelUpOrder"/> and the
/// figures are <see cref="UpgradeSheetFigures"/>'. The sheet opens over a point, steps to its
/// neighbours and buys.
/// </summary>
public partial class UpdateUIController : SceneSingleton<UpdateUIController>
{
    public const int SortingOrder = 25;
    public static readonly Vector2 Shown = Vector2.Zero, Hidden = new(0, -600);
    public static readonly Color Affordable = new(0.08f, 0.45f, 0.18f);
    public static readonly Color Unaffordable = new(0.38f, 0.40f, 0.45f);
    /// <summary>The sheet's captions in the language in use.</summary>
    public string PerSaleCaption => this.Session.Words.Get("upgrade_per_sale");
    public string PerRepairCaption => this.Session.Words.Get("upgrade_per_repair");
    public string SaleTimeCaption => this.Session.Words.Get("upgrade_sale_time");
    public string RepairTimeCaption => this.Session.Words.Get("upgrade_repair_time");


    public CameraController? cameraController;
    public CanvasScaler? canvasScaler;
    public CanvasGroup? gameCanvas;
    public Canvas? updateCanvas;
    public RectTransform? pedestalPanel;
    public Image? backgroundPane, paneFrame, paneShadow, carName;
    public Text? carNameText, levelText, levelAdditionText, pricePerCarText, priceText, currentCarPrice;
    public Image? priceTextCoin, pricePane, priceFrame, priceFrameShadow;
    public Button? updateButton;
    /// <summary>The tick or padlock on the buy button: whether it buys, by shape as well as colour.</summary>
    public StateBadge? updateBadge;
    public Image? updateShadow;
    public Text? updateText, updateCost;
    public Image? cashImage;
    public Text? updateAddition;
    public Image? afterUpgradeTextCoin, arrowUpgradeImage;
    public Text? maxLevelText;
    public LevelSelector x1Button = new(), x10Button = new(), x50Button = new(), maxButton = new();
    public Image? progressBar, progressbarBackground, progressbarEnding;
    public Text? timeTitleText, timeText, upgradeTimeText;
    public GameObject? timeArrow;
    public Image? closeButton;
    public RectTransform? closeButtonShadow;
    public Image? leftArrow, rightArrow, leftArrowBackground, rightArrowBackground;

    /// <summary>
    /// Closing the sheet does not clear this, so it holds the last point shown. Use PanelActive to
    /// learn whether the sheet is open.
    /// </summary>
    public SalesPointController? SelectedSalesPoint { get; private set; }
    /// <summary>
    /// Changes as soon as opening or closing begins, while the canvas stays enabled until the
    /// closing slide has ended.
    /// </summary>
    public bool PanelActive { get; private set; }
    /// <summary>
    /// Kept when the player steps to another point or reopens the sheet; Start sets it to X1.
    /// </summary>
    public LevelUpType levelUpType = LevelUpType.X1;
    /// <summary>
    /// Written by RefreshAmount and at least 1 from then on, even at the highest level, where the
    /// buy button is disabled instead.
    /// </summary>
    public int levelsToUpdate = 1;

    /// <summary>What the buy button currently charges and adds (before rounding for display).</summary>
    public double ChosenCost { get; private set; }
    /// <summary>
    /// Holds the addition before prestige, promotion and the repair average, which ShownAddition
    /// applies for display.
    /// </summary>
    public double ChosenAddition { get; private set; }

    protected override void Awake()
    {
        // An assigned canvas is kept as it is, and the widgets are built only when there is none.
        if (updateCanvas == null) Build();
    }

    protected override void OnEnable() => this.Session.Words.LanguageChanged += OnLanguageChanged;
    protected override void OnDisable() => this.Session.Words.LanguageChanged -= OnLanguageChanged;

    // The captions the sheet writes itself follow a change of language at once.
    void OnLanguageChanged()
    {
        if (SelectedSalesPoint != null) Fill();
        // Fill already lays the row out through RefreshAmount. This call also covers the case
        // without a selected point, where the caption's width can still change with the language.
        PlaceIncomeRow();
    }

    protected override void Start()
    {
        if (updateCanvas != null) updateCanvas.enabled = false;
        levelUpType = LevelUpType.X1;
    }

    /// <summary>
    /// Does nothing while no sheet exists in the scene.
    /// </summary>
    public static void ShowPedestal(SalesPointController salesPoint) => instance?.ShowPedestalPanel(salesPoint);

    public void ShowPedestalPanel(SalesPointController salesPoint)
    {
        SelectedSalesPoint = salesPoint;
        // The buy button's tip names the key the player bound to buying.
        if (updateButton?.gameObject.GetComponent<Tooltip>() is { } tip) tip.text = DesktopShortcuts.KeysOnly(KeyBindings.NameOf(this.Session.Words, KeyBindings.KeyOf(this.Session, KeyBindings.Bindable.Upgrade)));
        if (canvasScaler != null) UiKit.Match(canvasScaler);
        Fill();
        GameUIController.In(Loop)?.BlocksRaycasts = false;
        if (updateCanvas != null) updateCanvas.enabled = true;
        var close = closeButton?.rectTransform;
        if (closeButtonShadow != null) closeButtonShadow.localScale = Vector3.Zero;
        if (close != null) close.localEulerAngles = new Vector3(0, 0, -90);
        if (pedestalPanel != null)
            UiTween.MoveAnchored(pedestalPanel, Shown, GameUIController.TransitionTime, Ease.QuadOut).OnComplete(() =>
            {
                if (closeButtonShadow != null) UiTween.Scale(closeButtonShadow, 1f, GameUIController.TransitionTime, Ease.SineInOut);
                if (close != null) UiTween.RotateZ(close, 0f, GameUIController.TransitionTime, Ease.SineInOut);
            });
        PanelActive = true;
        GameController.In(Loop)?.Context.Tutorial.Enabled = false;
        GameUIController.In(Loop)?.Hide(false, true);
    }

    public void HidePedestalPanel()
    {
        GameUIController.In(Loop)?.BlocksRaycasts = true;
        if (pedestalPanel != null)
            UiTween.MoveAnchored(pedestalPanel, Hidden, GameUIController.TransitionTime, Ease.QuadIn).OnComplete(() =>
            {
                if (updateCanvas != null) updateCanvas.enabled = false;
            });
        PanelActive = false;
        CameraController.Unfocuse();
        GameUIController.In(Loop)?.Show();
        GameController.In(Loop)?.Context.Tutorial.Enabled = true;
    }

    public override void Update()
    {
        if (updateCanvas == null || !updateCanvas.enabled || SelectedSalesPoint == null) return;
        bool debug = GameController.In(Loop) is { uIDebugMode: true };
        if (Time.frameCount % 60 == 3 || debug) Fill();
    }


    /// <summary>The price one sale or repair pays now, as the sheet shows it.</summary>
    public double CurrentPrice => SelectedSalesPoint is { } point ? UpgradeSheetFigures.Price(point) : 0;

    /// <summary>The income the chosen level-ups add, as the sheet shows it.</summary>
    public double ShownAddition => SelectedSalesPoint is { } point ? UpgradeSheetFigures.Addition(point, ChosenAddition) : 0;

    void Fill()
    {
        var point = SelectedSalesPoint;
        if (point == null) return;
        if (levelText != null) levelText.text = this.Session.Words.Format("upgrade_level", point.Level.ToString(CultureInfo.InvariantCulture));
        if (currentCarPrice != null) currentCarPrice.text = UIController.DoubleToString(CurrentPrice);
        bool repair = UpgradeSheetFigures.IsRepair(point);
        if (priceText != null) priceText.text = this.Session.Words.Get(repair ? "upgrade_average_price" : "upgrade_price");
        // The sheet's own captions name what the point does; the car's name and theme stay its own.
        if (pricePerCarText != null) pricePerCarText.text = repair ? PerRepairCaption : PerSaleCaption;
        if (timeTitleText != null) timeTitleText.text = repair ? RepairTimeCaption : SaleTimeCaption;
        if (Theme(point) is { } theme) UpgradeSheetTheme.Apply(this, theme);
        RefreshAmount();
        RedrawSelectors();
    }

    public void Update1() => Choose(LevelUpType.X1);
    public void Update10() => Choose(LevelUpType.X10);
    public void Update50() => Choose(LevelUpType.X50);
    public void UpdateMax() => Choose(LevelUpType.MAX);

    void Choose(LevelUpType type)
    {
        levelUpType = type;
        RedrawSelectors();
        RefreshAmount();
    }

    void RefreshAmount()
    {
        var point = SelectedSalesPoint;
        if (point == null) return;
        var order = LevelUpOrder.For(point, levelUpType);
        levelsToUpdate = order.Levels;
        double cost = order.Cost;
        ChosenCost = cost;
        ChosenAddition = order.Addition;
        var theme = Theme(point);

        if (updateAddition != null) updateAddition.text = "+" + UIController.DoubleToString(ShownAddition);
        PlaceIncomeRow();
        // As precise as the wallet: the price shown is the price charged.
        if (updateCost != null) updateCost.text = UIController.DoubleToString(cost);

        bool atMax = point.Level >= point.Preset.maxLevel;
        float d0 = point.Preset.GetDuration(point.Level), d1 = point.Preset.GetDuration(point.Level + levelsToUpdate);
        if (timeText != null) timeText.text = UIController.FloatToTime(this.Session.Words, d0);
        bool faster = d0 != d1 && !atMax;
        timeArrow?.SetActive(faster);
        upgradeTimeText?.gameObject.SetActive(faster);
        if (faster && upgradeTimeText != null) upgradeTimeText.text = UIController.FloatToTime(this.Session.Words, d0 - d1);

        double money = GameController.In(Loop) is { } city && this.Session.Saves.GameSave != null ? city.Context.Wallet.Money : 0;
        bool affordable = cost <= money && !atMax;
        if (updateButton != null) updateButton.interactable = affordable;
        updateBadge?.Show(affordable);
        updateBadge?.SetActive(!atMax);
        var buttonFace = updateButton?.gameObject.GetComponent<Image>();
        if (buttonFace != null && theme != null) buttonFace.color = affordable ? StateColours.PositiveOr(theme.UpgradeButtonColor) : theme.DisableButtonColor;
        if (updateShadow != null && theme != null) updateShadow.color = affordable ? StateColours.PositiveShadeOr(theme.UpgradeButtonShadowColor) : theme.DisableButtonColor;
        // On the grey of a button that cannot buy yet the theme's button text fades out; the
        // sheet's own text colour keeps the price readable while the player saves up.
        var buttonText = theme == null ? (Color?)null : affordable ? theme.UpgradeTextColor : theme.MainTextColor;
        if (buttonText is { } ink)
        {
            if (updateText != null) updateText.color = ink;
            if (updateCost != null) updateCost.color = ink;
        }
        if (levelAdditionText != null)
        {
            var sheet = theme?.BackgroundColor ?? UiPalette.Sheet;
            levelAdditionText.color = affordable ? StateColours.PositiveTextOn(sheet, Affordable) : StateColours.InactiveTextOn(sheet);
            if (updateAddition != null) updateAddition.color = StateColours.PositiveTextOn(sheet, Affordable);
            if (upgradeTimeText != null) upgradeTimeText.color = StateColours.PositiveTextOn(sheet, Affordable);
            levelAdditionText.text = "+" + levelsToUpdate.ToString(CultureInfo.InvariantCulture);
        }

        int step = Math.Max(1, point.Preset.timerDivision);
        if (progressBar != null) progressBar.fillAmount = (point.Level % step) / (float)step;

        foreach (var selector in Selectors) selector.SetActive(!atMax);
        levelAdditionText?.gameObject.SetActive(!atMax);
        updateText?.gameObject.SetActive(!atMax);
        updateCost?.gameObject.SetActive(!atMax);
        cashImage?.gameObject.SetActive(!atMax);
        updateAddition?.gameObject.SetActive(!atMax);
        afterUpgradeTextCoin?.gameObject.SetActive(!atMax);
        arrowUpgradeImage?.gameObject.SetActive(!atMax);
        maxLevelText?.gameObject.SetActive(atMax);
    }

    LevelSelector[] Selectors => [x1Button, x10Button, x50Button, maxButton];

    void RedrawSelectors()
    {
        var point = SelectedSalesPoint;
        var theme = point == null ? null : Theme(point);
        var all = Selectors;
        for (int i = 0; i < all.Length; i++)
        {
            // Compares the enum's number with the array index, so the members of LevelUpType and
            // the order in Selectors must agree.
            bool pressed = (int)levelUpType == i;
            if (theme != null) all[i].Refresh(pressed, theme);
            else all[i].RefreshColorless(pressed);
        }
    }

    /// <summary>Whether the buy button will buy now.</summary>
    public bool CanBuy => updateButton?.interactable ?? false;

    public void LevelUpPedestal()
    {
        var point = SelectedSalesPoint;
        if (point == null) return;
        if (point.Level >= point.Preset.maxLevel) return;
        // The button may have been pressed on the frame the money ran short; never buy on credit.
        if (GameController.In(Loop) is not { } city || ChosenCost > city.Context.Wallet.Money) return;
        point.LevelUp(levelsToUpdate, false);
        if (point is PedestalController pedestal) city.Context.AchievementTracker?.PedestalLevelledUp(pedestal.CarType, pedestal.Level);
        Fill();
    }

    public void Next() => Step(forward: true);
    public void Previous() => Step(forward: false);

    void Step(bool forward)
    {
        var point = SelectedSalesPoint;
        var city = this.Session.CityLevel.Current;
        if (point == null || city == null) return;
        var other = forward ? city.Next(point) : city.Previous(point);
        if (other == point) return;
        SelectedSalesPoint = other;
        (cameraController ?? CameraController.In(Loop))?.ShiftTo(other);
        Fill();
    }

    CarInfo? Theme(SalesPointController point) => this.Session.CityLevel.Current?.ThemeOf(point);
}
