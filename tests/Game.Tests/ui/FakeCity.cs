/*
 * Answers the interface's questions about the city with fixed or settable values, and turns its
 * click and show requests into short strings in calls instead of acting on them. Next and Previous
 * walk points as a ring, so the list has to be filled before either is called. The two sales point
 * classes supply such points.
 */
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>A city that records what the interface asks of it.</summary>
public sealed class FakeCity : ICityLevel
{
    public readonly List<string> calls = new();
    public readonly List<SalesPointController> points = new();
    public bool IsShopOpen { get; set; } = true;
    public int PedelstalsEnabled { get; set; } = 1;
    public bool IsPromotionActive { get; set; }
    public CarInfo theme = CarCatalogue.LoadShipped()[0];

    public double CostPerSecond() => 12;
    public bool IsUpdateAwailableAtOpossiteMode(GameMode mode) => false;
    /// <summary>
    /// The concrete type decides, so a point counts as a repair point only when it was made as a
    /// TestRepairPoint.
    /// </summary>
    public bool IsRepairPoint(SalesPointController point) => point is TestRepairPoint;
    public CarInfo ThemeOf(SalesPointController point) => theme;
    public SalesPointController Next(SalesPointController current) => points[(points.IndexOf(current) + 1) % points.Count];
    /// <summary>
    /// Count is added before the remainder to keep the index from going negative: for index 0 of
    /// three points, (0 + 3 - 1) % 3 = 2.
    /// </summary>
    public SalesPointController Previous(SalesPointController current) => points[(points.IndexOf(current) + points.Count - 1) % points.Count];
    public void EntranceClick(Vector3 hitPoint) => calls.Add("entrance");
    public void PedestalClicked(SalesPointController pedestal, Vector3 hitPoint) => calls.Add("pedestal " + pedestal.id);
    public void RepairRoadClicked(SalesPointController repairPoint, Vector3 hitPoint) => calls.Add("road " + repairPoint.id);
    public void ShowBuyPanel(SalesPointController point) => calls.Add("buy " + point.id);
    public void ShowPromotion() => calls.Add("promotion");
    public void EnableAllPedestals() => calls.Add("unlock all");
}

public sealed class TestPedestal : SalesPointController
{
    protected override SalesPointSave[] SaveRecords(CitySave city) => city.pedestals;
}

public sealed class TestRepairPoint : SalesPointController
{
    protected override SalesPointSave[] SaveRecords(CitySave city) => city.repair;
}
