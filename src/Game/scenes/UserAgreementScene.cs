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
    public static string AgreementText => Multilanguage.GetWord("agreement_text");

    /// <summary>The scene the back button returns to.</summary>
    public static string ReturnScene { get => ThisGame.ReturnScene; set => ThisGame.ReturnScene = value; }

    public static void Build()
    {
        var canvas = UiKit.Canvas("Agreement Canvas", 0, out _);
        UiKit.Fill("Background", canvas.transform).gameObject.AddComponent<Image>().color = UiPalette.Ink;
        var card = UiKit.RaisedPanel("Card", canvas.transform, UiKit.Centre, new Vector2(1300, 800), Vector2.Zero, UiPalette.Sheet, UiPalette.SheetShade, 14f);
        UiKit.Label("Title", card.transform, UiKit.Top, new Vector2(1200, 100), new Vector2(0, -70), "", 56, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Centre).Word("settings_user_agreement");
        var body = UiKit.Label("Text", card.transform, UiKit.Centre, new Vector2(1140, 440), new Vector2(0, 20), "", 36, UiPalette.TextDark, TextAnchor.UpperLeft).Word("agreement_text");
        body.wrap = true;
        var back = UiKit.Button("Back", card.transform, UiKit.Bottom, new Vector2(320, 100), new Vector2(0, 90), UiPalette.Blue, UiPalette.BlueShade, () => SceneLoader.Load(ReturnScene), UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(back).transform, "", 40, UiPalette.Text).Word("agreement_back");
    }

    static UserAgreementSceneState ThisGame => GameSession.Current.Part<UserAgreementSceneState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class UserAgreementSceneState
    {
        public string ReturnScene = GameScenes.WorldMap;
    }
}
