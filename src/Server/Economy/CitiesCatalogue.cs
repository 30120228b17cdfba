using System.Text.Json;

namespace Glintwhistle.Server.Economy;

/// <summary>
/// The cities the game ships (data/cities.json), as far as the server needs them: each city's and
/// event city's name, pedestals and repair points. The file is the game's own; a city's number is
/// its place in its list, as in the game.
/// </summary>
public sealed class CitiesCatalogue
{
    public sealed record City(int Id, string Name, string SceneName, int Pedestals, int Repairs);

    public IReadOnlyList<City> Cities { get; }
    public IReadOnlyList<City> EventCities { get; }

    CitiesCatalogue(IReadOnlyList<City> cities, IReadOnlyList<City> eventCities)
    {
        Cities = cities;
        EventCities = eventCities;
    }

    public static CitiesCatalogue Load(string path)
    {
        using var doc = GameDataFile.Open(path);
        return new CitiesCatalogue(List(doc.RootElement, "cities", path), List(doc.RootElement, "eventCities", path));
    }

    static List<City> List(JsonElement root, string field, string path)
    {
        var list = new List<City>();
        foreach (var (c, i) in GameDataFile.Array(root, field, path).Select((c, i) => (c, i)))
        {
            string at = $"{field}[{i}]";
            list.Add(new City(i, GameDataFile.Text(c, "name", path, at), GameDataFile.Text(c, "sceneName", path, at),
                GameDataFile.Whole(c, "pedestalsAmount", path, at), GameDataFile.Whole(c, "repairsAmount", path, at)));
        }
        return list;
    }
}
