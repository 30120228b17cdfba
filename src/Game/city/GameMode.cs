namespace Glintwhistle.Game.City;

/// <summary>Which area of the city the camera shows.</summary>
public enum GameMode
{
    SAILS = 0,
    REPAIR = 1,
    BOTH = 2,
}
