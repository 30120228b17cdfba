using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// Switches a kit button between its own colours and the grey of a button that cannot be pressed
/// now, which also wears a padlock so the state does not rest on colour. The light or dark text
/// on its face follows the face, so it keeps its contrast either way.
/// </summary>
public static class ButtonLook
{
    public static void Set(Button button, bool usable, Color face, Color lip)
    {
        button.interactable = usable;
        var faceImage = UiKit.Face(button);
        faceImage.color = usable ? face : UiPalette.Disabled;
        if (button.transform.GetChild(0).gameObject.GetComponent<Image>() is { } shadow) shadow.color = usable ? lip : UiPalette.DisabledShade;
        var ink = UiPalette.InkOn(faceImage.color);
        foreach (var text in faceImage.gameObject.GetComponentsInChildren<Text>(true))
            if (text.color == UiPalette.Text || text.color == UiPalette.TextDark) text.color = ink;
        StateBadge.Padlock(button.transform, !usable);
    }
}
