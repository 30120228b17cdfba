using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>The "leave the city?" dialog. Its panel, buttons and loading animation come with the dialogs screen.</summary>
public class QuitUIController : Behaviour
{
    public bool IsShown { get; private set; }

    public void Show() => IsShown = true;
}
