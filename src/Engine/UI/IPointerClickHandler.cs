namespace Glintwhistle.Engine;

/// <summary>A press over this object was released over it without turning into a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
