namespace Glintwhistle.Game.Planet;

/// <summary>
/// Every playable city: the regular ones in unlock order and the event cities. A city's position
/// in its list is its id and the index of its record in the save.
/// </summary>
public class CitiesDatabase
{
    public const string FileName = "cities.json";

    public List<CityData> cities = new();
    public List<CityData> eventCities = new();

    static CitiesDatabase? shipped;

    /// <summary>Numbers each list's entries by position; the two lists are numbered separately.</summary>
    public void Init()
    {
        for (int i = 0; i < cities.Count; i++) cities[i].id = i;
        for (int i = 0; i < eventCities.Count; i++) eventCities[i].id = i;
    }

    /// <summary>The catalogue shipped in the game's data folder, read once.</summary>
    public static CitiesDatabase Shipped => shipped ??= Load(ShippedPath);

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <summary>Reads a catalogue file; throws <see cref="InvalidDataException"/> naming the file, field and reason.</summary>
    public static CitiesDatabase Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}: the catalogue could not be read: {e.Message}", e);
        }
        return CitiesCatalogueReader.Read(Path.GetFileName(path), text);
    }
}
