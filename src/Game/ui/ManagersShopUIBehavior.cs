using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui;

/// <summary>The managers list. Its rows and hiring come with the managers screen.</summary>
public class ManagersShopUIBehavior : Behaviour
{
    public static ManagersShopUIBehavior? instance;

    public bool IsShown { get; private set; }

    protected override void Awake() => instance = this;

    public static void ShowPanel() => instance?.Show();

    public void Show() => IsShown = true;
}
