using Glintwhistle.Engine;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>The list of the city's keyboard shortcuts, opened with F1 or "?" and closed with the same keys, Escape or its close button.</summary>
public sealed class KeyboardHelpUIController : PanelUI, ISceneSingleton<KeyboardHelpUIController>
{
    public static KeyboardHelpUIController? instance => ISceneSingleton<KeyboardHelpUIController>.Instance;

    const float RowHeight = 62f, KeysWidth = 300f;
    readonly List<(DesktopShortcuts.Shortcut shortcut, Text keys)> rows = new();

    protected override string TitleKey => "key_help_title";
    protected override Vector2 CardSize => new(1240f, 900f);

    /// <summary>The lines as shown: the keys and what they do.</summary>
    public IEnumerable<(string keys, string action)> Lines => rows.Select(r => (r.keys.text, Session.Words.Get(r.shortcut.ActionKey)));

    protected override void BuildContent(RectTransform card)
    {
        // The first row clear of the title band (which ends 124 units down), as the rows are clear of each other.
        float y = -180f;
        foreach (var shortcut in DesktopShortcuts.All)
        {
            var plate = UiKit.Panel("Keys", card, UiKit.TopLeft, new Vector2(KeysWidth, RowHeight - 12f), new Vector2(60, y), UiPalette.Ink, UiPalette.SmallRadius, new Vector2(0, 0.5f));
            plate.raycastTarget = false;
            var keys = UiKit.Label("Text", plate.transform, DesktopShortcuts.KeysOf(shortcut), 32, UiPalette.Accent);
            rows.Add((shortcut, keys));
            var action = UiKit.Label("Action", card, UiKit.TopLeft, new Vector2(CardSize.X - KeysWidth - 140f, RowHeight), new Vector2(KeysWidth + 90f, y), "", 32, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            MultilanguageSmartText.Attach(action, shortcut.ActionKey);
            MultilanguageSmartText.FitIntoBox(action, 32);
            y -= RowHeight;
        }
        var pointer = UiKit.Label("Pointer", card, UiKit.Bottom, new Vector2(CardSize.X - 120f, 60f), new Vector2(0, 50), "", 28, UiPalette.TextMuted, TextAnchor.MiddleCenter, UiKit.Bottom);
        MultilanguageSmartText.Attach(pointer, "key_pointer_pan");
    }

    protected override void OnEnable() => Multilanguage.onLanguageChanged += RewriteKeys;
    protected override void OnDisable() => Multilanguage.onLanguageChanged -= RewriteKeys;

    // Some key names are words (Space, Ctrl) and follow the language.
    void RewriteKeys()
    {
        foreach (var (shortcut, keys) in rows) keys.text = DesktopShortcuts.KeysOf(shortcut);
    }
}
