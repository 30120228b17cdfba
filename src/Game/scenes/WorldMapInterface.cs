/*
 * Lays the map's flat interface over the globe and keeps references to the parts that change while
 * the map runs. Build creates one instance, adds the left column, the controls plate, the account
 * and exit controls and the touch blocker in that order, then has BuildDialog and BuildHint add
 * the two pieces that start out of sight. The map controller receives these references and does
 * the moving and filling in. Button handlers look that controller up when pressed, because it does
 * not exist yet while the interface is being built. Label is called afterwards, once per pin.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The map's interface over the globe: the pins' labels, the title and the list of city plates
/// on the left, the city dialog that slides in from the right, the dimmer behind it and the hint
/// bubble at the bottom.
/// </summary>
public sealed class WorldMapInterface
{
    /// <summary>
    /// Used both to draw the controls' line and to measure it, so the plate's width matches the
    /// text it holds.
    /// </summary>
    const int ControlsSize = 26;
    const float ControlsPlateHeight = 46f, ControlsPlateMaxWidth = 900f;

    /// <summary>
    /// Shared by the dialog's root and its card, and the picture frame takes its width from it: 660
    /// - 40 = 620, which leaves 20 units on either side.
    /// </summary>
    public static readonly Vector2 DialogSize = new(660f, 800f);
    /// <summary>
    /// Offset of the plates from the column's top left corner. The subtitle starts 128 down and is
    /// 44 high, so it ends at 172 and the plates begin 18 units below it.
    /// </summary>
    public static readonly Vector2 HolderPosition = new(44f, -190f);

    /// <summary>
    /// The fields below are null until Build has run, so an interface has to come from Build and
    /// not from a bare constructor.
    /// </summary>
    public Canvas canvas = null!;
    /// <summary>
    /// Parent of the pin labels. It is the first child of the canvas, so the rest of the interface
    /// comes after it in drawing order.
    /// </summary>
    public RectTransform labels = null!;
    /// <summary>The left column that slides away while a dialog is up; the plates live in <see cref="plates"/> inside it.</summary>
    public RectTransform citiesHolder = null!;
    public RectTransform plates = null!;
    public CanvasGroup cityDialog = null!;
    public RectTransform cityDialogTransform = null!;
    public Image cityImage = null!, cityBackground = null!, touchBlocker = null!;
    public Text dialogName = null!, dialogProgress = null!, dialogMoney = null!;
    public RectTransform hint = null!;
    public Text hintText = null!;
    public Button play = null!, back = null!, gotIt = null!, account = null!;
    public Ui.ExitGameUIController exitGame = null!;

    /// <summary>
    /// Creation order matters here: siblings added later lie over earlier ones, so the blocker
    /// covers the map and the column while the dialog and the hint stay above the blocker. Throws
    /// when loop is null.
    /// </summary>
    public static WorldMapInterface Build(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var ui = new WorldMapInterface();
        ui.canvas = UiKit.Canvas("World Map Canvas", 0, out _);
        var root = ui.canvas.transform;
        ui.labels = UiKit.Fill("City Labels", root);

        var list = UiKit.Rect("Cities UI", root, UiKit.TopLeft, new Vector2(560, 1080), Vector2.Zero, UiKit.TopLeft);
        var shade = UiKit.Fill("Shade", list).gameObject.AddComponent<Image>();
        shade.color = new Color(0.02f, 0.03f, 0.08f, 0.35f);
        // The shade spans the whole column, so it must not catch the pointer, or the globe behind
        // it could not be reached there.
        shade.raycastTarget = false;
        UiKit.Label("Title", list, UiKit.TopLeft, new Vector2(520, 80), new Vector2(44, -50), "", 64, UiPalette.Accent, TextAnchor.MiddleLeft, UiKit.TopLeft).Word("map_title");
        UiKit.Label("Subtitle", list, UiKit.TopLeft, new Vector2(520, 44), new Vector2(46, -128), "", 30, UiPalette.TextMuted, TextAnchor.MiddleLeft, UiKit.TopLeft).Word("map_subtitle");
        ui.citiesHolder = list;
        ui.plates = UiKit.Rect("Plates", list, UiKit.TopLeft, new Vector2(CityPlateUI.Size.X, 860), HolderPosition, UiKit.TopLeft);
        // The controls' line sits on a plate of its own: the clouds drift behind this corner of the
        // globe, and light text straight on a white cloud could not be read.
        var controls = UiKit.Panel("Controls Plate", root, UiKit.BottomRight, new Vector2(700, ControlsPlateHeight), new Vector2(-30, 24), UiPalette.Ink.WithAlpha(0.88f), ControlsPlateHeight / 2f, UiKit.BottomRight);
        controls.raycastTarget = false;
        UiKit.Label("Controls", controls.transform, "", ControlsSize, UiPalette.TextMuted).Word("map_controls", word =>
        {
            controls.rectTransform.sizeDelta = new Vector2(MathF.Min(ControlsPlateMaxWidth, FontMetrics.Measure(word, ControlsSize).X + 44f), ControlsPlateHeight);
            return word;
        });

        // The player's account: secure the progress with an e-mail or Google, switch accounts, sign out.
        ui.account = UiKit.Button("Account", root, UiKit.TopRight, new Vector2(400, 64), new Vector2(-30, -26), UiPalette.Blue, UiPalette.BlueShade, () => OpenAccount(loop), UiKit.TopRight);
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(ui.account).transform, "", 26, UiPalette.Text), "settings_account");
        // Quitting from the map, by this button or the back key, as the city's back key leaves the city.
        ui.exitGame = Ui.ExitGameUIController.Create(root);

        ui.touchBlocker = UiKit.Fill("Touch Blocker", root).gameObject.AddComponent<Image>();
        // Starts fully transparent and inactive, so it neither darkens the map nor takes touches
        // until a dialog needs it.
        ui.touchBlocker.color = UiPalette.Dim with { a = 0f };
        ui.touchBlocker.gameObject.SetActive(false);
        BuildDialog(loop, ui, root);
        BuildHint(loop, ui, root);
        return ui;
    }

    /// <summary>
    /// The controller is looked up at the moment of the press; when the loop has none, the press
    /// does nothing.
    /// </summary>
    static void OpenAccount(GameLoop loop)
    {
        if (PlanetUIController.In(loop) is { } map) SignInPanelBehavior.ShowPanel(map);
    }

    static void BuildDialog(GameLoop loop, WorldMapInterface ui, Transform root)
    {
        // Anchor and pivot are both the middle of the right edge, so an offset of 900 puts the 660
        // wide dialog's left edge 240 units beyond the canvas and it starts wholly outside.
        var dialog = UiKit.Rect("City Dialog", root, new Vector2(1, 0.5f), DialogSize, new Vector2(900, 0), new Vector2(1, 0.5f));
        ui.cityDialogTransform = dialog;
        ui.cityDialog = dialog.gameObject.AddComponent<CanvasGroup>();
        // Invisible at first as well as off the canvas; whoever opens the dialog has to raise the
        // alpha besides moving it in.
        ui.cityDialog.alpha = 0f;
        var card = UiKit.RaisedPanel("Card", dialog, UiKit.Centre, DialogSize, Vector2.Zero, UiPalette.Panel with { a = 0.97f }, UiPalette.Dim with { a = 0.7f }, 10f);
        var picture = UiKit.Panel("Picture Frame", card.transform, UiKit.Top, new Vector2(DialogSize.X - 40, 330), new Vector2(0, -20), UiPalette.Ink, UiPalette.Radius, UiKit.Top);
        ui.cityBackground = UiKit.Fill("City Background", picture.transform, 6f).gameObject.AddComponent<Image>();
        ui.cityBackground.raycastTarget = false;
        // The picture ends 350 below the card's top and the flag frame starts at 300, so the frame
        // overlaps the picture's lower edge by 50 units.
        var flagFrame = UiKit.Panel("Flag Frame", card.transform, UiKit.TopLeft, new Vector2(132, 94), new Vector2(40, -300), Color.white, 10f, UiKit.TopLeft);
        // The flag is 12 units smaller than its white frame both ways, which leaves a border of 6
        // all round.
        ui.cityImage = UiKit.Rect("City Image", flagFrame.transform, UiKit.Centre, new Vector2(120, 82), Vector2.Zero).gameObject.AddComponent<Image>();
        ui.cityImage.raycastTarget = false;
        ui.dialogName = UiKit.Label("City Name", card.transform, UiKit.TopLeft, new Vector2(440, 80), new Vector2(190, -352), "", 56, UiPalette.Text, TextAnchor.MiddleLeft, UiKit.TopLeft).Fitted();
        ui.dialogProgress = UiKit.Label("Progress", card.transform, UiKit.TopLeft, new Vector2(600, 50), new Vector2(40, -440), "", 30, UiPalette.TextMuted, TextAnchor.MiddleLeft, UiKit.TopLeft).Fitted();
        UiKit.Icon("Money Icon", card.transform, UiIcons.Money, UiKit.TopLeft, 70f, new Vector2(34, -500), UiKit.TopLeft);
        ui.dialogMoney = UiKit.Label("Money", card.transform, UiKit.TopLeft, new Vector2(500, 70), new Vector2(116, -500), "", 52, UiPalette.Money, TextAnchor.MiddleLeft, UiKit.TopLeft);
        // Unlike the back button, this handler needs no lookup through the loop, because
        // LoadCityScene is called on the controller's type.
        ui.play = UiKit.Button("Play", card.transform, UiKit.Bottom, new Vector2(420, 120), new Vector2(0, 56), UiPalette.Go, UiPalette.GoShade, PlanetUIController.LoadCityScene, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(ui.play).transform, "", 56, UiPalette.Text).Word("map_play");
        ui.back = UiKit.IconButton("Back", card.transform, UiIcons.ArrowLeft, UiKit.TopLeft, 84f, new Vector2(36, -36), UiPalette.PanelLight, UiPalette.Ink, () => PlanetUIController.In(loop)?.ReturnToMap(), UiKit.TopLeft);
    }

    static void BuildHint(GameLoop loop, WorldMapInterface ui, Transform root)
    {
        // Starts at the controller's own hidden position, so both sides agree on where the bubble
        // slides from.
        ui.hint = UiKit.Rect("Hint", root, UiKit.Bottom, new Vector2(1000, 200), PlanetUIController.HintHiddenPosition, UiKit.Bottom);
        var bubble = UiKit.RaisedPanel("Bubble", ui.hint, UiKit.Bottom, new Vector2(1000, 150), new Vector2(0, 40), UiPalette.Sheet, UiPalette.SheetShade, 8f, UiPalette.Radius, UiKit.Bottom);
        UiKit.Icon("Lock", bubble.transform, PlanetIcons.Locked, new Vector2(0, 0.5f), 70f, new Vector2(40, 0), new Vector2(0, 0.5f)).color = UiPalette.TextDark;
        // The text runs from 130 to 730 across the bubble and the button begins at 1000 - 30 - 190
        // = 780, so widening the text by more than 50 units would run it under the button.
        ui.hintText = UiKit.Label("Hint Text", bubble.transform, new Vector2(0, 0.5f), new Vector2(600, 120), new Vector2(130, 0), "", 32, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        ui.hintText.wrap = true;
        ui.gotIt = UiKit.Button("Got It", bubble.transform, new Vector2(1, 0.5f), new Vector2(190, 90), new Vector2(-30, 4), UiPalette.Blue, UiPalette.BlueShade, () => PlanetUIController.In(loop)?.GotItButton(), new Vector2(1, 0.5f));
        UiKit.Label("Label", UiKit.Face(ui.gotIt).transform, "", 34, UiPalette.Text).Word("hud_got_it");
        // Inactive until a hint is shown, so showing one means switching the object on as well as
        // moving it.
        ui.hint.gameObject.SetActive(false);
    }

    /// <summary>A pin's label: a pill with the city's name, its lock badge and, for events, the countdown.</summary>
    public (RectTransform rect, CanvasGroup group, Text name, Image badge, Text countdown) Label(string cityName, bool below = false)
    {
        // A pivot outside the box keeps the label clear of the point it is placed at. With a
        // height of 52, -0.25 puts that point 13 units under the box, so the label floats above
        // it; 1.35 puts it about 18 over the box, so the label hangs below.
        var rect = UiKit.Rect(cityName + " Label", labels, UiKit.TopLeft, new Vector2(260, 52), Vector2.Zero, new Vector2(0.5f, below ? 1.35f : -0.25f));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        // Labels lie over the pins, so they let the pointer through to the globe.
        group.blocksRaycasts = false;
        var pill = UiKit.Panel("Pill", rect, UiKit.Bottom, new Vector2(240, 46), new Vector2(0, 6), new Color(0.05f, 0.07f, 0.16f, 0.78f), 23f, UiKit.Bottom);
        pill.raycastTarget = false;
        var name = UiKit.Label("Name", pill.transform, "", 26, UiPalette.Text).Fitted();
        var badge = UiKit.Icon("Badge", pill.transform, PlanetIcons.Locked, new Vector2(0, 0.5f), 34f, new Vector2(10, 0), new Vector2(0, 0.5f));
        // Created for ordinary cities too, but empty, so it shows nothing until a time is written
        // into it.
        var countdown = UiKit.Label("Countdown", rect, UiKit.Bottom, new Vector2(240, 34), new Vector2(0, -30), "", 24, UiPalette.Accent);
        return (rect, group, name, badge, countdown);
    }
}
