namespace Glintwhistle.Engine;

/// <summary>What every UI event handler is given; <see cref="Use"/> marks the event handled.</summary>
public class BaseEventData
{
    public EventSystem eventSystem { get; }
    public bool used { get; private set; }
    public GameObject? selectedObject => eventSystem.currentSelectedGameObject;

    public BaseEventData(EventSystem eventSystem) => this.eventSystem = eventSystem;

    public void Use() => used = true;
    internal void Reset() => used = false;
}
