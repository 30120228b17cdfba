using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>
/// The upgrade panel of a sales point. For now it only records which point it was asked to show;
/// the panel itself comes with the upgrade screen.
/// </summary>
public class UpdateUIController : Behaviour
{
    public static UpdateUIController? instance;

    public SalesPointController? ShownPoint { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Open(SalesPointController point) => instance?.ShowPedestalPanel(point);

    public void ShowPedestalPanel(SalesPointController point) => ShownPoint = point;
}
