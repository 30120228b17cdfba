using System.Text.Json;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// Where each city's pin stands on the globe and which way the globe first faces: designer data
/// read from the data folder and checked against the catalogue, so a city without a pin stops
/// the game at start-up with a message naming it.
/// </summary>
public sealed class PlanetMapLayout
{
    public const string FileName = "planet.json";

    /// <summary>A pin's place; <paramref name="LabelBelow"/> hangs its label under the pin, clear of a close neighbour's.</summary>
    public readonly record struct Pin(float Latitude, float Longitude, bool LabelBelow = false);

    public float startLatitude;
    public float startLongitude;
    public Dictionary<string, Pin> pins = new(StringComparer.Ordinal);

    static PlanetMapLayout? shipped;

    public static string ShippedPath => DataFolder.File(FileName);

    /// <summary>The layout shipped with the game, read and checked against the shipped catalogue once.</summary>
    public static PlanetMapLayout Shipped => shipped ??= Load(ShippedPath, CitiesDatabase.Shipped);

    public Pin PinOf(CityData city) => pins[city.sceneName];

    public static PlanetMapLayout Load(string path, CitiesDatabase catalogue)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "(file)", "could not be read: " + e.Message, e);
        }
        return Read(path, json, catalogue);
    }

    public static PlanetMapLayout Read(string path, string json, CitiesDatabase catalogue)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new DataFileException(path, "(file)", "is not valid JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DataFileException(path, "(file)", "the top level must be an object");
            var layout = new PlanetMapLayout
            {
                startLatitude = Angle(path, root, "startLatitude", 90f),
                startLongitude = Angle(path, root, "startLongitude", 180f),
            };
            if (!root.TryGetProperty("pins", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new DataFileException(path, "pins", "must be a list of pins");
            int i = 0;
            foreach (var pin in list.EnumerateArray())
            {
                string at = $"pins[{i++}]";
                if (pin.ValueKind != JsonValueKind.Object) throw new DataFileException(path, at, "must be an object");
                if (!pin.TryGetProperty("sceneName", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
                    throw new DataFileException(path, at + ".sceneName", "must name a city's scene");
                string scene = name.GetString()!;
                if (layout.pins.ContainsKey(scene)) throw new DataFileException(path, at + ".sceneName", $"'{scene}' has a pin already");
                bool below = false;
                if (pin.TryGetProperty("labelBelow", out var b))
                {
                    if (b.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new DataFileException(path, at + ".labelBelow", "must be true or false");
                    below = b.GetBoolean();
                }
                layout.pins[scene] = new Pin(Angle(path, pin, "latitude", 90f, at), Angle(path, pin, "longitude", 180f, at), below);
            }
            foreach (var city in catalogue.cities.Concat(catalogue.eventCities))
                if (!layout.pins.ContainsKey(city.sceneName))
                    throw new DataFileException(path, "pins", $"has no pin for the city '{city.sceneName}'; every city of the catalogue needs one");
            return layout;
        }
    }

    static float Angle(string path, JsonElement e, string name, float limit, string? at = null)
    {
        string field = at == null ? name : at + "." + name;
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new DataFileException(path, field, "must be a number of degrees");
        double d = v.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > limit)
            throw new DataFileException(path, field, $"is {v.GetRawText()}; it must lie between -{limit} and {limit} degrees");
        return (float)d;
    }
}
