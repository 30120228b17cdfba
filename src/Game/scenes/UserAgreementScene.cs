using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>The user agreement, with a way back to where the player came from.</summary>
public static class UserAgreementScene
{
    /// <summary>Builds the agreement for <paramref name="session"/>; its back button returns to the launch choices' <see cref="LaunchChoices.AgreementReturnScene"/>, else to the map.</summary>
    public static void Build(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var canvas = UiKit.Canvas("Agreement Canvas", 0, out _);
        UiKit.Fill("Background", canvas.transform).gameObject.AddComponent<Image>().color = UiPalette.Ink;
        var card = UiKit.RaisedPanel("Card", canvas.transform, UiKit.Centre, new Vector2(1300, 800), Vector2.Zero, UiPalette.Sheet, UiPalette.SheetShade, 14f);
        UiKit.Label("Title", card.transform, UiKit.Top, new Vector2(1200, 100), new Vector2(0, -70), "", 56, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Centre).Word("settings_user_agreement");
        var body = UiKit.Label("Text", card.transform, UiKit.Centre, new Vector2(1140, 440), new Vector2(0, 20), "", 36, UiPalette.TextDark, TextAnchor.UpperLeft).Word("agreement_text");
        body.wrap = true;
        var back = UiKit.Button("Back", card.transform, UiKit.Bottom, new Vector2(320, 100), new Vector2(0, 90), UiPalette.Blue, UiPalette.BlueShade, () => SceneLoader.Load(session.Launch.AgreementReturnScene ?? GameScenes.WorldMap), UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(back).transform, "", 40, UiPalette.Text).Word("agreement_back");
        new GameObject("Pad").AddComponent<PadControls>();
    }
}
