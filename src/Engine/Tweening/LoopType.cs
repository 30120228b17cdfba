namespace Glintwhistle.Engine;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forwards again.</summary>
    Restart,
    /// <summary>Play backwards to the start value, then forwards again.</summary>
    Yoyo,
}
