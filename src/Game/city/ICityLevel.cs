using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// What the camera, the touch input and the city's interface ask of the running city: its area
/// flag, its income, the sales points around the one on screen and the taps that belong to the
/// city's own objects. The city level answers; tests answer with a small fake.
/// </summary>
public interface ICityLevel
{
    /// <summary>The showroom (true) or the service area (false) is on screen.</summary>
    bool IsShopOpen { get; set; }
    int PedelstalsEnabled { get; }
    double CostPerSecond();
    bool IsPromotionActive { get; }
    bool IsUpdateAwailableAtOpossiteMode(GameMode mode);
    bool IsRepairPoint(SalesPointController point);
    CarInfo ThemeOf(SalesPointController point);
    SalesPointController Next(SalesPointController current);
    SalesPointController Previous(SalesPointController current);
    void EntranceClick(Vector3 hitPoint);
    /// <summary>A tap on a pedestal: speeds up its sale.</summary>
    void PedestalClicked(SalesPointController pedestal, Vector3 hitPoint);
    /// <summary>A tap on a repair point's road: starts or speeds up a repair.</summary>
    void RepairRoadClicked(SalesPointController repairPoint, Vector3 hitPoint);
    /// <summary>Opens the buying dialog of a sales point on offer (it brings the camera in itself).</summary>
    void ShowBuyPanel(SalesPointController point);
    /// <summary>Opens the promotion dialog.</summary>
    void ShowPromotion();
    /// <summary>The development aid that opens every pedestal.</summary>
    void EnableAllPedestals();
}
