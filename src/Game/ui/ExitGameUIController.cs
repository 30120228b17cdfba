using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// "Quit the game?" on the world map, opened by its quit button or the back key, as the city's
/// back key asks to leave the city. The back key first closes what is open over the map (a
/// dialog, the account panel, a city's card); with nothing open it asks this, and asked again it
/// stays. Quitting ends the run the way closing the window does.
/// </summary>
public sealed class ExitGameUIController : PanelUI
{
    protected override string TitleKey => "exit_title";
    protected override Vector2 CardSize => new(900f, 560f);

    Button? quitButton;

    /// <summary>The map's quit button, top right beside the account button.</summary>
    public Button? QuitButton => quitButton;

    protected override void BuildContent(RectTransform card)
        => StayOrGoCard.Build(card, "exit_question", "Quit", "exit_quit", UiPalette.Danger, UiPalette.DangerShade, Hide, Quit);

    /// <summary>Builds the dialog and the map's quit button under <paramref name="mapRoot"/>.</summary>
    public static ExitGameUIController Create(Transform mapRoot)
    {
        var dialog = new GameObject("Exit Game").AddComponent<ExitGameUIController>();
        dialog.quitButton = UiKit.IconButton("Quit Game", mapRoot, UiIcons.Close, UiKit.TopRight, 84f, new Vector2(-450, -16), UiPalette.PanelLight, UiPalette.Ink, dialog.Show, UiKit.TopRight);
        return dialog;
    }

    void Quit()
    {
        Log.Info("[Map] quit from the map");
        Session.Saves.SaveGame();
        Session.Exit.RequestQuit();
    }

    public override void Update()
    {
        if (!EventSystem.BackPressedThisFrame || DesktopKeys.TextFieldHasFocus) return;
        if (TopmostIn(Loop) is { } top) { top.Hide(); return; }
        if (SignInPanelBehavior.In(Loop) is { IsOpen: true } account) { account.Hide(); return; }
        if (EventDialogBehavior.In(Loop) is { IsOpen: true } contest) { contest.Hide(); return; }
        if (PlanetUIController.In(Loop) is { IsDialogOpen: true } map) { map.ReturnToMap(); return; }
        Show();
    }
}
