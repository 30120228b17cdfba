using Glintwhistle.Engine;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// What sets one city apart on the shared floor plan: the colours of its floor, walls, roads and
/// carpets (data/layouts/dressing.json, one entry per scene name). The look of the city reads
/// them from the scene's root.
/// </summary>
public sealed class CityDressing
{
    public string floor = "#FFFFFF";
    public string walls = "#FFFFFF";
    public string road = "#FFFFFF";
    public string carpet = "#FFFFFF";

    public Color Floor => Color.FromHex(floor);
    public Color Walls => Color.FromHex(walls);
    public Color Road => Color.FromHex(road);
    public Color Carpet => Color.FromHex(carpet);
}
