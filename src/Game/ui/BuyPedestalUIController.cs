using Glintwhistle.Engine;
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The stand-in of the dialog that buys the next pedestal or repair point: it records which point
/// it was asked to show, and has no prices, buttons or purchase of its own.
/// </summary>
public class BuyPedestalUIController : SceneSingleton<BuyPedestalUIController>
{
    public SalesPointController? RequestedPoint { get; private set; }

    /// <summary>Whether the dialog is up on screen. Asking for it only records the point until the buying screen exists.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens the dialog on <paramref name="point"/> through the scene's dialog, if there is one.</summary>
    public static void Open(SalesPointController point) => instance?.Show(point);

    public void Show(SalesPointController point) => RequestedPoint = point;
}
