using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>Switches a kit button between its own colours and the grey of a button that cannot be pressed now.</summary>
public static class ButtonLook
{
    public static void Set(Button button, bool usable, Color face, Color lip)
    {
        button.interactable = usable;
        UiKit.Face(button).color = usable ? face : UiPalette.Disabled;
        if (button.transform.GetChild(0).gameObject.GetComponent<Image>() is { } shadow) shadow.color = usable ? lip : UiPalette.DisabledShade;
    }
}
