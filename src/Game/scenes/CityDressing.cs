using Glintwhistle.Engine;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// What sets one city apart on the shared floor plan: the colours of its floor, walls, roads and
/// carpets (data/layouts/dressing.json, one entry per scene name). The look of the city reads
/// them from the scene's root.
/// </summary>
public sealed class CityDressing
{
    public Color floor = Color.white;
    public Color walls = Color.white;
    public Color road = Color.white;
    public Color carpet = Color.white;

    public Color Floor => floor;
    public Color Walls => walls;
    public Color Road => road;
    public Color Carpet => carpet;
}
