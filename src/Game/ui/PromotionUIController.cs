using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The promotion dialog's stand-in: it counts the requests to open it. Whether a promotion runs is
/// the city's (<see cref="CityContext.PromotionActive"/>), which pays double while it does; the
/// static question reads the running city's flag.
/// </summary>
public class PromotionUIController : SceneSingleton<PromotionUIController>
{
    /// <summary>The city whose promotion this dialog shows, handed over by the scene builder.</summary>
    public CityContext? context;
    /// <summary>How often the dialog was asked to open.</summary>
    public int ShowRequests { get; private set; }

    /// <summary>Whether payments are doubled now; false without a city.</summary>
    public static bool IsPromotionActive() => (instance?.context ?? GameController.instance?.Context)?.PromotionActive.Value ?? false;

    public static void ShowPromotion() => instance?.Show();

    public void Show() => ShowRequests++;
}
