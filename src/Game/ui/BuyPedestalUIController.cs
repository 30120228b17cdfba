using Glintwhistle.Engine;
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The dialog that buys the next pedestal or repair point. For now it only records which point it
/// was asked to show; prices, buttons and the purchase come with the buying screen.
/// </summary>
public class BuyPedestalUIController : Behaviour
{
    public static BuyPedestalUIController? instance;

    public SalesPointController? RequestedPoint { get; private set; }

    /// <summary>Whether the dialog is up on screen. Asking for it only records the point until the buying screen exists.</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens the dialog on <paramref name="point"/> through the scene's dialog, if there is one.</summary>
    public static void Open(SalesPointController point) => instance?.Show(point);

    public void Show(SalesPointController point) => RequestedPoint = point;
}
