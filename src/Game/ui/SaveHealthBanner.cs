using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// One line along the top of every screen that tells the player, plainly, when progress is not
/// being saved, and for a few seconds when saving works again; against the game server also,
/// quietly, while play is kept on this device only, and once when another device's progress was
/// merged in. Lives for the whole run.
/// </summary>
public sealed class SaveHealthBanner : GameBehaviour
{
    public const int SortingOrder = 900;
    public const float SavingAgainSeconds = 6f;

    Text? line, syncLine;
    Image? strip, syncStrip;
    double hideAt = double.NegativeInfinity;
    bool wasSaving = true;

    /// <summary>The line's text now; empty while there is nothing to say.</summary>
    public string Shown => line != null && strip != null && strip.gameObject.activeSelf ? line.text : "";
    /// <summary>The quiet line about syncing with the game server now; empty while there is nothing to say.</summary>
    public string SyncShown => syncLine != null && syncStrip != null && syncStrip.gameObject.activeSelf ? syncLine.text : "";

    /// <summary>Makes the banner once per run; later calls return the one there is.</summary>
    public static SaveHealthBanner Create()
    {
        var existing = GameObject.FindObjectOfType<SaveHealthBanner>();
        if (existing != null) return existing;
        var canvas = UiKit.Canvas("Save Health Canvas", SortingOrder, out _);
        DontDestroyOnLoad(canvas.gameObject);
        return canvas.gameObject.AddComponent<SaveHealthBanner>();
    }

    protected override void Awake()
    {
        // Below the HUD's top row of buttons and counters, so it hides none of them.
        strip = UiKit.Panel("Save Health", transform, UiKit.Top, new Vector2(1100, 64), new Vector2(0, -300), UiPalette.Danger, pivot: UiKit.Top);
        strip.raycastTarget = false;
        line = UiKit.Label("Line", strip.transform, "", 30, UiPalette.Text).Fitted();
        strip.gameObject.SetActive(false);
        // Low and small, above the bottom strip, over nothing the player taps.
        syncStrip = UiKit.Panel("Sync", transform, UiKit.Bottom, new Vector2(520, 42), new Vector2(0, 44), UiPalette.Panel, pivot: UiKit.Bottom);
        syncStrip.raycastTarget = false;
        syncLine = UiKit.Label("Line", syncStrip.transform, "", 24, UiPalette.TextMuted).Fitted();
        syncStrip.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (strip == null || line == null) return;
        var health = Session.SaveHealth;
        ShowSync(health.IsSaving ? Session.SaveSync.Line : null);
        if (!health.IsSaving)
        {
            wasSaving = false;
            Show(health.Message(Session.Words)!, UiPalette.Danger);
            return;
        }
        if (!wasSaving)
        {
            wasSaving = true;
            hideAt = Time.unscaledTimeAsDouble + SavingAgainSeconds;
            Show(Session.Words.Get("save_saving_again"), UiPalette.Go);
        }
        if (strip.gameObject.activeSelf && Time.unscaledTimeAsDouble >= hideAt) strip.gameObject.SetActive(false);
    }

    // Against the game server: quietly, that play is kept on this device, or that a merge took place.
    void ShowSync(string? text)
    {
        if (syncStrip == null || syncLine == null) return;
        if (text != null && syncLine.text != text) syncLine.text = text;
        if (syncStrip.gameObject.activeSelf != (text != null)) syncStrip.gameObject.SetActive(text != null);
    }

    void Show(string text, Engine.Color colour)
    {
        line!.text = text;
        strip!.color = colour;
        if (!strip.gameObject.activeSelf) strip.gameObject.SetActive(true);
    }
}
