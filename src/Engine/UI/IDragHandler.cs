namespace Glintwhistle.Engine;

/// <summary>The pointer moved during a drag that began over this object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
