namespace Glintwhistle.Engine;

/// <summary>The pointer that was pressed over this object was released (wherever it is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
