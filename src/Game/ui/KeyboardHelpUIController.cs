using Glintwhistle.Engine;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The list of the city's shortcuts, opened with F1 or "?" (Select on a pad) and closed with the
/// same keys, Escape or its close button. While the pad is in use it shows the pad's buttons as
/// glyphs, otherwise the keys. A click on the key of a line the player may rebind waits for the
/// next key and binds it (see <see cref="KeyBindings"/>); Escape (or B) stops waiting, and a key
/// another line has or that keeps its own job is refused with a line saying why.
/// </summary>
public sealed class KeyboardHelpUIController : PanelUI, ISceneSingleton<KeyboardHelpUIController>
{
    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static KeyboardHelpUIController? instance => ISceneSingleton<KeyboardHelpUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static KeyboardHelpUIController? In(GameLoop? loop) => ISceneSingleton<KeyboardHelpUIController>.In(loop);

    const float RowHeight = 62f, KeysWidth = 300f, GlyphSize = 40f;

    sealed class Row
    {
        public required DesktopShortcuts.Shortcut shortcut;
        public required Text keys, action;
        public required RectTransform glyphs;
        public Button? button;
    }

    readonly List<Row> rows = new();
    MultilanguageSmartText? title;
    Text? status;
    Button? defaults;
    bool showsPad;
    KeyBindings.Bindable? capturing;
    int captureEndedFrame = -1;

    /// <summary>True while a line waits for its new key, and on the frame its wait ended, so that key acts as nothing else.</summary>
    public bool IsCapturing => capturing != null || (GameLoop.HasCurrent && Time.frameCount == captureEndedFrame);

    /// <summary>The action whose new key is awaited, or none.</summary>
    public KeyBindings.Bindable? Capturing => capturing;

    /// <summary>What the last rebinding said.</summary>
    public string StatusText => status?.text ?? "";

    /// <summary>The button of a line's key, for the lines the player may rebind.</summary>
    public Button? KeyButton(KeyBindings.Bindable action) => rows.FirstOrDefault(r => r.shortcut.Bound == action)?.button;

    public Button? DefaultsButton => defaults;

    protected override string TitleKey => "key_help_title";
    // Tall enough for every shortcut's row above the pointer's line.
    protected override Vector2 CardSize => new(1240f, MathF.Max(1010f, 340f + DesktopShortcuts.All.Count * RowHeight));

    /// <summary>The lines as shown: the keys (or, while the pad is in use, the word for its buttons) and what they do.</summary>
    public IEnumerable<(string keys, string action)> Lines => rows.Select(r => (showsPad ? string.Join(" ", r.shortcut.Pad) : r.keys.text, r.action.text));

    /// <summary>True while the list shows the pad's buttons.</summary>
    public bool ShowsPad => showsPad;

    protected override void BuildContent(RectTransform card)
    {
        title = card.GetComponentsInChildren<MultilanguageSmartText>().FirstOrDefault(t => t.name == "Title");
        // The first row clear of the title band (which ends 124 units down), as the rows are clear of each other.
        float y = -180f;
        foreach (var shortcut in DesktopShortcuts.All)
        {
            var plate = UiKit.Panel("Keys", card, UiKit.TopLeft, new Vector2(KeysWidth, RowHeight - 12f), new Vector2(60, y), UiPalette.Ink, UiPalette.SmallRadius, new Vector2(0, 0.5f));
            plate.raycastTarget = shortcut.Bound != null;
            Button? button = null;
            if (shortcut.Bound is { } bound)
            {
                // A rebindable key wears an edge, so it reads as a button.
                var edge = UiKit.FillPanel("Edge", plate.transform, UiPalette.PanelEdge, UiPalette.SmallRadius);
                edge.outlineWidth = 3f;
                edge.raycastTarget = false;
                button = plate.gameObject.AddComponent<Button>();
                button.onClick.AddListener(() => BeginCapture(bound));
                plate.gameObject.AddComponent<Tooltip>().text = Session.Words.Get("key_rebind_hint");
            }
            var keys = UiKit.Label("Text", plate.transform, DesktopShortcuts.KeysOf(Session, shortcut), 32, UiPalette.Accent);
            var glyphs = shortcut.Pad.Count > 0
                ? PadGlyphs.Row("Pad", plate.transform, shortcut.Pad, GlyphSize)
                : UiKit.Label("Pad", plate.transform, DesktopShortcuts.NoKey, 32, UiPalette.Accent).rectTransform;
            glyphs.gameObject.SetActive(false);
            var action = UiKit.Label("Action", card, UiKit.TopLeft, new Vector2(CardSize.X - KeysWidth - 140f, RowHeight), new Vector2(KeysWidth + 90f, y), Session.Words.Get(shortcut.ActionKey), 32, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            rows.Add(new Row { shortcut = shortcut, keys = keys, action = action, glyphs = glyphs, button = button });
            y -= RowHeight;
        }
        status = UiKit.Label("Status", card, UiKit.BottomLeft, new Vector2(CardSize.X - 520f, 60f), new Vector2(60, 100), "", 28, UiPalette.TextDark, TextAnchor.MiddleLeft, UiKit.BottomLeft);
        MultilanguageSmartText.FitIntoBox(status, 28);
        defaults = UiKit.Button("Default Keys", card, UiKit.BottomRight, new Vector2(360, 64), new Vector2(-60, 100), UiPalette.PanelLight, UiPalette.Ink, ResetKeys, UiKit.BottomRight);
        MultilanguageSmartText.FitIntoBox(UiKit.Label("Label", UiKit.Face(defaults).transform, "", 28, UiPalette.Text).Word("key_defaults"), 28);
        var pointer = UiKit.Label("Pointer", card, UiKit.Bottom, new Vector2(CardSize.X - 120f, 50f), new Vector2(0, 36), "", 28, UiPalette.TextSoft, TextAnchor.MiddleCenter, UiKit.Bottom);
        MultilanguageSmartText.Attach(pointer, "key_pointer_pan");
        MultilanguageSmartText.FitIntoBox(pointer, 28);
    }

    protected override void OnEnable()
    {
        Session.Words.LanguageChanged += Rewrite;
        Rewrite();
    }

    protected override void OnDisable() => Session.Words.LanguageChanged -= Rewrite;

    public override void Update()
    {
        base.Update();
        if (showsPad != Input.PadInUse) Rewrite();
        if (Loop.TextScale != evenedAt) EvenActionSizes();
        if (capturing is { } action) TakeKey(action);
    }

    public override void Show()
    {
        base.Show();
        capturing = null;
        if (status != null) status.text = Session.Words.Get("key_rebind_hint");
        Rewrite();
    }

    public override void Hide()
    {
        EndCapture();
        base.Hide();
    }

    /// <summary>Waits for the next key for <paramref name="action"/>.</summary>
    public void BeginCapture(KeyBindings.Bindable action)
    {
        capturing = action;
        Rewrite();
        if (status != null) status.text = Session.Words.Get("key_press_new");
    }

    void EndCapture()
    {
        if (capturing == null) return;
        capturing = null;
        captureEndedFrame = Time.frameCount;
        Rewrite();
    }

    void TakeKey(KeyBindings.Bindable action)
    {
        if (EventSystem.BackPressedThisFrame)
        {
            EndCapture();
            if (status != null) status.text = Session.Words.Get("key_rebind_hint");
            return;
        }
        var keys = Input.keysDown;
        if (keys.Count == 0) return;
        var key = keys.OrderBy(k => KeyBindings.Reserved.Contains(k)).First();
        string name = KeyBindings.NameOf(Session.Words, key);
        var outcome = KeyBindings.Bind(Session, action, key, out var holder);
        string line = outcome switch
        {
            KeyBindings.Outcome.TakenByAnother => Session.Words.Format("key_taken", name, Session.Words.Get(ShortcutOf(holder!.Value).ActionKey)),
            KeyBindings.Outcome.Reserved => Session.Words.Format("key_reserved", name),
            _ => Session.Words.Format("key_bound", name, Session.Words.Get(ShortcutOf(action).ActionKey)),
        };
        EndCapture();
        if (status != null) status.text = line;
        Log.Info($"[Keys] {action}: {key} {outcome}");
    }

    const int ActionSize = 32, SmallestActionSize = 12;
    float evenedAt = float.NaN;

    // One size for every line of the list: the largest at which the longest line still fits its
    // row, so a long line in one language does not leave it small among big ones.
    void EvenActionSizes()
    {
        if (rows.Count == 0 || !GameLoop.HasCurrent) return;
        float scale = Loop.TextScale;
        int largest = Math.Max(1, (int)MathF.Round(ActionSize * scale));
        // A long line may take two lines of its row rather than shrink everything.
        int even = rows.Min(r => TextLayout.BestFit(r.action.text, SmallestActionSize, largest, true, r.action.rectTransform.rect.size));
        foreach (var row in rows)
        {
            row.action.resizeTextForBestFit = false;
            row.action.wrap = true;
            // The text size scales this again (growing only as far as the row holds), which brings it back to the even size.
            row.action.fontSize = Math.Max(1, (int)MathF.Round(even / scale));
        }
        evenedAt = scale;
    }

    static DesktopShortcuts.Shortcut ShortcutOf(KeyBindings.Bindable action) => DesktopShortcuts.All.First(s => s.Bound == action);

    /// <summary>Every rebindable action back on its default key.</summary>
    public void ResetKeys()
    {
        KeyBindings.ResetAll(Session);
        EndCapture();
        Rewrite();
        if (status != null) status.text = Session.Words.Get("key_defaults_done");
    }

    // Some key names are words (Space, Ctrl) and follow the language; the pad's lines say what its buttons do.
    void Rewrite()
    {
        showsPad = GameLoop.HasCurrent && Input.PadInUse;
        if (title != null)
        {
            title.key = showsPad ? "key_help_title_pad" : "key_help_title";
            title.Fill();
        }
        foreach (var row in rows)
        {
            row.keys.text = row.shortcut.Bound != null && row.shortcut.Bound == capturing ? "\u2026" : DesktopShortcuts.KeysOf(Session, row.shortcut);
            row.keys.gameObject.SetActive(!showsPad);
            row.glyphs.gameObject.SetActive(showsPad);
            row.action.text = Session.Words.Get(showsPad && row.shortcut.PadActionKey is { } padKey ? padKey : row.shortcut.ActionKey);
        }
        EvenActionSizes();
    }
}
