namespace Glintwhistle.Game.Planet;

/// <summary>Where one city's pin stands on the globe, as the planet layout file gives it.</summary>
public sealed class PlanetPin
{
    public string sceneName = "";
    public float latitude;
    public float longitude;
    /// <summary>Hangs the label under the pin, clear of a close neighbour's.</summary>
    [DataOptional] public bool labelBelow;
}
