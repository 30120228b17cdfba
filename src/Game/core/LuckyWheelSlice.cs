namespace Glintwhistle.Game.Core;

/// <summary>One slice of a lucky wheel; slices carry data only and no wheel spins them.</summary>
public abstract class LuckyWheelSlice
{
    public enum Slice
    {
        Multiplier = 0,
    }

    public Slice sliceType;

    public abstract void GetReward();
}
