using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// One line that tells the player, once, that the load found the save damaged and repaired it
/// (from a kept copy, when one held the progress, naming when that copy was written), with a
/// button to the saves page, where the kept copies are listed and can be restored, and one to
/// close it. Lives for the whole run; shows again only after another repair.
/// </summary>
public sealed class SaveRepairBanner : GameBehaviour
{
    public const int SortingOrder = SaveHealthBanner.SortingOrder + 1;
    static readonly Vector2 MiddleLeft = new(0f, 0.5f), MiddleRight = new(1f, 0.5f);

    Text? line;
    Image? strip;
    Button? savesButton;
    Saves.SaveRepair? shown;

    /// <summary>The line's text now; empty while there is nothing to say.</summary>
    public string Shown => line != null && strip != null && strip.gameObject.activeSelf ? line.text : "";
    public Button? SavesButton => savesButton;

    /// <summary>Makes the banner once per run; later calls return the one there is.</summary>
    public static SaveRepairBanner Create()
    {
        var existing = GameObject.FindObjectOfType<SaveRepairBanner>();
        if (existing != null) return existing;
        var canvas = UiKit.Canvas("Save Repair Canvas", SortingOrder, out _);
        DontDestroyOnLoad(canvas.gameObject);
        return canvas.gameObject.AddComponent<SaveRepairBanner>();
    }

    /// <summary>The line for <paramref name="repair"/> in <paramref name="words"/>, told at <paramref name="now"/>.</summary>
    public static string TextFor(Words words, Saves.SaveRepair repair, DateTime now)
    {
        if (repair.Fixes == 0 && repair.OtherPlayers > 0) return words.Format("save_other_players", repair.OtherPlayers.ToString(CultureInfo.CurrentCulture));
        if (repair.CopyWrittenUtc is not { } written) return words.Get("save_repaired");
        var local = written.ToLocalTime();
        // The time alone for a copy from today; the date too for an older one.
        string when = local.Date == now.Date ? local.ToString("t", CultureInfo.CurrentCulture) : local.ToString("g", CultureInfo.CurrentCulture);
        return words.Format("save_repaired_from_copy", when);
    }

    protected override void Awake()
    {
        // Below the save-health line, so both can show at once.
        strip = UiKit.Panel("Save Repair", transform, UiKit.Top, new Vector2(1500, 76), new Vector2(0, -376), UiPalette.Accent, pivot: UiKit.Top);
        line = UiKit.Label("Line", strip.transform, MiddleLeft, new Vector2(1150, 70), new Vector2(24, 0), "", 28, UiPalette.Text, TextAnchor.MiddleLeft, MiddleLeft).Fitted();
        savesButton = UiKit.Button("Saves", strip.transform, MiddleRight, new Vector2(230, 58), new Vector2(-90, 0), UiPalette.PanelLight, UiPalette.Ink, OpenSaves, MiddleRight);
        var label = UiKit.Label("Label", UiKit.Face(savesButton).transform, "", 28, UiPalette.Accent);
        label.rectTransform.sizeDelta = new Vector2(-16, 0);
        MultilanguageSmartText.Attach(label, "save_repaired_saves");
        UiKit.IconButton("Close", strip.transform, UiIcons.Close, MiddleRight, 56f, new Vector2(-44, 0), UiPalette.Danger, UiPalette.DangerShade, Dismiss, UiKit.Centre);
        strip.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (strip == null || line == null) return;
        var notice = Session.Saves.SaveRepairNotice;
        if (notice == null)
        {
            if (strip.gameObject.activeSelf) strip.gameObject.SetActive(false);
            shown = null;
            return;
        }
        if (!ReferenceEquals(notice, shown))
        {
            shown = notice;
            line.text = TextFor(Session.Words, notice, Session.Clock.Now);
            strip.gameObject.SetActive(true);
        }
        // The saves page lives in the settings of a city; elsewhere there is only the line.
        savesButton?.gameObject.SetActive(SettingsUIController.In(Loop) != null);
    }

    /// <summary>Opens the settings at the saves page with the kept copies listed, and forgets the line.</summary>
    public void OpenSaves()
    {
        SettingsUIController.ShowPanel();
        var settings = SettingsUIController.In(Loop);
        settings?.OpenSavesAndNumbers();
        settings?.SavesAndNumbers?.ShowBackups();
        Dismiss();
    }

    public void Dismiss() => Session.Saves.DismissRepairNotice();
}
