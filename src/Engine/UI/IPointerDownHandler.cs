namespace Glintwhistle.Engine;

/// <summary>The pointer was pressed over this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
