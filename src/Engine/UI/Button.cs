namespace Glintwhistle.Engine;

/// <summary>A control that calls <see cref="onClick"/> when it is tapped (pressed and released over it without dragging).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
