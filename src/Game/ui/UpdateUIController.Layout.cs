/*
 * Builds the upgrade sheet as a tree under one canvas and lays out its income row. Build creates
 * the canvas, hangs every widget under pedestalPanel, stores them in the class's fields and wires
 * the buttons to handlers such as LevelUpPedestal and HidePedestalPanel. It leans on Arrow for the
 * two side buttons, on KeyTip for the hover help that TooltipPane shows, and on PlaceIncomeRow
 * once the row's parts exist. PlaceIncomeRow works from the current text widths, so the row fits
 * its texts as they were at the last call.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

// The upgrade sheet's widgets, built in code in the game's style when the scene does not provide them.
public partial class UpdateUIController
{
    // The caption after the income the level-ups add; in the sheet's text colour so it reads on every theme.
    Text? incomeCaption;

    /// <summary>The "income" caption next to the income the level-ups add.</summary>
    public Text? IncomeCaption => incomeCaption;

    /// <summary>
    /// Needs the session's words and key bindings to be ready, since captions and the upgrade key's
    /// name are read from them here. Order matters: siblings created later are drawn over earlier
    /// ones, so each shadow comes before its face. A second call would add a second canvas and
    /// point the fields at it.
    /// </summary>
    void Build()
    {
        updateCanvas = UiKit.Canvas("Update Canvas", SortingOrder, out var scaler);
        updateCanvas.transform.SetParent(transform, false);
        canvasScaler = scaler;
        // The one child of the canvas: the panes, name plate, close button and arrows all hang
        // below it, so moving this rect moves the whole sheet. It starts at the Hidden position.
        pedestalPanel = UiKit.Rect("Pedestal Panel", updateCanvas.transform, UiKit.Bottom, new Vector2(1500, 560), Hidden, UiKit.Bottom);

        paneShadow = UiKit.Panel("Pane Shadow", pedestalPanel, UiKit.Centre, new Vector2(1500, 520), new Vector2(0, 2), UiPalette.SheetShade, 36f, UiKit.Centre);
        // Same size as the shadow but 12 units higher (14 against 2), so a 12-unit strip of shade
        // shows under the sheet.
        paneFrame = UiKit.Panel("Pane Frame", pedestalPanel, UiKit.Centre, new Vector2(1500, 520), new Vector2(0, 14), UiPalette.PanelEdge, 36f, UiKit.Centre);
        // Smaller than the frame by 28 each way, which leaves a 14-unit edge of the frame visible
        // on all sides. Change the two sizes together.
        backgroundPane = UiKit.Panel("Background Pane", paneFrame.transform, UiKit.Centre, new Vector2(1472, 492), Vector2.Zero, UiPalette.Sheet, 28f, UiKit.Centre);
        var pane = backgroundPane.transform;

        // Centred 24 units above the panel's top edge; at 96 high it reaches from 72 above that
        // edge to 24 below it.
        carName = UiKit.Panel("Car Name", pedestalPanel, UiKit.Top, new Vector2(520, 96), new Vector2(0, 24), UiPalette.Accent, 30f, UiKit.Centre);
        carNameText = UiKit.Label("Car Name Text", carName.transform, "", 48, UiPalette.Text);

        levelText = UiKit.Label("Level", pane, UiKit.TopLeft, new Vector2(300, 70), new Vector2(60, -60), "LEVEL 1", 46, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        levelAdditionText = UiKit.Label("Level Addition", pane, UiKit.TopLeft, new Vector2(160, 70), new Vector2(330, -60), "+1", 46, Affordable, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        // Takes the same place as the level addition, so the two are not meant to be seen
        // together; this one starts switched off.
        maxLevelText = UiKit.Label("Max Level", pane, UiKit.TopLeft, new Vector2(380, 70), new Vector2(330, -60), "", 46, UiPalette.Accent, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        maxLevelText.gameObject.SetActive(false);

        // Price block, left.
        priceFrameShadow = UiKit.Panel("Price Frame Shadow", pane, UiKit.TopLeft, new Vector2(420, 180), new Vector2(60, -128), UiPalette.SheetShade, 24f, UiKit.TopLeft);
        // Drops the shadow from -128 to -136, so 8 units of it show below the price frame, which
        // is built at -128.
        priceFrameShadow.rectTransform.anchoredPosition += new Vector2(0, -8);
        priceFrame = UiKit.Panel("Price Frame", pane, UiKit.TopLeft, new Vector2(420, 180), new Vector2(60, -128), UiPalette.PanelEdge, 24f, UiKit.TopLeft);
        pricePane = UiKit.Panel("Price Pane", priceFrame.transform, UiKit.Centre, new Vector2(404, 164), Vector2.Zero, UiPalette.Sheet, 18f, UiKit.Centre);
        pricePerCarText = UiKit.Label("Per Car", pricePane.transform, UiKit.Top, new Vector2(380, 40), new Vector2(0, -16), this.Session.Words.Get("upgrade_per_sale"), 26, UiPalette.TextMuted, TextAnchor.MiddleCenter, UiKit.Top);
        priceText = UiKit.Label("Price Caption", pricePane.transform, UiKit.Top, new Vector2(380, 44), new Vector2(0, -52), this.Session.Words.Get("upgrade_price"), 32, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Top);
        // Right-aligned so that the number's end stays beside the coin: the box is 300 wide around
        // -24 and ends at 126, and the 56-wide coin around 160 begins at 132.
        currentCarPrice = UiKit.Label("Price", pricePane.transform, UiKit.Bottom, new Vector2(300, 60), new Vector2(-24, 18), "0", 50, UiPalette.TextDark, TextAnchor.MiddleRight, new Vector2(0.5f, 0));
        priceTextCoin = UiKit.Icon("Coin", pricePane.transform, UiIcons.Money, UiKit.Bottom, 56f, new Vector2(160, 20), new Vector2(0.5f, 0));

        // Time block, under the price.
        timeTitleText = UiKit.Label("Time Title", pane, UiKit.BottomLeft, new Vector2(165, 50), new Vector2(60, 150), this.Session.Words.Get("upgrade_sale_time"), 30, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        timeText = UiKit.Label("Time", pane, UiKit.BottomLeft, new Vector2(160, 50), new Vector2(230, 150), "0s", 32, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        var arrow = UiKit.Icon("Time Arrow", pane, UiIcons.ArrowUp, UiKit.BottomLeft, 40f, new Vector2(380, 150), new Vector2(0, 0.5f));
        // The icon points up; half a turn makes it point down, for a sale time that gets shorter.
        arrow.rectTransform.localEulerAngles = new Vector3(0, 0, 180);
        timeArrow = arrow.gameObject;
        upgradeTimeText = UiKit.Label("Time Saved", pane, UiKit.BottomLeft, new Vector2(140, 50), new Vector2(430, 150), "", 30, Affordable, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        progressbarBackground = UiKit.Panel("Progress Background", pane, UiKit.BottomLeft, new Vector2(520, 34), new Vector2(60, 70), UiPalette.SheetShade, 17f, new Vector2(0, 0.5f));
        progressBar = UiKit.Fill("Progress", progressbarBackground.transform, 4f).gameObject.AddComponent<Image>();
        // With a horizontal fill the bar's progress is set through the image's fill amount, while
        // its rect keeps its size.
        progressBar.type = Image.Type.Filled;
        progressBar.fillMethod = FillMethod.Horizontal;
        progressBar.cornerRadius = 13f;
        progressBar.color = UiPalette.Accent;
        // A round knob, 44 across on a 34-high track, so it stands out 5 units above and below. It
        // is built at the track's right end.
        progressbarEnding = UiKit.Panel("Progress End", progressbarBackground.transform, new Vector2(1, 0.5f), new Vector2(44, 44), Vector2.Zero, UiPalette.Accent, 22f, UiKit.Centre);

        // Selectors and the buy button, right.
        string[] labels = ["x1", "x10", "x50", "MAX"];
        Action[] handlers = [Update1, Update10, Update50, UpdateMax];
        // The array holds copies of the field references, so the selectors built into its slots
        // reach the fields through the assignment after the loop. Labels, handlers and selectors
        // are matched by index; keep the three in the same order.
        LevelSelector[] selectors = [x1Button, x10Button, x50Button, maxButton];
        // Steps of 160 put the four at x = -670, -510, -350 and -190.
        for (int i = 0; i < 4; i++) selectors[i] = LevelSelector.Build(pane, labels[i], new Vector2(-670 + i * 160, -150), handlers[i]);
        (x1Button, x10Button, x50Button, maxButton) = (selectors[0], selectors[1], selectors[2], selectors[3]);
        // Keys count from 1 where the index counts from 0: x1 gets "1" and MAX gets "4".
        for (int i = 0; i < 4; i++) KeyTip(selectors[i].button, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var buyHolder = UiKit.Rect("Update Button", pane, UiKit.BottomRight, new Vector2(620, 150), new Vector2(-60, 60), UiKit.BottomRight);
        updateShadow = UiKit.Fill("Shadow", buyHolder).gameObject.AddComponent<Image>();
        updateShadow.cornerRadius = 28f;
        // Keeps the shadow, which sticks out 10 units below the face, from catching the pointer.
        updateShadow.raycastTarget = false;
        updateShadow.rectTransform.anchoredPosition = new Vector2(0, -10);
        var buyFace = UiKit.Fill("Face", buyHolder).gameObject.AddComponent<Image>();
        buyFace.cornerRadius = 28f;
        buyFace.color = UiPalette.Go;
        updateButton = buyFace.gameObject.AddComponent<Button>();
        updateButton.onClick.AddListener(LevelUpPedestal);
        updateBadge = StateBadge.On(buyHolder);
        // This key's name comes from the session's bindings as they are at build time; the sheet's
        // other tips name fixed keys.
        KeyTip(updateButton, KeyBindings.NameOf(this.Session.Words, KeyBindings.KeyOf(this.Session, KeyBindings.Bindable.Upgrade)));
        updateText = UiKit.Label("Update Text", buyFace.transform, new Vector2(0, 0.5f), new Vector2(240, 70), new Vector2(40, 0), "", 42, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        updateCost = UiKit.Label("Update Cost", buyFace.transform, new Vector2(1, 0.5f), new Vector2(260, 70), new Vector2(-100, 0), "0", 44, UiPalette.Text, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        // The 66-wide icon spans -90 to -24 from the button's right edge, 10 units clear of the
        // cost text, which ends at -100.
        cashImage = UiKit.Icon("Cash", buyFace.transform, UiIcons.Money, new Vector2(1, 0.5f), 66f, new Vector2(-24, 0), new Vector2(1, 0.5f));

        arrowUpgradeImage = UiKit.Icon("Income Arrow", pane, UiIcons.ArrowUp, UiKit.BottomRight, 44f, new Vector2(-360, 232), new Vector2(0, 0.5f));
        updateAddition = UiKit.Label("Income Gain", pane, UiKit.BottomRight, new Vector2(320, 56), new Vector2(-300, 232), "+0", 38, Affordable, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        afterUpgradeTextCoin = UiKit.Icon("Income Coin", pane, UiIcons.Money, UiKit.BottomRight, 48f, new Vector2(-190, 232), new Vector2(0, 0.5f));
        incomeCaption = UiKit.Label("Income Caption", pane, UiKit.BottomRight, new Vector2(130, 40), new Vector2(-60, 232), "", 30, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        // These labels are tied to word keys, while the price and time captions above took their
        // words once from the session. The MAX line needs maxButton already written back from the
        // selector array.
        MultilanguageSmartText.Attach(maxLevelText, "upgrade_max_level");
        MultilanguageSmartText.Attach(updateText, "upgrade_upgrade");
        MultilanguageSmartText.Attach(incomeCaption, "upgrade_income");
        MultilanguageSmartText.Attach(maxButton.text!, "upgrade_max");
        // The captions the sheet fills itself shrink to their boxes like the fixed ones.
        foreach (var label in new[] { levelText, pricePerCarText, priceText, timeTitleText })
            MultilanguageSmartText.FitIntoBox(label, label.fontSize);
        // Replaces the x positions given to the row's parts above. It comes after the caption gets
        // its word key because it measures the caption.
        PlaceIncomeRow();

        // Close and the arrows to the neighbouring points.
        closeButtonShadow = UiKit.Panel("Close Shadow", pedestalPanel, UiKit.TopRight, new Vector2(100, 100), new Vector2(-30, -18), UiPalette.DangerShade, 50f, UiKit.Centre).rectTransform;
        closeButton = UiKit.Panel("Close Button", pedestalPanel, UiKit.TopRight, new Vector2(100, 100), new Vector2(-30, -10), UiPalette.Danger, 50f, UiKit.Centre);
        var closing = closeButton.gameObject.AddComponent<Button>();
        closing.onClick.AddListener(HidePedestalPanel);
        KeyTip(closing, "Esc");
        UiKit.Icon("Cross", closeButton.transform, UiIcons.Close, UiKit.Centre, 58f, Vector2.Zero);
        (leftArrowBackground, leftArrow) = Arrow(pedestalPanel, "Previous", new Vector2(0, 0.5f), new Vector2(-80, -14), UiIcons.ArrowLeft, Previous);
        (rightArrowBackground, rightArrow) = Arrow(pedestalPanel, "Next", new Vector2(1, 0.5f), new Vector2(80, -14), UiIcons.ArrowRight, Next);
        // The field holds the icon, while the Button sits on the round background above it in the
        // tree, hence the search through the parents.
        KeyTip(leftArrow.gameObject.GetComponentInParent<Button>(), "\u2190");
        KeyTip(rightArrow.gameObject.GetComponentInParent<Button>(), "\u2192");
        // The finished sheet stays off screen until its canvas is enabled.
        updateCanvas.enabled = false;
    }

    // The sheet's controls name their keys on hover; the sheet covers the HUD, so these show over it.
    static void KeyTip(Component? control, string keys)
    {
        // A control that is missing simply gets no tip.
        if (control == null) return;
        // Adds a new Tooltip on each call, so call it once per control.
        var tip = control.gameObject.AddComponent<Tooltip>();
        // If this comes out empty, TooltipPane shows nothing for the control.
        tip.text = DesktopShortcuts.KeysOnly(keys);
        tip.overDialogs = true;
    }

    // The income row over the buy button: arrow, "+amount", coin, "income", laid out from their
    // measured widths and ending at the button's right edge, so a long amount never runs into the coin.
    void PlaceIncomeRow()
    {
        // The amount sets the row's height and width, so without it nothing is moved. A missing
        // arrow or coin is skipped below, but its space is still kept.
        if (updateAddition == null) return;
        // Offsets count from the pane's right edge: -60 is where the buy button ends, and 44 and
        // 48 repeat the icon sizes given in Build, so change them in both places.
        const float gap = 10f, right = -60f, arrowSize = 44f, coinSize = 48f;
        float amount = updateAddition.preferredWidth;
        float caption = incomeCaption == null ? 0f : incomeCaption.preferredWidth;
        // The row's left end, found by taking its full width off the right edge. With an amount
        // 100 wide and a caption 90 wide it is -60 - 312 = -372; the amount then starts at -318,
        // the coin at -208 and the caption at -150, ending at -60.
        float x = right - (arrowSize + gap + amount + gap + coinSize + gap + caption);
        float y = updateAddition.rectTransform.anchoredPosition.Y;
        if (arrowUpgradeImage != null) arrowUpgradeImage.rectTransform.anchoredPosition = new Vector2(x, y);
        x += arrowSize + gap;
        updateAddition.rectTransform.anchoredPosition = new Vector2(x, y);
        // The box gets 4 units more than the measured text, taken from the 10-unit gap; the next
        // part's position still counts from the bare width.
        updateAddition.rectTransform.sizeDelta = updateAddition.rectTransform.sizeDelta with { X = amount + 4f };
        x += amount + gap;
        if (afterUpgradeTextCoin != null) afterUpgradeTextCoin.rectTransform.anchoredPosition = new Vector2(x, y);
        x += coinSize + gap;
        // Without a caption the coin ends at -70, since the gap before the caption is still
        // counted.
        if (incomeCaption == null) return;
        incomeCaption.rectTransform.anchoredPosition = new Vector2(x, y);
        incomeCaption.rectTransform.sizeDelta = incomeCaption.rectTransform.sizeDelta with { X = caption + 4f };
    }

    /// <summary>
    /// Makes a round button, 120 across with radius 60, centred on the given point, with the icon
    /// as its child. Build places the two 80 units outside the panel's sides, so 20 units stay free
    /// between circle and panel. Both images are returned because the class keeps a field for each.
    /// </summary>
    static (Image background, Image arrow) Arrow(Transform parent, string name, Vector2 anchor, Vector2 at, Sprite icon, Action onClick)
    {
        var bg = UiKit.Panel(name, parent, anchor, new Vector2(120, 120), at, UiPalette.Panel, 60f, UiKit.Centre);
        bg.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
        var arrow = UiKit.Icon("Arrow", bg.transform, icon, UiKit.Centre, 70f, Vector2.Zero);
        return (bg, arrow);
    }
}
