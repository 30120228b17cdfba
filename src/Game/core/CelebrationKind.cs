namespace Glintwhistle.Game.Core;

/// <summary>What a city celebrates with a burst and a fanfare.</summary>
public enum CelebrationKind
{
    /// <summary>A sales point reached a level at which its sale or repair gets quicker.</summary>
    Milestone,
    /// <summary>Something bought in the shop, or a manager hired, has arrived.</summary>
    Purchase,
    /// <summary>A bought pedestal or repair point has opened.</summary>
    NewPoint,
}
