using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// The running city as its interface sees it: sits on the city level's object and passes the
/// camera's, the touch input's and the dialogs' questions and taps to the level, its pedestals
/// and repair points, the buying dialog and the promotion. It dies with the city scene, and with
/// it the interface's view of the city.
/// </summary>
public sealed class LevelControllerCityLevel : GameBehaviour, ICityLevel
{
    public LevelController? level;

    LevelController Level => level ?? throw new InvalidOperationException("the city's interface has no city level to talk to");

    protected override void Awake()
    {
        level ??= gameObject.GetComponent<LevelController>();
        Session.CityLevel.Current = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Session.CityLevel.Current, this)) Session.CityLevel.Current = null;
    }

    public bool IsShopOpen
    {
        get => Level.isShopOpen;
        set => Level.isShopOpen = value;
    }

    public int PedelstalsEnabled => Level.pedestalsEnabled;
    public double CostPerSecond() => Level.CostPerSecond();
    public bool IsPromotionActive => Level.context?.PromotionActive.Value ?? false;

    // The HUD speaks of the area it shows; the level of the area by its number, 0 being the showroom.
    public bool IsUpdateAwailableAtOpossiteMode(GameMode mode) => Level.IsUpdateAwailableAtOpossiteMode(mode == GameMode.REPAIR ? 1 : 0);

    public bool IsRepairPoint(SalesPointController point) => point is RepairPointController;

    public CarInfo ThemeOf(SalesPointController point)
        => point.CarInfo ?? throw new InvalidOperationException($"sales point {point.id} of {point.gameObject.name} has no car theme");

    public SalesPointController Next(SalesPointController current) => current switch
    {
        PedestalController p => Level.NextPedestal(p),
        RepairPointController r => Level.NextRepairPoint(r),
        _ => current,
    };

    public SalesPointController Previous(SalesPointController current) => current switch
    {
        PedestalController p => Level.PreviousPedestal(p),
        RepairPointController r => Level.PreviousRepairPoint(r),
        _ => current,
    };

    public void EntranceClick(Vector3 hitPoint) => Level.EntranceClick(hitPoint);

    public void PedestalClicked(SalesPointController pedestal, Vector3 hitPoint)
    {
        if (pedestal is PedestalController p) p.ClickedOn(hitPoint);
    }

    public void RepairRoadClicked(SalesPointController repairPoint, Vector3 hitPoint)
    {
        if (repairPoint is RepairPointController r) r.ClickedOnRoad(hitPoint);
    }

    public void ShowBuyPanel(SalesPointController point) => BuyPedestalUIController.Open(point);
    public void ShowPromotion() => PromotionUIController.ShowPromotion();
    public void EnableAllPedestals() => Level.StartCoroutine(Level.EnableAllPedestals());
}
