using Glintwhistle.Engine;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The list of the city's shortcuts, opened with F1 or "?" (Select on a pad) and closed with the
/// same keys, Escape or its close button. While the pad is in use it shows the pad's buttons as
/// glyphs, otherwise the keys.
/// </summary>
public sealed class KeyboardHelpUIController : PanelUI, ISceneSingleton<KeyboardHelpUIController>
{
    public static KeyboardHelpUIController? instance => ISceneSingleton<KeyboardHelpUIController>.Instance;

    const float RowHeight = 62f, KeysWidth = 300f, GlyphSize = 40f;

    sealed class Row
    {
        public required DesktopShortcuts.Shortcut shortcut;
        public required Text keys, action;
        public required RectTransform glyphs;
    }

    readonly List<Row> rows = new();
    MultilanguageSmartText? title;
    bool showsPad;

    protected override string TitleKey => "key_help_title";
    protected override Vector2 CardSize => new(1240f, 960f);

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
            plate.raycastTarget = false;
            var keys = UiKit.Label("Text", plate.transform, DesktopShortcuts.KeysOf(shortcut), 32, UiPalette.Accent);
            var glyphs = shortcut.Pad.Count > 0
                ? PadGlyphs.Row("Pad", plate.transform, shortcut.Pad, GlyphSize)
                : UiKit.Label("Pad", plate.transform, DesktopShortcuts.NoKey, 32, UiPalette.Accent).rectTransform;
            glyphs.gameObject.SetActive(false);
            var action = UiKit.Label("Action", card, UiKit.TopLeft, new Vector2(CardSize.X - KeysWidth - 140f, RowHeight), new Vector2(KeysWidth + 90f, y), Multilanguage.GetWord(shortcut.ActionKey), 32, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            MultilanguageSmartText.FitIntoBox(action, 32);
            rows.Add(new Row { shortcut = shortcut, keys = keys, action = action, glyphs = glyphs });
            y -= RowHeight;
        }
        var pointer = UiKit.Label("Pointer", card, UiKit.Bottom, new Vector2(CardSize.X - 120f, 60f), new Vector2(0, 50), "", 28, UiPalette.TextSoft, TextAnchor.MiddleCenter, UiKit.Bottom);
        MultilanguageSmartText.Attach(pointer, "key_pointer_pan");
    }

    protected override void OnEnable()
    {
        Multilanguage.onLanguageChanged += Rewrite;
        Rewrite();
    }

    protected override void OnDisable() => Multilanguage.onLanguageChanged -= Rewrite;

    public override void Update()
    {
        base.Update();
        if (showsPad != Input.PadInUse) Rewrite();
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
            row.keys.text = DesktopShortcuts.KeysOf(row.shortcut);
            row.keys.gameObject.SetActive(!showsPad);
            row.glyphs.gameObject.SetActive(showsPad);
            row.action.text = Multilanguage.GetWord(showsPad && row.shortcut.PadActionKey is { } padKey ? padKey : row.shortcut.ActionKey);
        }
    }
}
