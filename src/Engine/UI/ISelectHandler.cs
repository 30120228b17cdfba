namespace Glintwhistle.Engine;

/// <summary>This object became the selected one (it was pressed).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
