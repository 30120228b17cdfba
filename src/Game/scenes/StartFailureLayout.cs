using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The screen a start-up that cannot go on shows (another copy holds the save, the data folder
/// cannot be used): the message in a wide box of its own, wrapped and at a readable size, and under
/// it QUIT and, when the run keeps a log, the button that opens the log folder. Both start-up
/// screens lay their message out this way, on the centre of a 1920×1080 reference canvas.
/// </summary>
public static class StartFailureLayout
{
    public static readonly Vector2 MessageSize = new(1500, 230), MessagePosition = new(0, -95);
    public static readonly Vector2 ButtonSize = new(400, 104);
    const float ButtonsY = -300, ButtonGap = 40;

    /// <summary>Moves <paramref name="message"/> into the message box and adds the buttons under <paramref name="parent"/>; returns QUIT and the log button (none without a log).</summary>
    public static (Button quit, Button? openLogs) Apply(Text message, Transform parent, string text)
    {
        var box = message.rectTransform;
        box.anchorMin = box.anchorMax = UiKit.Centre;
        box.sizeDelta = MessageSize;
        box.anchoredPosition = MessagePosition;
        message.wrap = true;
        message.text = text;
        MultilanguageSmartText.FitIntoBox(message, 44);

        var session = parent.gameObject.Session;
        var logFolder = session.Launch.LogFolder;
        bool hasLog = logFolder != null;
        float quitX = hasLog ? -(ButtonSize.X + ButtonGap) / 2 : 0;
        var quit = UiKit.Button("Quit", parent, UiKit.Centre, ButtonSize, new Vector2(quitX, ButtonsY), UiPalette.Danger, UiPalette.DangerShade, session.Exit.RequestQuit, UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(quit).transform, "", 40, UiPalette.Text).Word("startup_quit");
        if (!hasLog) return (quit, null);
        var logs = UiKit.Button("Open Log Folder", parent, UiKit.Centre, ButtonSize, new Vector2(-quitX, ButtonsY), UiPalette.Blue, UiPalette.BlueShade, () => GameLogs.OpenFolder(logFolder), UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(logs).transform, "", 34, UiPalette.Text).Fitted().Word("open_log_folder");
        return (quit, logs);
    }
}
