using System.Text.Json;
using Glintwhistle.Engine;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// Where each city's pin stands on the globe and which way the globe first faces: designer data
/// from the data folder. A bad file, or a catalogue city without a pin, stops the map with a
/// message naming the file, the field and the reason.
/// </summary>
public sealed class PlanetMapLayout
{
    public const string FileName = "planet.json";

    public float startLatitude;
    public float startLongitude;
    public List<PlanetPin> pins = new();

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

    public static PlanetMapLayout Load(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, "(file)", "cannot be read: " + e.Message, e);
        }
        return Parse(json, path);
    }

    /// <summary>Reads a layout, refusing missing angles and values of the wrong kind, then <see cref="Validate"/>s it.</summary>
    public static PlanetMapLayout Parse(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DataFileException(path, "(file)", "the top level must be an object");
            Require(path, root, "startLatitude", JsonValueKind.Number);
            Require(path, root, "startLongitude", JsonValueKind.Number);
            Require(path, root, "pins", JsonValueKind.Array);
            int i = 0;
            foreach (var pin in root.GetProperty("pins").EnumerateArray())
            {
                string at = $"pins[{i++}]";
                if (pin.ValueKind != JsonValueKind.Object) throw new DataFileException(path, at, "must be an object");
                Require(path, pin, "sceneName", JsonValueKind.String, at);
                Require(path, pin, "latitude", JsonValueKind.Number, at);
                Require(path, pin, "longitude", JsonValueKind.Number, at);
                if (pin.TryGetProperty("labelBelow", out var below) && below.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new DataFileException(path, at + ".labelBelow", "must be true or false");
            }
            var layout = JsonFields.FromJson<PlanetMapLayout>(json) ?? throw new DataFileException(path, "(file)", "is empty");
            layout.Validate(path);
            return layout;
        }
        catch (JsonException e) { throw new DataFileException(path, "(file)", "is not valid JSON: " + e.Message, e); }
    }

    static void Require(string path, JsonElement e, string name, JsonValueKind kind, string? at = null)
    {
        string field = at == null ? name : $"{at}.{name}";
        if (!e.TryGetProperty(name, out var v)) throw new DataFileException(path, field, "is missing");
        if (v.ValueKind != kind) throw new DataFileException(path, field, $"must be {(kind == JsonValueKind.Number ? "a number of degrees" : kind == JsonValueKind.String ? "a text" : "a list")}");
    }
}
