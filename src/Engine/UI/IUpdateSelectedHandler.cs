namespace Glintwhistle.Engine;

/// <summary>Called once per frame, before updates, on the selected object (keyboard input for text fields).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
