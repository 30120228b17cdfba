using Glintwhistle.Engine;

namespace Glintwhistle.Game.Planet;

/// <summary>One city of the catalogue: what to call it, which scene plays it, its pictures and sales point counts.</summary>
public class CityData
{
    /// <summary>Position in its own list (regular and event cities are numbered separately).</summary>
    public int id;
    public string name = "";
    public string sceneName = "";
    public Sprite? flag;
    public Sprite? background;
    public int pedestalsAmount;
    public int repairsAmount;

    public override string ToString() => $"{id}: {name} ({sceneName})";
}
