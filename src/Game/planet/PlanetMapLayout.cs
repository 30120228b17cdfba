namespace Glintwhistle.Game.Planet;

/// <summary>
/// Where each city's pin stands on the globe and which way the globe first faces: designer data
/// from the data folder. A bad file, or a catalogue city without a pin, stops the map with a
/// message naming the file, the field and the reason.
/// </summary>
public sealed class PlanetMapLayout : IDataFile
{
    public const string FileName = "planet.json";

    public float startLatitude;
    public float startLongitude;
    public List<PlanetPin> pins = new();

    // Read once from the shipped data and never changed after, so games side by side share it.
    static PlanetMapLayout? shipped;

    public static string ShippedPath => DataFolder.File(FileName);

    /// <summary>The layout shipped with the game, read once.</summary>
    public static PlanetMapLayout Shipped => shipped ??= Load(ShippedPath);

    /// <summary>The pin of <paramref name="city"/>; a city the file leaves out is refused by name.</summary>
    public PlanetPin PinOf(CityData city)
        => pins.FirstOrDefault(p => p.sceneName == city.sceneName)
           ?? throw new DataFileException(ShippedPath, "pins", $"has no pin for the city '{city.sceneName}'; every city of the catalogue needs one");

    /// <summary>Checks what the map relies on: angles on the globe, a scene name on every pin and no city pinned twice.</summary>
    public void Validate(string path)
    {
        CheckAngle(path, "startLatitude", startLatitude, 90f);
        CheckAngle(path, "startLongitude", startLongitude, 180f);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < pins.Count; i++)
        {
            var pin = pins[i];
            if (string.IsNullOrWhiteSpace(pin.sceneName)) throw new DataFileException(path, $"pins[{i}].sceneName", "must name a city's scene");
            if (!seen.Add(pin.sceneName)) throw new DataFileException(path, $"pins[{i}].sceneName", $"'{pin.sceneName}' has a pin already");
            CheckAngle(path, $"pins[{i}].latitude", pin.latitude, 90f);
            CheckAngle(path, $"pins[{i}].longitude", pin.longitude, 180f);
        }
    }

    static void CheckAngle(string path, string field, float degrees, float limit)
    {
        if (!float.IsFinite(degrees) || MathF.Abs(degrees) > limit)
            throw new DataFileException(path, field, $"is {degrees}; it must lie between -{limit} and {limit} degrees");
    }

    public static PlanetMapLayout Load(string path) => DataFile.Load<PlanetMapLayout>(path);

    /// <summary>Reads a layout strictly (every angle present and a number), then <see cref="Validate"/>s it.</summary>
    public static PlanetMapLayout Parse(string json, string path) => DataFile.Parse<PlanetMapLayout>(json, path);
}
