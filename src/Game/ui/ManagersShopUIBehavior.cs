using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The managers list: one row per pedestal and, outside event cities, one per repair point, on
/// two tabs that slide past each other. Each row hires its point's manager. A button at the top
/// opens the manager's upgrade sheet over the list, which steps aside until the sheet closes.
/// </summary>
public class ManagersShopUIBehavior : PanelUI, ISceneSingleton<ManagersShopUIBehavior>
{
    public const float TabSlideSeconds = 0.5f;
    public const float RowSpacing = 14f;
    static readonly Vector2 Size = new(1400f, 820f);
    /// <summary>
    /// The width also sets how far the lists travel: a hidden list rests 1340 + 60 = 1400 units
    /// from the middle, leaving a 60-unit gap between the two as they slide.
    /// </summary>
    static readonly Vector2 ViewportSize = new(1340f, 536f);
    static readonly Vector2 TabSize = new(300f, 84f);

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static ManagersShopUIBehavior? instance => ISceneSingleton<ManagersShopUIBehavior>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static ManagersShopUIBehavior? In(GameLoop? loop) => ISceneSingleton<ManagersShopUIBehavior>.In(loop);

    /// <summary>The city whose managers the list hires, handed over by the scene builder.</summary>
    public CityContext? context;

    public Button? salesTab, repairTab, upgradeButton;
    public Text? salesTabText, repairTabText, upgradeButtonText;
    public Color enabledTabColor = UiPalette.Accent, disabledTabColor = UiPalette.SheetShade;
    public Color enabledTabTextColor = UiPalette.TextDark, disabledTabTextColor = UiPalette.TextDark;
    public VerticalScrollView? salesManagersList, repairManagerslist;
    public readonly List<ManagerPanelBehavior> salesPanels = new(), repairPanels = new();
    public bool salesTabOpened = true;

    /// <summary>
    /// built stops Start and Show from filling the lists twice; steppedAside pairs StepAside with
    /// StepBack, so a repeated call to either starts no second slide.
    /// </summary>
    bool built, steppedAside;

    CityContext? City => context ?? GameController.In(Loop)?.Context;
    LevelController? Level => City?.Level ?? LevelController.In(Loop);

    public bool IsShown => IsOpen;

    protected override string TitleKey => "managers_title";
    protected override Vector2 CardSize => Size;
    protected override bool HidesCash => false;
    protected override bool HidesGold => true;

    protected override void BuildContent(RectTransform card)
    {
        // A little below the middle, so the money the HUD keeps showing stays clear of the card.
        if (card.parent is RectTransform holder) holder.anchoredPosition = new Vector2(0, -80);
        salesTab = Tab(card, "Showroom Tab", new Vector2(40, -150), "hud_showroom", SalesTabClick, out salesTabText);
        repairTab = Tab(card, "Service Tab", new Vector2(40 + TabSize.X + 20, -150), "hud_service", RepairTabClick, out repairTabText);

        upgradeButton = UiKit.Button("Upgrade Manager", card, UiKit.TopRight, new Vector2(460, TabSize.Y), new Vector2(-40, -150), UiPalette.Blue, UiPalette.BlueShade, OpenUpgradeSheet, UiKit.TopRight);
        var face = UiKit.Face(upgradeButton).transform;
        UiKit.Icon("Arrow", face, UiIcons.ArrowUp, new Vector2(0, 0.5f), 56f, new Vector2(18, 0), new Vector2(0, 0.5f));
        upgradeButtonText = UiKit.Label("Caption", face, new Vector2(0, 0.5f), new Vector2(370, 60), new Vector2(82, 0), "", 34, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("managers_level", w => string.Format(CultureInfo.InvariantCulture, w, ManagerController.In(Loop)?.Level ?? 1));

        var viewport = UiKit.Rect("Viewport", card, UiKit.Bottom, ViewportSize, new Vector2(0, 30), UiKit.Bottom);
        viewport.gameObject.AddComponent<RectMask>();
        salesManagersList = List(viewport, "Sales Managers", 0f);
        repairManagerslist = List(viewport, "Repair Managers", ViewportSize.X + 60f);
    }

    static Button Tab(Transform card, string name, Vector2 at, string key, Action onClick, out Text text)
    {
        var tab = UiKit.Button(name, card, UiKit.TopLeft, TabSize, at, UiPalette.Accent, UiPalette.AccentShade, onClick, UiKit.TopLeft);
        text = UiKit.Label("Caption", UiKit.Face(tab).transform, "", 36, UiPalette.Text).Word(key);
        return tab;
    }

    static VerticalScrollView List(RectTransform viewport, string name, float x)
    {
        var rect = UiKit.Rect(name, viewport, UiKit.Centre, ViewportSize, new Vector2(x, 0), UiKit.Centre);
        var list = rect.gameObject.AddComponent<VerticalScrollView>();
        list.spacing = RowSpacing;
        return list;
    }

    protected override void Start()
    {
        if (Level != null) BuildRows();
    }

    /// <summary>Builds the rows for the running city's points, once per city scene.</summary>
    void BuildRows()
    {
        // Leaves built false when the lists or the level are missing, so a later call can try
        // again.
        if (built || salesManagersList == null || repairManagerslist == null) return;
        var level = Level;
        if (level == null) return;
        built = true;
        salesManagersList.Init(Rows(salesManagersList.transform, true, level.pedestals.Length, salesPanels, City), true);
        if (salesTab != null) salesTab.interactable = false;
        salesTabOpened = true;
        ColourTabs();
        // An event city keeps only the sales list: both tabs go and the repair list gets no rows,
        // so repairPanels stays empty and RefreshRows passes over it.
        if (level.IsEventCity)
        {
            salesTab?.gameObject.SetActive(false);
            repairTab?.gameObject.SetActive(false);
            return;
        }
        repairManagerslist.Init(Rows(repairManagerslist.transform, false, level.repairPoints.Length, repairPanels, City), true);
        if (repairTab != null) repairTab.interactable = true;
    }

    static List<ScrollViewRow> Rows(Transform list, bool isSales, int count, List<ManagerPanelBehavior> panels, CityContext? city)
    {
        var rows = new List<ScrollViewRow>();
        for (int i = 0; i < count; i++)
        {
            var panel = ManagerPanelBehavior.Create(list, isSales, i, city);
            panels.Add(panel);
            var row = panel.gameObject.AddComponent<ScrollViewRow>();
            row.children.Add(panel.Card.parent as RectTransform ?? panel.Card);
            row.paddingLeft = (ViewportSize.X - ManagerPanelBehavior.RowSize.X) / 2f;
            if (i == 0) row.paddingTop = 6f;
            if (i == count - 1) row.paddingBottom = 14f;
            rows.Add(row);
        }
        return rows;
    }

    public static void ShowPanel() => instance?.Show();

    /// <summary>A tap on the manager's desk: the list, with the camera in close on the desk.</summary>
    public void ShowAtDesk()
    {
        if (IsOpen) return;
        var desk = ManagerController.In(Loop);
        if (desk != null) CameraController.In(Loop)?.FocuseOnManager(desk);
        Show();
    }

    public override void Show()
    {
        BuildRows();
        // A panel closed while aside would otherwise keep the flag, and StepAside would then do
        // nothing.
        steppedAside = false;
        base.Show();
        RefreshRows();
    }

    /// <summary>Refreshes every row of the scene's list.</summary>
    public static void Refresh() => instance?.RefreshRows();

    void RefreshRows()
    {
        foreach (var row in salesPanels) row.Refresh();
        foreach (var row in repairPanels) row.Refresh();
        upgradeButtonText?.gameObject.GetComponent<MultilanguageSmartText>()?.Fill();
    }

    /// <summary>
    /// Runs the refresh on each thirtieth frame, about twice a second at 60 frames a second, rather
    /// than on all of them. StepAside does not close the panel, so a list that is out of the way is
    /// refreshed too.
    /// </summary>
    public override void Update()
    {
        // Money keeps coming in while the list is open; a row that becomes affordable says so.
        if (IsOpen && Time.frameCount % 30 == 0) RefreshRows();
    }

    public void Close() => Hide();

    public override void Hide()
    {
        base.Hide();
        var camera = CameraController.In(Loop);
        if (camera != null && camera.focused) CameraController.Unfocuse();
    }

    // ---- Tabs -------------------------------------------------------------------------------

    public void SalesTabClick()
    {
        if (salesTabOpened) return;
        SlideTabs(toSales: true);
    }

    public void RepairTabClick()
    {
        if (!salesTabOpened) return;
        SlideTabs(toSales: false);
    }

    void SlideTabs(bool toSales)
    {
        // Both tabs go dead for the slide. salesTabOpened flips at once, so the check in the click
        // handlers would not stop a tap on the other tab halfway through.
        if (salesTab != null) salesTab.interactable = false;
        if (repairTab != null) repairTab.interactable = false;
        salesTabOpened = toSales;
        ColourTabs();
        float away = ViewportSize.X + 60f;
        // Going to the repair list, sales moves from 0 to -1400 and repair from 1400 to 0; both
        // shift by the same distance in the same time, so they travel as one strip.
        if (salesManagersList != null) UiTween.MoveAnchored(salesManagersList.rectTransform, new Vector2(toSales ? 0f : -away, 0f), TabSlideSeconds, Ease.SineInOut);
        if (repairManagerslist == null) return;
        UiTween.MoveAnchored(repairManagerslist.rectTransform, new Vector2(toSales ? away : 0f, 0f), TabSlideSeconds, Ease.SineInOut).OnComplete(() =>
        {
            // The tab just left becomes the one to tap.
            var other = toSales ? repairTab : salesTab;
            if (other != null) other.interactable = true;
        });
    }

    void ColourTabs()
    {
        Colour(salesTab, salesTabText, salesTabOpened);
        Colour(repairTab, repairTabText, !salesTabOpened);
    }

    void Colour(Button? tab, Text? text, bool open)
    {
        if (tab == null) return;
        UiKit.Face(tab).color = open ? enabledTabColor : disabledTabColor;
        // The button's first child is taken as its lip, so this depends on the order in which
        // UiKit.Button adds children; without an Image there, only the face and caption change
        // colour.
        var lip = tab.transform.GetChild(0).gameObject.GetComponent<Image>();
        if (lip != null) lip.color = open ? UiPalette.AccentShade : UiPalette.DisabledShade;
        if (text != null) text.color = open ? enabledTabTextColor : disabledTabTextColor;
    }

    // ---- The manager's upgrade sheet over the list -------------------------------------------

    public void OpenUpgradeSheet()
    {
        var sheet = ManagerUIController.In(Loop);
        var manager = ManagerController.In(Loop);
        if (sheet == null || manager == null || !IsOpen) return;
        StepAside();
        sheet.Show(manager);
    }

    /// <summary>The list slides up out of the way while the sheet is open over it.</summary>
    public void StepAside()
    {
        if (mainPanel == null || steppedAside) return;
        steppedAside = true;
        // Moves up by the full reference height without calling Hide, so the panel stays open and
        // a camera close-up is kept.
        UiTween.MoveAnchored(mainPanel, new Vector2(0, UiKit.ReferenceResolution.Y), TransitionDuration, Ease.QuadIn);
    }

    /// <summary>The sheet has gone: the list comes back.</summary>
    public void StepBack()
    {
        if (mainPanel == null || !steppedAside) return;
        steppedAside = false;
        // Refreshed before the slide, so the list comes into view with any new manager level
        // already in the caption.
        RefreshRows();
        UiTween.MoveAnchored(mainPanel, Vector2.Zero, TransitionDuration, Ease.QuadOut);
    }

    public bool SteppedAside => steppedAside;
}
