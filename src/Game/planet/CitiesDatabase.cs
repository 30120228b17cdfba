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

    // Read once from the shipped data and never changed after, so games side by side share it.
    static CitiesDatabase? shipped;

    /// <summary>Numbers each list's entries by position; the two lists are numbered separately.</summary>
    public void Init()
    {
        for (int i = 0; i < cities.Count; i++) cities[i].id = i;
        for (int i = 0; i < eventCities.Count; i++) eventCities[i].id = i;
    }

    /// <summary>The catalogue shipped in the game's data folder, read once.</summary>
    public static CitiesDatabase Shipped => shipped ??= Load(DataFolder.File(FileName));

    /// <summary>Reads a catalogue file; throws <see cref="DataFileException"/> naming the file, field and reason.</summary>
    public static CitiesDatabase Load(string path) => DataFile.Load<CitiesCatalogueFile>(path).ToDatabase();
}
