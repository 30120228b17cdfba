namespace Glintwhistle.Engine;

/// <summary>A press over this object moved beyond the drag threshold; drag events follow.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
