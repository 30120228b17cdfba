using Glintwhistle.Engine;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Planet;

/// <summary>One city of the catalogue: what to call it, which scene plays it, its pictures and sales point counts.</summary>
public class CityData
{
    /// <summary>Position in its own list (regular and event cities are numbered separately).</summary>
    public int id;
    public string name = "";
    /// <summary>The word key of the name the player reads.</summary>
    public string nameKey = "";
    public string sceneName = "";
    public Sprite? flag;
    public Sprite? background;
    public int pedestalsAmount;
    public int repairsAmount;

    /// <summary>The city's name in <paramref name="words"/>; its catalogue name when it has no word key.</summary>
    public string DisplayName(Words words) => nameKey.Length > 0 ? words.Get(nameKey) : name;

    public override string ToString() => $"{id}: {name} ({sceneName})";
}
