using Glintwhistle.Engine;

namespace Glintwhistle.Game.Planet;

/// <summary>The planet map. Publishes the catalogue while its scene is loaded; markers and dialogs come with the map screen.</summary>
public class PlanetUIController : Behaviour
{
    public static PlanetUIController? instance;

    public CitiesDatabase? citiesDatabase;

    /// <summary>The catalogue of the loaded planet map, or null when no map is loaded.</summary>
    public static CitiesDatabase? CitiesDatabase => instance is { IsDestroyed: false } map ? map.citiesDatabase : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
