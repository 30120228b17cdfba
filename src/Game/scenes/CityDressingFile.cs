namespace Glintwhistle.Game.Scenes;

/// <summary>The dressing file: each city's colours by scene name.</summary>
public sealed class CityDressingFile
{
    public string _about = "";
    public Dictionary<string, CityDressing> cities = new();
}
