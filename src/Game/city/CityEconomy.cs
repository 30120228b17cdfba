namespace Glintwhistle.Game.City;

/// <summary>The parsed presets of one city's pedestals and repair points, by sales point id.</summary>
public sealed class CityEconomy
{
    public IReadOnlyList<EconomyPreset> Pedestals { get; }
    public IReadOnlyList<EconomyPreset> RepairPoints { get; }

    public CityEconomy(IReadOnlyList<EconomyPreset> pedestals, IReadOnlyList<EconomyPreset> repairPoints)
    {
        Pedestals = pedestals;
        RepairPoints = repairPoints;
    }
}
