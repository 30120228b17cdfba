using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// What one sale or repair pays and what level-ups add, as the upgrade sheet shows them: doubled
/// while the city's promotion runs, a repair at the average over the car types that can come in,
/// the addition with the city's prestige multiplier, rounded to whole money as the wallet pays.
/// </summary>
public static class UpgradeSheetFigures
{
    // The city the point stands in, as its game's interface sees it.
    static ICityLevel? LevelOf(SalesPointController point) => point.Session.CityLevel.Current;

    static bool Promotion(SalesPointController point) => LevelOf(point)?.IsPromotionActive ?? false;

    /// <summary>The average a repair pays over the car types that can come in: (enabled pedestals + 1) / 2 times one.</summary>
    public static double RepairAverage(SalesPointController point) => ((LevelOf(point)?.PedelstalsEnabled ?? 1) + 1) / 2.0;

    public static bool IsRepair(SalesPointController point) => LevelOf(point)?.IsRepairPoint(point) ?? false;

    /// <summary>The price one sale or repair of <paramref name="point"/> pays now.</summary>
    public static double Price(SalesPointController point)
    {
        double p = point.CurrentCost;
        if (Promotion(point)) p *= 2;
        if (IsRepair(point)) p *= RepairAverage(point);
        return Math.Round(p, MidpointRounding.ToEven);
    }

    /// <summary>The income <paramref name="addition"/> (the points' own figure) adds to <paramref name="point"/>'s sales or repairs.</summary>
    public static double Addition(SalesPointController point, double addition)
    {
        var session = point.Session;
        double prestigeMultiplier = GameController.In(session.Loop) is { } city && session.Saves.GameSave != null ? city.Context.Record.prestigeMultiplier : 1;
        double a = addition * prestigeMultiplier;
        if (Promotion(point)) a *= 2;
        a = Math.Round(a, MidpointRounding.ToEven);
        if (IsRepair(point)) a *= RepairAverage(point);
        return a;
    }
}
