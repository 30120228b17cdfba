using System.Reflection;
using System.Text.Json;
using Glintwhistle.Engine;

namespace Glintwhistle.Game.City;

/// <summary>
/// The car types of the game, numbered from 0 like the pedestals of a city, read from the
/// designer file data/cars.json. The file lists every car with its name and every colour of its
/// theme as "#RRGGBB" or "#RRGGBBAA"; a file with a missing, unknown or malformed field, or with
/// the wrong number of cars, is refused whole with a message naming the file, the car and the field.
/// </summary>
public sealed class CarCatalogue
{
    /// <summary>One car type per pedestal of a city.</summary>
    public const int CarTypeCount = 10;

    const string CarsField = "cars";
    const string NameField = "carName";

    static readonly FieldInfo[] ColourFields = typeof(CarInfo)
        .GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
        .Where(f => f.FieldType == typeof(Color))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    readonly CarInfo[] cars;

    CarCatalogue(CarInfo[] cars) => this.cars = cars;

    public IReadOnlyList<CarInfo> Cars => cars;
    public int Count => cars.Length;

    /// <summary>The car of a car type; an unknown type is an out-of-range error.</summary>
    public CarInfo this[int carType] => cars[carType];

    /// <summary>Where the game's own car file lies next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", "cars.json");

    /// <summary>The names of the colour fields every car must give, in the order of the theme.</summary>
    public static IEnumerable<string> ColourFieldNames => ColourFields.Select(f => f.Name);

    public static CarCatalogue Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    /// <summary>Reads the cars from <paramref name="json"/>; <paramref name="file"/> names the source in messages.</summary>
    public static CarCatalogue Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(CarsField, out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{file}: field '{CarsField}': missing; expected a list of {CarTypeCount} cars");
            int found = list.GetArrayLength();
            if (found != CarTypeCount)
                throw new InvalidDataException($"{file}: field '{CarsField}': expected {CarTypeCount} cars, found {found}");

            var cars = new CarInfo[found];
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                cars[index] = ReadCar(entry, $"{file}: car {index}", cars.AsSpan(0, index));
                index++;
            }
            return new CarCatalogue(cars);
        }
    }

    static CarInfo ReadCar(JsonElement entry, string where, ReadOnlySpan<CarInfo> earlier)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{where}: expected an object with the car's name and colours");

        var car = new CarInfo { carName = ReadName(entry, where) };
        where = $"{where} '{car.carName}'";
        foreach (var other in earlier)
        {
            if (other.carName == car.carName)
                throw new InvalidDataException($"{where}: field '{NameField}': another car already has this name");
        }

        foreach (var property in entry.EnumerateObject())
        {
            if (property.Name != NameField && !ColourFields.Any(f => f.Name == property.Name))
                throw new InvalidDataException($"{where}: field '{property.Name}': unknown field");
        }
        foreach (var field in ColourFields)
            field.SetValue(car, ReadColour(entry, field.Name, where));
        return car;
    }

    static string ReadName(JsonElement entry, string where)
    {
        if (!entry.TryGetProperty(NameField, out var value))
            throw new InvalidDataException($"{where}: field '{NameField}': missing");
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw new InvalidDataException($"{where}: field '{NameField}': expected the car's name as text");
        return value.GetString()!.Trim();
    }

    static Color ReadColour(JsonElement entry, string field, string where)
    {
        if (!entry.TryGetProperty(field, out var value))
            throw new InvalidDataException($"{where}: field '{field}': missing");
        string text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
        if (value.ValueKind != JsonValueKind.String || !IsHexColour(text))
            throw new InvalidDataException($"{where}: field '{field}': {text} is not a colour of the form \"#RRGGBB\" or \"#RRGGBBAA\"");
        return Color.FromHex(text);
    }

    static bool IsHexColour(string text)
        => text.Length is 7 or 9 && text[0] == '#' && text.Skip(1).All(Uri.IsHexDigit);
}
