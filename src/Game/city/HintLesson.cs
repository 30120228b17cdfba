namespace Glintwhistle.Game.City;

/// <summary>What a player does that makes a hint needless: once done, the hint is retired unseen.</summary>
public enum HintLesson
{
    /// <summary>Nothing retires the hint but its confirmation.</summary>
    None,
    /// <summary>A point of the city raised above level 1.</summary>
    LevelUp,
    /// <summary>The entrance tapped to invite a customer (the tutorial's entrance step does it).</summary>
    Invite,
    /// <summary>A manager hired in the city.</summary>
    Hire,
    /// <summary>A car repaired, or a repair bay raised above level 1.</summary>
    Repair,
    /// <summary>A promotion started (the tutorial's promotion step opens it).</summary>
    Promote,
}
