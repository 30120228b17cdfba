namespace Glintwhistle.Game.Core;

/// <summary>The settings of a lucky wheel: its slices, and a number the designers keep for trying things out.</summary>
public sealed class LuckyWheelSettings
{
    public int testVariable = 13;
    public List<LuckyWheelSlice> luckyWheelSlices = new();

    public int TestVariable => testVariable;
    public List<LuckyWheelSlice> LuckyWheelSlices => luckyWheelSlices;
}
