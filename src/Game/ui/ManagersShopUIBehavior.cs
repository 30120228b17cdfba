using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui;

/// <summary>The managers list's stand-in: it records that it was asked to open; it has no rows, and hiring is the city level's.</summary>
public class ManagersShopUIBehavior : SceneSingleton<ManagersShopUIBehavior>
{
    public bool IsShown { get; private set; }

    public static void ShowPanel() => instance?.Show();

    public void Show() => IsShown = true;
}
