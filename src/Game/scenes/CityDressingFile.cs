/*
 * Maps scene names to city dressings; validation hands each entry to CityDressing.Check with its
 * place in the file, after refusing null entries, which have no Check to call.
 */
namespace Glintwhistle.Game.Scenes;

/// <summary>The dressing file (data/layouts/dressing.json): each city's look by scene name.</summary>
public sealed class CityDressingFile : IDataFile
{
    [DataOptional] public string _about = "";
    public Dictionary<string, CityDressing> cities = new();

    public void Validate(string path)
    {
        foreach (var (scene, dressing) in cities)
        {
            if (dressing == null) throw new DataFileException(path, $"cities.{scene}", "is null");
            dressing.Check(path, $"cities.{scene}");
        }
    }
}
