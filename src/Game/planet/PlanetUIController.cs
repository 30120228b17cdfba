using Glintwhistle.Engine;

namespace Glintwhistle.Game.Planet;

/// <summary>The planet map's root: publishes the catalogue while its scene is loaded. It has no markers or dialogs.</summary>
public class PlanetUIController : SceneSingleton<PlanetUIController>
{
    public CitiesDatabase? citiesDatabase;

    /// <summary>The catalogue of the loaded planet map, or null when no map is loaded.</summary>
    public static CitiesDatabase? CitiesDatabase => instance?.citiesDatabase;
}
