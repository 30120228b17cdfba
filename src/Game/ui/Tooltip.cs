using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// A line of help for the control it sits on, shown by the <see cref="TooltipPane"/> while the
/// pointer rests over the control.
/// </summary>
public sealed class Tooltip : GameBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public string text = "";
    /// <summary>Shows while the HUD is slid out too: for controls of a sheet or dialog that covers it.</summary>
    public bool overDialogs;
    /// <summary>What the pane hangs under: the control's caption when it has one, else the control.</summary>
    public RectTransform? below;

    public RectTransform Rect => below ?? (RectTransform)transform;

    public void OnPointerEnter(PointerEventData eventData) => TooltipPane.In(Loop)?.Hover(this);

    public void OnPointerExit(PointerEventData eventData) => TooltipPane.In(Loop)?.Leave(this);

    protected override void OnDisable() => TooltipPane.In(Loop)?.Leave(this);
}
