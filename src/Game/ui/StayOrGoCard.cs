using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The card of the two questions about going (leaving the city for the map, quitting the game):
/// the globe, the question, STAY on the left and the way out on the right.
/// </summary>
public static class StayOrGoCard
{
    /// <summary>Fills <paramref name="card"/>; the button of the way out is returned.</summary>
    public static Button Build(RectTransform card, string questionKey, string goName, string goKey, Color goFace, Color goLip, Action stay, Action go)
    {
        UiKit.Icon("Globe", card, UiIcons.Map, UiKit.Centre, 120f, new Vector2(0, 50)).color = UiPalette.Blue;
        MultilanguageSmartText.Attach(UiKit.Label("Question", card, UiKit.Centre, new Vector2(800, 70), new Vector2(0, -50), "", 40, UiPalette.TextDark), questionKey);
        var stayButton = UiKit.Button("Stay", card, UiKit.Bottom, new Vector2(330, 104), new Vector2(-190, 100), UiPalette.PanelLight, UiPalette.Ink, stay, UiKit.Centre);
        Word(UiKit.Face(stayButton).transform, "quit_stay");
        var goButton = UiKit.Button(goName, card, UiKit.Bottom, new Vector2(330, 104), new Vector2(190, 100), goFace, goLip, go, UiKit.Centre);
        Word(UiKit.Face(goButton).transform, goKey);
        return goButton;
    }

    static void Word(Transform parent, string key)
    {
        var label = UiKit.Label("Label", parent, "", 40, UiPalette.Text);
        label.rectTransform.sizeDelta = new Vector2(-24, 0);
        MultilanguageSmartText.Attach(label, key);
    }
}
