using Glintwhistle.Engine;

namespace Glintwhistle.Game.Planet;

/// <summary>The panel shown in an event city when its contest finishes. Its return-to-map button comes with the event dialogs.</summary>
public class EventEndedCanvas : Behaviour
{
    public static EventEndedCanvas? instance;

    public bool IsShown { get; private set; }

    protected override void Awake() => instance = this;

    public static void ShowPanel() => instance?.Show();

    public void Show() => IsShown = true;
}
