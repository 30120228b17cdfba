/*
 * Shows and sells manager upgrades on a sheet that slides up from the bottom of the screen. Awake
 * builds the widgets, Show binds a manager and slides the sheet in, and Hide slides it out and
 * gives the screen back to the list or to the HUD. The selector buttons store a kind and a number
 * of levels, which Refresh turns into texts, colours and a price and which Upgrade buys. Refresh
 * also runs at intervals while the canvas is enabled, so the button follows the wallet. Show must
 * come before any of this has an effect, since Refresh and Upgrade do nothing without a manager.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The manager's upgrade sheet: the level, the four bonuses it gives now and what the chosen
/// number of levels adds to them, the amount selectors (1, 10, 50, or as many as the money pays
/// for) and the buy button. Opened over the managers list, it hands the screen back to the list
/// when it closes; opened on its own, it gives the city and the HUD back itself.
/// </summary>
public class ManagerUIController : SceneSingleton<ManagerUIController>
{
    /// <summary>
    /// Five above the order of the panels, so the sheet draws over the managers list, itself a
    /// PanelUI.
    /// </summary>
    public const int SortingOrder = PanelUI.SortingOrder + 5;
    public const float TransitionDuration = 0.35f;
    /// <summary>
    /// Update refreshes when the frame count modulo 60 is 4, so on frames 4, 64, 124 and so on.
    /// </summary>
    public const int RefreshFrames = 60, RefreshFrame = 4;
    /// <summary>
    /// The panel hangs from the bottom edge by its own bottom. At -700 the top of the 560 high
    /// sheet lies 140 below the edge, which also hides the title that stands 72 above the sheet.
    /// </summary>
    public static readonly Vector2 Shown = Vector2.Zero, Hidden = new(0, -700);
    static readonly Vector2 SheetSize = new(1500, 560);
    // The sheet is dark: its gains are in the bright positive colour, what cannot be bought in the muted text.
    static Color Affordable => StateColours.PositiveBright;
    static readonly Color Unaffordable = UiPalette.TextMuted;

    /// <summary>
    /// The values double as indexes into Selectors: Refresh highlights the selector whose index
    /// equals the chosen value, so both must keep the same order.
    /// </summary>
    public enum UpgradeType { X1 = 0, X10 = 1, X50 = 2, MAX = 3 }

    /// <summary>The city whose manager the sheet upgrades, handed over by the scene builder.</summary>
    public CityContext? context;

    /// <summary>
    /// Awake takes a null here to mean that the widgets are still to be built.
    /// </summary>
    public Canvas? managerCanvas;
    public CanvasScaler? canvasScaler;
    public RectTransform? managerPanel;
    public RectTransform? closeButton, closeButtonShadow;
    public Text? levelText, levelAdditionText;
    public LevelSelector x1Button = new(), x10Button = new(), x50Button = new(), maxButton = new();
    public Button? upgradeButton;
    /// <summary>The tick or padlock on the upgrade button.</summary>
    public StateBadge? upgradeBadge;
    public Image? upgradeImage, upgradeShadow;
    public Text? upgradeButtonText, upgradeText;
    /// <summary>
    /// Despite their names, these four hold the change an upgrade brings, such as "+0.02", and not
    /// the resulting figure.
    /// </summary>
    public Text? saleDurationAfterUpgradeText, repairDurationAfterUpgradeText, costPerCarAfterUpgradeText, costPerRepairAfterUpgradeText;
    public Text? saleDurationText, repairDurationText, costPerCarText, costPerRepaitText;
    public Ease transitionEasingIn = Ease.QuadOut, transitionEasingOut = Ease.QuadIn;

    /// <summary>
    /// Set by Show and kept after Hide, so the figures can still refresh while the sheet slides
    /// out.
    /// </summary>
    public ManagerController? Manager { get; private set; }
    public UpgradeType TypeOfUpgrade { get; private set; } = UpgradeType.X1;
    /// <summary>
    /// Zero or less counts as one level, both in Refresh and in Upgrade. For MAX this is the count
    /// taken at the tap or after the last purchase; Refresh doesn't count again.
    /// </summary>
    public int levelsToUpgrade;
    /// <summary>
    /// The price on display, rewritten by each Refresh. Upgrade asks the manager for the price
    /// again instead of charging this one.
    /// </summary>
    public double upgradeCost;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsOpen { get; private set; }
    /// <summary>
    /// Whether the managers list was open when Show ran; Hide reads it to decide who gets the
    /// screen back.
    /// </summary>
    bool overList;

    /// <summary>
    /// The city handed over wins, then the manager's own, then the one of the loop's game
    /// controller.
    /// </summary>
    CityContext? City => context ?? Manager?.context ?? GameController.In(Loop)?.Context;
    CityWallet? Wallet => City?.Wallet;

    protected override void Awake()
    {
        if (managerCanvas == null) Build();
    }

    // The captions are laid out from their measured widths, so a change of language lays them out again.
    protected override void OnEnable() => this.Session.Words.LanguageChanged += LayOutLevel;
    protected override void OnDisable() => this.Session.Words.LanguageChanged -= LayOutLevel;

    protected override void Start()
    {
        if (managerCanvas != null) managerCanvas.enabled = false;
        TypeOfUpgrade = UpgradeType.X1;
        // Zero is raised to one by the first Refresh, which matches the X1 selector chosen above.
        levelsToUpgrade = 0;
    }

    // ---- Opening and closing --------------------------------------------------------------

    public void Show(ManagerController manager)
    {
        // A null manager throws, while a sheet without its widgets is left closed without an
        // error.
        ArgumentNullException.ThrowIfNull(manager);
        if (managerCanvas == null || managerPanel == null) return;
        var list = ManagersShopUIBehavior.In(Loop);
        overList = list != null && list.IsOpen;
        Manager = manager;
        // Set before the slide starts, because the end of an earlier closing slide checks it
        // before switching the canvas off.
        IsOpen = true;
        if (canvasScaler != null) UiKit.Match(canvasScaler);
        managerCanvas.enabled = true;
        // The HUD and the city stop taking taps while the sheet is up. The end of the closing
        // slide in Hide turns both on again, unless the list is to come back.
        GameUIController.In(Loop)?.BlocksRaycasts = false;
        InputController.In(Loop)?.TakesTaps = false;
        // Fills in the new manager's figures before the sheet slides into view, so those of the
        // previous one don't show.
        Refresh();
        // The close button's shadow starts at no size and the button a quarter turn back; both
        // move to their normal state once the sheet has arrived.
        if (closeButtonShadow != null) closeButtonShadow.localScale = Vector3.Zero;
        if (closeButton != null) closeButton.localEulerAngles = new Vector3(0, 0, -90);
        UiTween.MoveAnchored(managerPanel, Shown, TransitionDuration, transitionEasingIn).OnComplete(() =>
        {
            if (closeButtonShadow != null) UiTween.Scale(closeButtonShadow, 1f, 0.3f, Ease.SineInOut);
            if (closeButton != null) UiTween.RotateZ(closeButton, 0f, 0.3f, Ease.SineInOut);
        });
        this.Session.Sound.PlayPanelOpenSound();
        GameUIController.In(Loop)?.Hide(false, true);
    }

    public void Hide()
    {
        // A second tap on the close button during the slide ends here, so the sound and the
        // handover run once per opening.
        if (!IsOpen || managerPanel == null) return;
        IsOpen = false;
        // Copied because the field is cleared at once and a new Show may set it again before the
        // callback below runs.
        bool backToList = overList;
        overList = false;
        this.Session.Sound.PlayPanelCloseSound();
        UiTween.MoveAnchored(managerPanel, Hidden, TransitionDuration, transitionEasingOut).OnComplete(() =>
        {
            // If the sheet was opened again during the slide, the canvas has to stay on.
            if (managerCanvas != null && !IsOpen) managerCanvas.enabled = false;
            // The list is what the player returns to, so the HUD and the city don't get their taps
            // back here.
            if (backToList) return;
            GameUIController.In(Loop)?.BlocksRaycasts = true;
            InputController.In(Loop)?.TakesTaps = true;
        });
        var list = ManagersShopUIBehavior.In(Loop);
        // If the list has been closed in the meantime, control falls through to the camera and the
        // HUD.
        if (backToList && list != null && list.IsOpen)
        {
            list.StepBack();
            return;
        }
        var camera = CameraController.In(Loop);
        if (camera != null && camera.focused) CameraController.Unfocuse();
        GameUIController.In(Loop)?.Show();
    }

    public override void Update()
    {
        // Tests the canvas and not IsOpen, so refreshes go on until the closing slide has ended.
        if (managerCanvas == null || !managerCanvas.enabled || Manager == null) return;
        if (Time.frameCount % RefreshFrames == RefreshFrame) Refresh();
    }

    // ---- Amount and purchase ----------------------------------------------------------------

    public void X1Button() => Choose(UpgradeType.X1, 1);
    public void X10Button() => Choose(UpgradeType.X10, 10);
    public void X50Button() => Choose(UpgradeType.X50, 50);
    /// <summary>
    /// Without a manager, or when the money pays for no level, the count is 0. Refresh then makes
    /// it 1 and shows the price of a single level.
    /// </summary>
    public void MaxButton() => Choose(UpgradeType.MAX, Manager?.MaxUpgrades() ?? 0);

    void Choose(UpgradeType type, int levels)
    {
        TypeOfUpgrade = type;
        levelsToUpgrade = levels;
        Refresh();
    }

    /// <summary>Whether the buy button would buy now.</summary>
    public bool CanUpgrade => upgradeButton != null && upgradeButton.interactable;

    /// <summary>
    /// Buys the chosen levels for the bound manager, and does nothing if there is no manager, no
    /// wallet or too little money.
    /// </summary>
    public void Upgrade()
    {
        var manager = Manager;
        if (manager == null) return;
        // The same floor of one as in Refresh, so what is bought matches the count on display.
        int levels = Math.Max(1, levelsToUpgrade);
        // Priced before LevelUp, as the price is asked of the manager at its present level; this
        // same amount is then taken from the wallet.
        double cost = manager.CostToUpgrade(levels);
        // A tap on the frame the money ran short must not buy on credit.
        if (Wallet is not { } wallet || cost > wallet.Money) return;
        manager.LevelUp(levels);
        wallet.Money -= cost;
        City?.Statistics.Purchased();
        // Has to follow the level-up and the payment, since the money left now pays for a
        // different number of levels. The fixed amounts keep their count.
        if (TypeOfUpgrade == UpgradeType.MAX) levelsToUpgrade = manager.MaxUpgrades();
        Refresh();
    }

    /// <summary>Shows the level, the chosen levels with their price and the bonuses they add.</summary>
    public void Refresh()
    {
        var manager = Manager;
        if (manager == null) return;
        var selectors = Selectors;
        for (int i = 0; i < selectors.Length; i++) selectors[i].RefreshColorless((int)TypeOfUpgrade == i);
        if (levelsToUpgrade <= 0) levelsToUpgrade = 1;
        int n = levelsToUpgrade;

        if (levelText != null) levelText.text = this.Session.Words.Format("manager_sheet_level", manager.Level.ToString(CultureInfo.InvariantCulture));
        if (levelAdditionText != null) levelAdditionText.text = "+" + n.ToString(CultureInfo.InvariantCulture);
        upgradeCost = manager.CostToUpgrade(n);
        if (upgradeButtonText != null) upgradeButtonText.text = UIController.DoubleToString(upgradeCost);

        // Without a wallet the money counts as 0, which leaves the button disabled for any price
        // above zero.
        double money = Wallet?.Money ?? 0;
        // A price equal to the money is affordable, in agreement with the test in Upgrade.
        bool affordable = upgradeCost <= money;
        if (upgradeButton != null) upgradeButton.interactable = affordable;
        upgradeBadge?.Show(affordable);
        if (upgradeImage != null) upgradeImage.color = affordable ? StateColours.PositiveOr(UiPalette.Go) : UiPalette.Disabled;
        if (upgradeShadow != null) upgradeShadow.color = affordable ? StateColours.PositiveShadeOr(UiPalette.GoShade) : UiPalette.DisabledShade;
        if (levelAdditionText != null) levelAdditionText.color = affordable ? Affordable : Unaffordable;

        // The real figures of the city's first car and first bay, and what the chosen upgrade changes in them.
        var level = (context ?? manager.context ?? GameController.In(Loop)?.Context)?.Level;
        // A city without pedestals, or no level at all, passes null and gets dashes in both texts;
        // the same holds for repair points in the next call.
        ShowDuration(saleDurationText, saleDurationAfterUpgradeText, level?.pedestals.FirstOrDefault(), manager, n);
        ShowDuration(repairDurationText, repairDurationAfterUpgradeText, level?.repairPoints.FirstOrDefault(), manager, n);
        // The bonus is a share on top of the base price: 0.02 reads "x1.02".
        SetText(costPerCarText, Times(1f + manager.CarCostBonus));
        SetText(costPerRepaitText, Times(1f + manager.RepairCostBonus));
        // These values are shown with a plus beside the current multiplier, so they must be the
        // amount added and not the new total.
        SetText(costPerCarAfterUpgradeText, Gain(manager.CarCostMultiplierAfterUpgrade(n)));
        SetText(costPerRepairAfterUpgradeText, Gain(manager.RepairCostMultiplierAfterUpgrade(n)));
        // Comes last because it measures the texts written above.
        LayOutLevel();
    }

    void ShowDuration(Text? now, Text? change, SalesPointController? point, ManagerController manager, int levels)
    {
        if (point == null)
        {
            SetText(now, NoChange);
            SetText(change, NoChange);
            return;
        }
        var (current, after) = manager.DurationsOf(point, levels);
        SetText(now, UIController.FloatToTime(this.Session.Words, current));
        float delta = after - current;
        // A change below 0.005 would round to 0.00, so it shows the dash. Going from 2.50 to 2.48
        // gives a delta of -0.02, and the sign is put in front of the formatted absolute value.
        SetText(change, MathF.Abs(delta) < 0.005f ? NoChange : (delta < 0 ? "-" : "+") + Seconds(this.Session.Words, MathF.Abs(delta)));
    }

    /// <summary>What the sheet shows for an upgrade that changes nothing in a figure.</summary>
    public const string NoChange = "—";

    /// <summary>A duration as the sheet shows it, in the language's unit: "2.48 s", "2.48秒".</summary>
    public static string Seconds(Words words, float value) => words.Format("time_s", Unsigned(value).ToString("f2", CultureInfo.InvariantCulture));

    /// <summary>A multiplier as the sheet shows it: "x1.02".</summary>
    public static string Times(float value) => "x" + Unsigned(value).ToString("f2", CultureInfo.InvariantCulture);

    /// <summary>What an upgrade adds to a multiplier: "+0.02", or <see cref="NoChange"/>.</summary>
    public static string Gain(float value) => value < 0.005f ? NoChange : "+" + value.ToString("f2", CultureInfo.InvariantCulture);

    // A bonus of nothing counts down from zero and is a negative zero; it reads "0.00", not "-0.00".
    static float Unsigned(float value) => value == 0f ? 0f : value;

    static void SetText(Text? text, string value)
    {
        // An unchanged text isn't assigned again, which matters because Refresh repeats while the
        // sheet is up.
        if (text != null && text.text != value) text.text = value;
    }

    /// <summary>
    /// Places the added levels after the level text and centres the content of the buy button, both
    /// from measured text widths.
    /// </summary>
    void LayOutLevel()
    {
        if (levelText == null || levelAdditionText == null) return;
        float width = levelText.preferredWidth;
        levelText.rectTransform.sizeDelta = levelText.rectTransform.sizeDelta with { X = width + 4f };
        // The gap is 24: a level text 180 wide that starts at 60 puts the addition at 264.
        levelAdditionText.rectTransform.anchoredPosition = levelText.rectTransform.anchoredPosition + new Vector2(width + 24f, 0f);
        if (upgradeButtonText == null || upgradeText == null || upgradeImage == null) return;
        // The caption, the price and the coin are centred together on the button.
        var coin = upgradeImage.transform.Find("Coin") as RectTransform;
        // A missing coin counts as zero width, and the caption and price are then centred without
        // it.
        float caption = upgradeText.preferredWidth, cost = upgradeButtonText.preferredWidth, coinWidth = coin?.sizeDelta.X ?? 0f;
        // The left margin that centres the row. On a face 620 wide, with caption 200, price 120
        // and coin 66, the row takes 411 and the margin is 104.5; the price then starts at 324.5
        // and the coin at 449.5.
        float h = (upgradeImage.rectTransform.rect.width - (caption + 20f + cost + 5f + coinWidth)) / 2f;
        upgradeText.rectTransform.sizeDelta = upgradeText.rectTransform.sizeDelta with { X = caption };
        upgradeButtonText.rectTransform.sizeDelta = upgradeButtonText.rectTransform.sizeDelta with { X = cost };
        upgradeText.rectTransform.anchoredPosition = new Vector2(h, 0);
        upgradeButtonText.rectTransform.anchoredPosition = new Vector2(h + caption + 20f, 0);
        if (coin != null) coin.anchoredPosition = new Vector2(h + caption + 20f + cost + 5f, 0);
    }

    /// <summary>
    /// In the order of UpgradeType. The array is made on each read, so it holds the selectors that
    /// Build has put in the fields.
    /// </summary>
    LevelSelector[] Selectors => [x1Button, x10Button, x50Button, maxButton];

    // ---- Widgets ----------------------------------------------------------------------------

    void Build()
    {
        managerCanvas = UiKit.Canvas("Manager Canvas", SortingOrder, out var scaler);
        managerCanvas.transform.SetParent(transform, false);
        canvasScaler = scaler;
        managerPanel = UiKit.Rect("Manager Panel", managerCanvas.transform, UiKit.Bottom, SheetSize, Hidden, UiKit.Bottom);

        UiKit.Panel("Pane Shadow", managerPanel, UiKit.Centre, SheetSize - new Vector2(0, 40), new Vector2(0, 2), UiPalette.BlueShade, 36f, UiKit.Centre);
        var frame = UiKit.Panel("Pane Frame", managerPanel, UiKit.Centre, SheetSize - new Vector2(0, 40), new Vector2(0, 14), UiPalette.Blue, 36f, UiKit.Centre);
        // The pane is 28 smaller than the frame both ways, which leaves a blue border of 14 on
        // each side.
        var pane = UiKit.Panel("Background Pane", frame.transform, UiKit.Centre, SheetSize - new Vector2(28, 68), Vector2.Zero, UiPalette.Sheet, 28f, UiKit.Centre).transform;

        var name = UiKit.Panel("Title", managerPanel, UiKit.Top, new Vector2(520, 96), new Vector2(0, 24), UiPalette.Accent, 30f, UiKit.Centre);
        UiKit.Label("Title Text", name.transform, "", 46, UiPalette.Text).Word("manager_sheet_title");

        levelText = UiKit.Label("Level", pane, UiKit.TopLeft, new Vector2(260, 70), new Vector2(60, -60), "", 46, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        levelAdditionText = UiKit.Label("Level Addition", pane, UiKit.TopLeft, new Vector2(200, 70), new Vector2(330, -60), "+1", 46, Affordable, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));

        // The four bonuses, two by two: what applies now and what the chosen levels add.
        (saleDurationText, saleDurationAfterUpgradeText) = Bonus(pane, "Sale time", "upgrade_sale_time", new Vector2(60, -120));
        (repairDurationText, repairDurationAfterUpgradeText) = Bonus(pane, "Repair time", "upgrade_repair_time", new Vector2(410, -120));
        (costPerCarText, costPerCarAfterUpgradeText) = Bonus(pane, "Price per car", "manager_sheet_price_per_car", new Vector2(60, -290));
        (costPerRepaitText, costPerRepairAfterUpgradeText) = Bonus(pane, "Price per repair", "manager_sheet_price_per_repair", new Vector2(410, -290));

        string[] labels = ["x1", "x10", "x50", "MAX"];
        Action[] handlers = [X1Button, X10Button, X50Button, MaxButton];
        var selectors = new LevelSelector[4];
        // The selectors stand 160 apart, at -670, -510, -350 and -190.
        for (int i = 0; i < 4; i++) selectors[i] = Selector(pane, labels[i], new Vector2(-670 + i * 160, -150), handlers[i]);
        (x1Button, x10Button, x50Button, maxButton) = (selectors[0], selectors[1], selectors[2], selectors[3]);
        maxButton.text!.Word("upgrade_max");

        var buyHolder = UiKit.Rect("Upgrade Button", pane, UiKit.BottomRight, new Vector2(620, 150), new Vector2(-60, 60), UiKit.BottomRight);
        // The shadow is created before the face so that it is drawn beneath it; moved down by 10,
        // it shows as a lip.
        upgradeShadow = UiKit.Fill("Shadow", buyHolder).gameObject.AddComponent<Image>();
        upgradeShadow.cornerRadius = 28f;
        // Only the face carries the Button, so the shadow must not catch taps.
        upgradeShadow.raycastTarget = false;
        upgradeShadow.rectTransform.anchoredPosition = new Vector2(0, -10);
        upgradeImage = UiKit.Fill("Face", buyHolder).gameObject.AddComponent<Image>();
        upgradeImage.cornerRadius = 28f;
        upgradeImage.color = UiPalette.Go;
        upgradeButton = upgradeImage.gameObject.AddComponent<Button>();
        upgradeButton.onClick.AddListener(Upgrade);
        upgradeBadge = StateBadge.On(upgradeImage.transform.parent ?? upgradeImage.transform);
        // The horizontal places and widths of caption, price and coin are starting values that
        // LayOutLevel replaces.
        upgradeText = UiKit.Label("Caption", upgradeImage.transform, new Vector2(0, 0.5f), new Vector2(240, 70), new Vector2(40, 0), "", 42, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("upgrade_upgrade");
        upgradeButtonText = UiKit.Label("Cost", upgradeImage.transform, new Vector2(0, 0.5f), new Vector2(260, 70), new Vector2(300, 0), "0", 44, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        // LayOutLevel finds this icon by the name "Coin"; under another name it would stay at 540
        // and be left out of the centring.
        UiKit.Icon("Coin", upgradeImage.transform, UiIcons.Money, new Vector2(0, 0.5f), 66f, new Vector2(540, 0), new Vector2(0, 0.5f));

        closeButtonShadow = UiKit.Panel("Close Shadow", managerPanel, UiKit.TopRight, new Vector2(100, 100), new Vector2(-30, -18), UiPalette.DangerShade, 50f, UiKit.Centre).rectTransform;
        var close = UiKit.Panel("Close Button", managerPanel, UiKit.TopRight, new Vector2(100, 100), new Vector2(-30, -10), UiPalette.Danger, 50f, UiKit.Centre);
        close.gameObject.AddComponent<Button>().onClick.AddListener(Hide);
        UiKit.Icon("Cross", close.transform, UiIcons.Close, UiKit.Centre, 58f, Vector2.Zero);
        closeButton = close.rectTransform;
        // Stays off until Show; Update takes an enabled canvas as the sign that the sheet is
        // visible.
        managerCanvas.enabled = false;
    }

    /// <summary>
    /// Builds one bonus plate and returns its two texts for Refresh to fill. The caption only names
    /// the object, while the visible heading comes from the word key.
    /// </summary>
    static (Text now, Text gain) Bonus(Transform pane, string caption, string key, Vector2 at)
    {
        var plate = UiKit.Panel(caption, pane, UiKit.TopLeft, new Vector2(330, 150), at, UiPalette.PanelEdge, 22f, UiKit.TopLeft);
        var inner = UiKit.Panel("Inner", plate.transform, UiKit.Centre, new Vector2(316, 136), Vector2.Zero, Color.white, 17f, UiKit.Centre).transform;
        UiKit.Label("Caption", inner, UiKit.Top, new Vector2(300, 40), new Vector2(0, -10), "", 28, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Top).Word(key);
        var now = UiKit.Label("Now", inner, UiKit.BottomLeft, new Vector2(150, 60), new Vector2(18, 18), "0.00s", 40, UiPalette.TextDark, TextAnchor.MiddleLeft, UiKit.BottomLeft);
        UiKit.Icon("Arrow", inner, UiIcons.ArrowUp, UiKit.BottomRight, 34f, new Vector2(-128, 30), UiKit.BottomRight);
        var gain = UiKit.Label("Gain", inner, UiKit.BottomRight, new Vector2(120, 60), new Vector2(-10, 18), "0.00s", 32, Affordable, TextAnchor.MiddleRight, UiKit.BottomRight);
        return (now, gain);
    }

    /// <summary>The upgrade sheet's selector, in the manager sheet's blue.</summary>
    static LevelSelector Selector(Transform pane, string label, Vector2 at, Action onClick)
    {
        // Build must have set the shadow and the frame, as both are recoloured below without a
        // null check.
        var selector = LevelSelector.Build(pane, label, at, onClick);
        selector.shadow!.color = UiPalette.BlueShade;
        selector.frame!.color = UiPalette.Blue;
        return selector;
    }
}
