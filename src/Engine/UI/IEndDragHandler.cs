namespace Glintwhistle.Engine;

/// <summary>A drag that began over this object was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
