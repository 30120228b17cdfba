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
public sealed class SaveHealthBanner : Behaviour
{
    public const int SortingOrder = 900;
    public const float SavingAgainSeconds = 6f;

    Text? line;
    Image? strip;
    double hideAt = double.NegativeInfinity;
    bool wasSaving = true;

    /// <summary>The line's text now; empty while there is nothing to say.</summary>
    public string Shown => line != null && strip != null && strip.gameObject.activeSelf ? line.text : "";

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
    }

    public override void Update()
    {
        if (strip == null || line == null) return;
        if (!SaveHealth.IsSaving)
        {
            wasSaving = false;
            Show(SaveHealth.Message!, UiPalette.Danger);
            return;
        }
        if (!wasSaving)
        {
            wasSaving = true;
            hideAt = Time.unscaledTimeAsDouble + SavingAgainSeconds;
            Show(SaveHealth.SavingAgainText, UiPalette.Go);
        }
        if (Time.unscaledTimeAsDouble < hideAt) return;
        // Against the game server: quietly, that play is kept on this device, or that a merge took place.
        if (Online.SaveSync.Line is { } sync)
        {
            Show(sync, UiPalette.Panel);
            return;
        }
        if (strip.gameObject.activeSelf) strip.gameObject.SetActive(false);
    }

    void Show(string text, Engine.Color colour)
    {
        line!.text = text;
        strip!.color = colour;
        if (!strip.gameObject.activeSelf) strip.gameObject.SetActive(true);
    }
}
