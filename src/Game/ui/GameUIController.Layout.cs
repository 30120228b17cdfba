/*
 * Builds the HUD's widget tree in code when Awake finds no area switch yet. Build makes separate
 * canvases for the HUD, the dimmer, the currencies and the topmost messages, stacked by their
 * order constants, and each helper fills one of them. The helpers leave their widgets in fields of
 * this class: Awake hands the sliding ones to HudSlide, and the wallet bindings, the countdown and
 * the language handlers write to the others later. Buttons, captions and counters also go into
 * solidParts, from which SolidRects reports the screen areas the HUD covers.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

// The HUD's widgets, built in code in the game's style when the scene does not provide them.
public partial class GameUIController
{
    // The currencies sit above the dimmer: a close-up dims the city, not the money being spent in it.
    public const int HudOrder = 10, DimOrder = 20, CurrenciesOrder = 22, OnTopOrder = 40;

    /// <summary>
    /// Called from Awake before HudSlide is created and the wallet is bound, since both work on the
    /// fields filled here.
    /// </summary>
    void Build()
    {
        // Sprites already assigned are kept. Both must be set before BuildAreaSwitch, which passes
        // them on as non-null.
        repairSprite ??= UiIcons.Repair;
        salonSprite ??= UiIcons.Showroom;

        var hud = UiKit.Canvas("HUD Canvas", HudOrder, out var hudScaler);
        hud.transform.SetParent(transform, false);
        // Each scaler kept in a field gets its width-or-height match from Awake, and again from
        // Update on every frame as the window changes shape.
        canvasScaler = hudScaler;
        // This group is what BlocksRaycasts switches. It covers the HUD canvas only; the currency
        // counters sit on another canvas and check IsActive themselves.
        gameCanvas = hud.gameObject.AddComponent<CanvasGroup>();

        BuildButtonBar(hud.transform);
        BuildAreaSwitch(hud.transform);
        // The wheel rolls with the HUD, under the dimmer and every dialog.
        BuildWheel(hud.transform);

        var dim = UiKit.Canvas("Dim Canvas", DimOrder, out _);
        dim.transform.SetParent(transform, false);
        blackBackground = UiKit.Dimmer(dim.transform);
        // The dimmer takes no presses. It stays inactive until Dim turns it on and fades it to
        // 0.8; Undim turns it off again once its fade has ended.
        blackBackground.raycastTarget = false;
        blackBackground.gameObject.SetActive(false);

        var currencies = UiKit.Canvas("Currencies Canvas", CurrenciesOrder, out var currenciesScaler);
        currencies.transform.SetParent(transform, false);
        currenciesCanvasScaler = currenciesScaler;
        BuildIndicators(currencies.transform);

        var onTop = UiKit.Canvas("On Top Canvas", OnTopOrder, out var topScaler);
        onTop.transform.SetParent(transform, false);
        onTopCanvasScaler = topScaler;
        // The lambda reads HintConfirmed when a hint is confirmed, so handlers that subscribe
        // after the HUD is built are still called.
        Notifications = new HudNotifications(onTop.transform, this.Session.Sound, AchievementsUIController.ShowPanel, id => HintConfirmed?.Invoke(id));
        // Below the screen while no achievement is announced, so it keeps labels away only while up.
        solidParts.Add(Notifications.AchievementCard);
        TooltipPane.Create(onTop.transform);

        // Starts empty: Start shows or hides it according to debugEnabled, and RefreshDebug
        // rewrites its text about once a second.
        debugText = UiKit.Label("Debug", onTop.transform, UiKit.BottomLeft, new Vector2(900, 400), new Vector2(20, 20), "", 22, UiPalette.Text, TextAnchor.LowerLeft);
        debugText.wrap = true;
    }

    void BuildButtonBar(Transform hud)
    {
        // This row must exist before the first HudButton call, because a button given no row of
        // its own is parented to it.
        buttons = UiKit.Rect("Buttons", hud, UiKit.Top, new Vector2(0, 220), Vector2.Zero, UiKit.Top);
        buttons.anchorMin = new Vector2(0, 1);
        buttons.anchorMax = new Vector2(1, 1);
        // With the anchors at both ends of the top edge, sizeDelta.X is added to the parent's
        // width, so 0 means exactly as wide as the canvas, and 220 is the height.
        buttons.sizeDelta = new Vector2(0, 220);
        buttons.anchoredPosition = Vector2.Zero;

        // The buttons in the row stand 140 apart, from x 100 to 660. At 112 wide that leaves 28
        // between them, and captions at the full MaxCaptionWidth of 136 still leave 4, so widening
        // either means respacing the row.
        const float size = 112f, y = -84f;
        settingsButton = HudButton("Settings", UiIcons.Settings, 100, y, size, UiPalette.PanelLight, UiPalette.Ink, SettingsUIController.ShowPanel, "hud_settings", "hud_settings_help").rectTransform;
        HudButton("Map", UiIcons.Map, 240, y, size, UiPalette.Blue, UiPalette.BlueShade, ReturnToMap, "hud_map", "hud_map_help", shortcut: DesktopShortcuts.Map);
        achievementButton = HudButton("Achievements", UiIcons.Achievements, 380, y, size, UiPalette.Accent, UiPalette.AccentShade, ShowAchievements, "hud_awards", "hud_awards_help").rectTransform;
        shopButton = HudButton("Shop", UiIcons.Shop, 520, y, size, UiPalette.Go, UiPalette.GoShade, ShopUIController.ShowPanel, "hud_shop", "hud_shop_help").rectTransform;
        HudButton("Managers", UiIcons.Managers, 660, y, size, UiPalette.Danger, UiPalette.DangerShade, ManagersShopUIBehavior.ShowPanel, "hud_managers", "hud_managers_help");
        sideButtons = UiKit.Rect("Side Buttons", hud, UiKit.TopLeft, new Vector2(240, 330), HudSlide.SideButtonsShown, UiKit.TopLeft);
        var share = HudButton("Share", UiIcons.Share, 100, -64, size, UiPalette.Blue, UiPalette.BlueShade, ShareButton.ShareDefaultMessage, "hud_share", "hud_share_help", sideButtons);
        share.gameObject.AddComponent<ShareButton>();
        HudButton("Statistics", UiIcons.Statistics, 100, -234, size, UiPalette.PanelLight, UiPalette.Ink, StatisticsUIController.ShowPanel, "hud_stats", "hud_stats_help", sideButtons, DesktopShortcuts.Statistics);

        var prestigePill = UiKit.Panel("Prestige", buttons, UiKit.TopLeft, new Vector2(170, 76), new Vector2(40, y - 124), UiPalette.Panel, 38f, new Vector2(0, 0.5f));
        // Kept so that Awake and Bind can hide the whole pill in event cities.
        prestigeObject = prestigePill.gameObject;
        solidParts.Add(prestigePill.rectTransform);
        UiKit.Icon("Star", prestigePill.transform, UiIcons.Prestige, new Vector2(0, 0.5f), 64f, new Vector2(44, 0), UiKit.Centre);
        // "x1" stands until Start writes the city's own multiplier, which it does only when a city
        // and a loaded save are there.
        prestige = UiKit.Label("Multiplier", prestigePill.transform, new Vector2(0, 0.5f), new Vector2(90, 60), new Vector2(80, 0), "x1", 40, UiPalette.Accent, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        prestigePill.gameObject.AddComponent<Button>().onClick.AddListener(PrestigeUIBehavior.ShowPanel);
        prestigeHelp = prestigePill.gameObject.AddComponent<Tooltip>();
        // Set directly rather than through a language-aware label, so OnLanguageChanged has to
        // write this text again.
        prestigeHelp.text = this.Session.Words.Get("hud_prestige_help");
    }


    public const int ButtonCaptionSize = 24;

    /// <summary>The widest a caption plate under a round HUD button gets; a longer name shrinks to fit it.</summary>
    public const float MaxCaptionWidth = 136f;

    /// <summary>A round HUD button with its name (a word key) on a small plate over its lower edge and a line of help (a word key) on hover.</summary>
    Button HudButton(string name, Sprite icon, float x, float y, float size, Color face, Color lip, Action onClick, string captionKey, string helpKey, RectTransform? row = null, DesktopShortcuts.Shortcut? shortcut = null)
    {
        var button = UiKit.IconButton(name, row ?? buttons!, icon, UiKit.TopLeft, size, new Vector2(x, y), face, lip, onClick, UiKit.Centre);
        var plate = UiKit.Panel("Caption", button.transform, UiKit.Bottom, new Vector2(CaptionWidth(this.Session.Words.Get(captionKey)), 32), new Vector2(0, -10), UiPalette.Ink.WithAlpha(0.88f), 16f, UiKit.Centre);
        solidParts.Add(button.rectTransform);
        solidParts.Add(plate.rectTransform);
        // The plate is decoration and must not catch the pointer in place of the button it
        // overlaps.
        plate.raycastTarget = false;
        var caption = UiKit.Label("Text", plate.transform, "", ButtonCaptionSize, UiPalette.Text);
        var tooltip = button.gameObject.AddComponent<Tooltip>();
        // The plate follows its caption's length in each language, up to a width the row can hold.
        MultilanguageSmartText.Attach(caption, captionKey, word =>
        {
            // The width is measured from the word about to be shown, and the help line is fetched
            // in the same step, so caption, plate and tooltip change language together. The word
            // goes back unaltered as the caption's text.
            plate.rectTransform.sizeDelta = new Vector2(CaptionWidth(word), 32);
            var help = this.Session.Words.Get(helpKey);
            tooltip.text = shortcut == null ? help : DesktopShortcuts.WithKeys(this.Session, help, shortcut);
            return word;
        });
        tooltip.below = plate.rectTransform;
        return button;
    }

    /// <summary>
    /// Text width at the player's text scale plus 20 of padding, capped: a word measuring 90 gets a
    /// plate of 110, one measuring 130 would need 150 and gets 136.
    /// </summary>
    static float CaptionWidth(string caption) => MathF.Min(MaxCaptionWidth, FontMetrics.Measure(caption, ButtonCaptionSize * AccessibilitySettings.TextScale).X + 20f);

    void BuildAreaSwitch(Transform hud)
    {
        // Once Area is set, toRepair is no longer null, which is the test Awake uses to decide
        // whether to build.
        Area = new AreaSwitch(hud, SwapShops, repairSprite!, salonSprite!);
        solidParts.Add(Area.Holder);
        // The countdown lies on the switch's own face. SetUpAreaSwitch shows it in event cities,
        // where EventCountDown replaces the zeros, and keeps it hidden elsewhere.
        counterText = UiKit.Label("Countdown", Area.Face, "00:00:00", 48, UiPalette.Ink);
        counterText.gameObject.SetActive(false);
    }

    void BuildIndicators(Transform hud)
    {
        cashIndicator = Indicator(hud, "Cash Indicator", UiIcons.Money, UiPalette.Money, HudSlide.CashShown, out money, 48);
        goldIndicator = Indicator(hud, "Gold Indicator", UiIcons.Gold, UiPalette.Gold, HudSlide.GoldShown, out gold, 44);
        // A child of the gold indicator, so it slides along with the gold. It spans 96 to 246 of
        // the indicator's 400 units, inside the gold pill, whose entry in solidParts therefore
        // covers it too.
        var tokens = UiKit.Panel("Ad Tokens", goldIndicator, new Vector2(0, 0.5f), new Vector2(150, 64), new Vector2(96, 0), UiPalette.Ink, 32f, new Vector2(0, 0.5f));
        // Each counter opens the shop where that currency is sold, while no dialog is open.
        OpensShop(cashIndicator.Find("Pill"), ShopUIController.ShowMoneyPanel);
        // The lookup relies on the name "Pill" that Indicator gives its background.
        OpensShop(goldIndicator.Find("Pill"), ShopUIController.ShowGoldPanel);
        OpensShop(tokens.transform, ShopUIController.ShowAdTokensPanel);
        UiKit.Icon("Icon", tokens.transform, UiIcons.AdToken, new Vector2(0, 0.5f), 54f, new Vector2(34, 0), UiKit.Centre);
        adToken = UiKit.Label("Amount", tokens.transform, new Vector2(1, 0.5f), new Vector2(80, 56), new Vector2(-14, 0), "0", 38, UiPalette.Text, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        performanceIndicator = Indicator(hud, "Performance Indicator", UiIcons.Money, UiPalette.Money, HudSlide.PerformanceShown, out performance, 36, height: 70);
        // Indicator makes every counter 400 wide; the income line is narrowed here, and its
        // stretched pill follows.
        performanceIndicator.sizeDelta = new Vector2(IncomeWidth, 70);
        performance.color = UiPalette.TextMuted;
        performance.Fitted();
        // Refits the figure to the narrower line; needs both performanceIndicator and performance
        // to be set.
        SizeIncomeLine(false);
        // The promotion's badge rides inside the income line, which it doubles; the line widens to the
        // column's width for it, so the badge covers nothing the column does not, and slides away with it.
        var badge = UiKit.Panel("Promotion Badge", performanceIndicator, new Vector2(0, 0.5f), new Vector2(BadgeWidth, 58), new Vector2(6, 0), UiPalette.Accent, 29f, new Vector2(0, 0.5f));
        badge.raycastTarget = false;
        UiKit.Label("Text", badge.transform, "x2", 40, UiPalette.Ink);
        promotionBadge = badge.rectTransform;
        // Starts at zero scale so the first ShowPromotionBadge has something to grow from;
        // PromotionBadgeShown also reads this scale.
        promotionBadge.localScale = new Vector3(0f, 0f, 1f);
        badge.gameObject.SetActive(false);
    }

    // The income line's width without and with the badge, and the badge's.
    const float IncomeWidth = 300f, IncomeWithBadgeWidth = 400f, BadgeWidth = 104f;

    /// <summary>The income line as wide as it is with or without the badge, its figure kept right of the badge.</summary>
    void SizeIncomeLine(bool withBadge)
    {
        if (performanceIndicator == null || performance == null) return;
        float width = withBadge ? IncomeWithBadgeWidth : IncomeWidth;
        performanceIndicator.sizeDelta = new Vector2(width, performanceIndicator.sizeDelta.Y);
        var amount = performance.rectTransform;
        // The figure is anchored to the right edge, so its negated x is the room kept for the
        // icon: 70 * 1.05 = 73.5. Without the badge the figure gets 300 - 73.5 - 24 = 202.5. With
        // it, 400 - 73.5 - 122 = 204.5, so it begins at 122, clear of the badge that ends at 110.
        float right = -amount.anchoredPosition.X;
        amount.sizeDelta = new Vector2(width - right - (withBadge ? BadgeWidth + 18f : 24f), amount.sizeDelta.Y);
    }

    /// <summary>
    /// IsActive is read at the press, not when the button is made, because Hide can leave the money
    /// or the gold on screen while a dialog is open. A counter that was not found is skipped.
    /// </summary>
    void OpensShop(Transform? counter, Action open)
    {
        if (counter == null) return;
        counter.gameObject.AddComponent<Button>().onClick.AddListener(() => { if (IsActive) open(); });
    }

    /// <summary>
    /// Shared frame of the cash, gold and income counters: a pill, a coloured outline, an icon at
    /// the right end and a right-aligned figure whose label goes back through the out parameter.
    /// </summary>
    RectTransform Indicator(Transform hud, string name, Sprite icon, Color accent, Vector2 at, out Text amount, int fontSize, float height = 88)
    {
        var rect = UiKit.Rect(name, hud, UiKit.TopRight, new Vector2(400, height), at, UiKit.TopRight);
        var pill = UiKit.Panel("Pill", rect, UiKit.Centre, Vector2.Zero, Vector2.Zero, UiPalette.Panel, height / 2f);
        solidParts.Add(pill.rectTransform);
        // Anchors at opposite corners with a zero sizeDelta make the pill fill its parent, so it
        // follows when SizeIncomeLine changes the width.
        pill.rectTransform.anchorMin = Vector2.Zero;
        pill.rectTransform.anchorMax = Vector2.One;
        pill.rectTransform.sizeDelta = Vector2.Zero;
        var edge = UiKit.Fill("Edge", pill.transform).gameObject.AddComponent<Image>();
        edge.color = accent.WithAlpha(0.55f);
        edge.cornerRadius = height / 2f;
        edge.outlineWidth = 3f;
        edge.raycastTarget = false;
        UiKit.Icon("Icon", rect, icon, new Vector2(1, 0.5f), height * 0.95f, new Vector2(-height * 0.5f, 0), UiKit.Centre);
        // At the default height of 88 the icon reaches 85.8 in from the right edge and the figure
        // ends at 92.4, leaving a gap of 6.6; the figure's box is 400 - 105.6 - 20 = 274.4 wide.
        amount = UiKit.Label("Amount", rect, new Vector2(1, 0.5f), new Vector2(400 - height * 1.2f - 20, height), new Vector2(-height * 1.05f, 0), "0", fontSize, UiPalette.Text, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        return rect;
    }

    /// <summary>
    /// Only creates the wheel; Start runs its schedule as a coroutine.
    /// </summary>
    void BuildWheel(Transform hud) => Wheel = new BonusWheel(hud, Time, BonusUIController.ShowPanel);
}
