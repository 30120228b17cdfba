using Glintwhistle.Engine;

namespace Glintwhistle.Game.Planet;

/// <summary>The panel shown in an event city when its contest finishes; it records that it was shown and has no buttons.</summary>
public class EventEndedCanvas : SceneSingleton<EventEndedCanvas>
{
    public bool IsShown { get; private set; }

    public static void ShowPanel() => instance?.Show();

    public void Show() => IsShown = true;
}
