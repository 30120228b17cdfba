/*
 * Shows the accessibility choices on a page over the settings card and writes each change straight
 * to AccessibilitySettings. Build adds the component to the owner and creates the page, which
 * stays hidden until Show. The page keeps no copy of the choices: Step, Choose and ToggleMotion
 * change the setting first and then call Refresh, which reads the settings back and redraws the
 * buttons. A change of language leads to Refresh as well, because several texts are put together
 * there and not bound to a key. Hide closes the page and raises Hidden for its listeners.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The settings' page for accessibility: the text size (90 % to 150 % in steps of 10), the
/// colour-vision palette and less motion. It covers the settings card like the saves page does;
/// every choice applies at once and is kept with the device's settings.
/// </summary>
public sealed class AccessibilityPanel : GameBehaviour
{
    /// <summary>
    /// The order here is the order of the buttons from left to right, and the key is looked up
    /// again whenever the labels are rewritten.
    /// </summary>
    static readonly (ColourVision vision, string key)[] Visions =
        [(ColourVision.Usual, "access_colour_usual"), (ColourVision.RedGreen, "access_colour_red_green"), (ColourVision.BlueYellow, "access_colour_blue_yellow")];

    /// <summary>The mark on the chosen one of a row of choices, so the choice shows without its colour.</summary>
    public const string ChosenMark = "\u2713 ";

    /// <summary>
    /// Null until BuildPage has run, which is why Refresh checks the controls before using them.
    /// </summary>
    GameObject? page;
    Text? sizeText, motionText;
    Button? smaller, larger, motion;
    /// <summary>
    /// Filled by BuildPage with one entry per item in Visions, so every vision in it can be found
    /// there again.
    /// </summary>
    readonly List<(ColourVision vision, Button button, Text label)> visionButtons = new();

    /// <summary>Called by the settings once its card exists.</summary>
    public static AccessibilityPanel Build(RectTransform card, GameObject owner)
    {
        // The component goes on the owner and not on the page, so hiding the page does not disable
        // it and it keeps hearing language changes.
        var panel = owner.AddComponent<AccessibilityPanel>();
        panel.BuildPage(card);
        return panel;
    }

    /// <summary>
    /// Raised after the page has been switched off, so a listener already sees IsShown as false.
    /// </summary>
    public event Action? Hidden;

    public bool IsShown => page != null && page.activeSelf;
    public Button? SmallerButton => smaller;
    public Button? LargerButton => larger;
    public Button? MotionButton => motion;
    public string SizeText => sizeText?.text ?? "";
    /// <summary>
    /// Throws when no button exists for the vision, which includes a call before the page is built.
    /// </summary>
    public Button VisionButton(ColourVision vision) => visionButtons.First(b => b.vision == vision).button;

    void BuildPage(RectTransform card)
    {
        // Fills the whole card, so the settings beneath are covered while the page is up.
        var shade = UiKit.FillPanel("Accessibility", card, UiPalette.Sheet);
        page = shade.gameObject;
        var root = shade.transform;
        Caption(root, "Title", "access_title", new Vector2(0, -60), 46, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(800, 80));
        var close = UiKit.IconButton("Close", root, UiIcons.Close, UiKit.TopRight, 84f, new Vector2(-60, -60), UiPalette.Danger, UiPalette.DangerShade, Hide, UiKit.Centre);
        close.gameObject.AddComponent<Tooltip>().text = DesktopShortcuts.KeysOnly("Esc");

        Caption(root, "Size Caption", "access_text_size", new Vector2(70, -190), 40, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(440, 84));
        smaller = UiKit.Button("Smaller", root, UiKit.TopRight, new Vector2(110, 84), new Vector2(-370, -190), UiPalette.PanelLight, UiPalette.Ink, () => Step(-1));
        UiKit.Label("Sign", UiKit.Face(smaller).transform, "A\u2212", 34, UiPalette.Text);
        sizeText = UiKit.Label("Size", root, UiKit.TopRight, new Vector2(150, 84), new Vector2(-210, -190), "", 40, UiPalette.TextDark, TextAnchor.MiddleCenter);
        larger = UiKit.Button("Larger", root, UiKit.TopRight, new Vector2(110, 84), new Vector2(-70, -190), UiPalette.PanelLight, UiPalette.Ink, () => Step(1));
        UiKit.Label("Sign", UiKit.Face(larger).transform, "A+", 40, UiPalette.Text);

        Caption(root, "Colour Caption", "access_colour", new Vector2(70, -320), 40, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(900, 70));
        for (int i = 0; i < Visions.Length; i++)
        {
            var (vision, key) = Visions[i];
            // Centres sit at -305, 0 and 305, and a width of 290 leaves gaps of 15. The i - 1
            // centres exactly three buttons; a fourth would land at 610 and leave the row
            // lopsided. The lambda keeps its own vision, since the variable is declared inside the
            // loop.
            var button = UiKit.Button(vision.ToString(), root, UiKit.Top, new Vector2(290, 90), new Vector2((i - 1) * 305, -400), UiPalette.PanelLight, UiPalette.Ink, () => Choose(vision), UiKit.Top);
            var label = UiKit.Label("Label", UiKit.Face(button).transform, "", 30, UiPalette.Text);
            label.rectTransform.sizeDelta = new Vector2(-20, 0);
            // Fitted but not attached to a key: Refresh writes the text, because the chosen button
            // carries a mark in front of its word.
            MultilanguageSmartText.FitIntoBox(label, 30);
            visionButtons.Add((vision, button, label));
        }

        Caption(root, "Motion Caption", "access_motion", new Vector2(70, -540), 40, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(560, 84));
        motion = UiKit.Button("Motion Toggle", root, UiKit.TopRight, new Vector2(260, 84), new Vector2(-70, -540), UiPalette.Disabled, UiPalette.DisabledShade, ToggleMotion);
        // Left empty here like the vision labels; Refresh writes the mark and the word for on or
        // off.
        motionText = UiKit.Label("State", UiKit.Face(motion).transform, "", 36, UiPalette.Text);
        MultilanguageSmartText.FitIntoBox(motionText, 36);
        var note = UiKit.Label("Motion Note", root, UiKit.TopLeft, new Vector2(900, 110), new Vector2(70, -640), "", 30, UiPalette.TextDark, TextAnchor.UpperLeft);
        note.wrap = true;
        MultilanguageSmartText.Attach(note, "access_motion_note");

        // Starts hidden with the size, vision and motion texts still unwritten; Show fills them
        // in.
        page.SetActive(false);
    }

    /// <summary>
    /// A label bound to a translation key and shrunk to its box when the words are long. The one
    /// anchor serves as pivot too, so the position is measured from the same corner of parent and
    /// label.
    /// </summary>
    static void Caption(Transform parent, string name, string key, Vector2 at, int size, TextAnchor alignment, Vector2 anchor, Vector2 box)
    {
        var label = UiKit.Label(name, parent, anchor, box, at, "", size, UiPalette.TextDark, alignment, anchor);
        MultilanguageSmartText.Attach(label, key);
        MultilanguageSmartText.FitIntoBox(label, size);
    }

    /// <summary>
    /// Needed because the vision and motion texts are composed in Refresh and would otherwise stay
    /// in the old language. OnDisable removes the same handler, so enabling again does not
    /// subscribe twice.
    /// </summary>
    protected override void OnEnable() => Session.Words.LanguageChanged += Refresh;
    protected override void OnDisable() => Session.Words.LanguageChanged -= Refresh;

    /// <summary>
    /// Refreshes on opening, since the settings may have changed while the page was hidden.
    /// </summary>
    public void Show()
    {
        page?.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        // Closing a page that is already closed does nothing, so Hidden is raised once per
        // closing.
        if (!IsShown) return;
        page?.SetActive(false);
        Hidden?.Invoke();
    }

    /// <summary>One step smaller (−1) or larger (+1), within the sizes offered.</summary>
    public void Step(int direction)
    {
        // Only the sign of the direction counts: 5 moves one step up just as 1 does, and 0 asks
        // for the current size again. With steps of 10, going down from 100 asks for 90.
        AccessibilitySettings.SetTextSize(AccessibilitySettings.TextSize + Math.Sign(direction) * AccessibilitySettings.TextSizeStep);
        // Plates and rows sized by their words size themselves again for the new text.
        Session.Words.RelayOut();
        Refresh();
    }

    public void Choose(ColourVision vision)
    {
        // The setting is changed before the redraw, since Refresh takes the chosen vision and the
        // state colours from there.
        AccessibilitySettings.SetColourVision(vision);
        Refresh();
    }

    public void ToggleMotion()
    {
        AccessibilitySettings.SetReducedMotion(!AccessibilitySettings.ReducedMotion);
        Refresh();
    }

    /// <summary>
    /// Redraws the page from the settings alone, so it can be called at any time and repeated
    /// without harm, even before the page is built.
    /// </summary>
    void Refresh()
    {
        int size = AccessibilitySettings.TextSize;
        if (sizeText != null) sizeText.text = size + " %";
        // The smaller button goes dead at the lowest size and the larger one at the highest, so
        // the buttons stop at the ends of the range.
        if (smaller != null) smaller.interactable = size > AccessibilitySettings.MinTextSize;
        if (larger != null) larger.interactable = size < AccessibilitySettings.MaxTextSize;
        var chosen = AccessibilitySettings.ColourVision;
        foreach (var (vision, button, label) in visionButtons)
        {
            bool on = vision == chosen;
            UiKit.Face(button).color = on ? StateColours.Positive : UiPalette.PanelLight;
            label.color = on ? StateColours.OnPositive : UiPalette.Text;
            // The mark is put in front of a freshly fetched word, never onto the old text, so
            // repeated calls cannot pile up marks.
            label.text = (on ? ChosenMark : "") + Session.Words.Get(Visions.First(v => v.vision == vision).key);
        }
        bool still = AccessibilitySettings.ReducedMotion;
        if (motion != null)
        {
            var face = UiKit.Face(motion);
            face.color = still ? StateColours.Positive : UiPalette.Disabled;
            // Counts on the button's first child being its lower edge. The lip is coloured along
            // with the face, or an active toggle would keep a grey edge.
            var lip = motion.transform.GetChild(0).gameObject.GetComponent<Image>();
            if (lip != null) lip.color = still ? StateColours.PositiveShade : UiPalette.DisabledShade;
        }
        if (motionText != null)
        {
            // A tick or a cross goes with the word, so the state can be told without the colour.
            motionText.text = (still ? ChosenMark : "\u2715 ") + Session.Words.Get(still ? "settings_on" : "settings_off");
            motionText.color = still ? StateColours.OnPositive : UiPalette.Text;
        }
    }
}
