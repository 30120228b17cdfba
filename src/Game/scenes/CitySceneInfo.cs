using Glintwhistle.Engine;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Scenes;

/// <summary>On the root of a city scene: which city it is and the floor plan and dressing it was built from.</summary>
public sealed class CitySceneInfo : SceneSingleton<CitySceneInfo>
{
    public CityData? city;
    public CityLayout? layout;
    public CityDressing? dressing;
}
