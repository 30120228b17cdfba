namespace Glintwhistle.Game.Core;

/// <summary>A lucky wheel slice that names an income multiplier.</summary>
public sealed class MultiplierLuckyWheelSlice : LuckyWheelSlice
{
    public int multiplier;

    public MultiplierLuckyWheelSlice() => sliceType = Slice.Multiplier;

    /// <summary>The wheel pays nothing by itself.</summary>
    public override void GetReward() { }
}
