namespace Glintwhistle.Engine;

/// <summary>The pointer left this object and all of its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
