using Glintwhistle.Engine;

namespace Glintwhistle.Game.City;

/// <summary>
/// The running city as its interface sees it, one per game: the city scene sets it when it is
/// built and clears it with it, so the HUD, the cameras and the keys of one game only ever talk
/// to that game's city.
/// </summary>
public sealed class CityLevel
{
    ICityLevel? current;

    /// <summary>The city on screen, or none (between scenes, on the map).</summary>
    public ICityLevel? Current
    {
        get => current is EngineObject o && o.IsDestroyed ? null : current;
        set => current = value;
    }
}
