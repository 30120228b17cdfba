using Glintwhistle.Engine;
using System.Reflection;

namespace Glintwhistle.Game.City;

/// <summary>
/// The car types of the game, numbered from 0 like the pedestals of a city, read from the
/// designer file data/cars.json. The file lists one car per pedestal with its name and every colour
/// of its theme as "#RRGGBB" or "#RRGGBBAA"; names must be given and differ from one another.
/// </summary>
public sealed class CarCatalogue : IDataFile
{
    public const string FileName = "cars.json";

    static readonly FieldInfo[] ColourFields = typeof(CarInfo)
        .GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
        .Where(f => f.FieldType == typeof(Color))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    public CarInfo[] cars = [];

    public IReadOnlyList<CarInfo> Cars => cars;
    public int Count => cars.Length;

    /// <summary>The car of a car type; an unknown type is an out-of-range error.</summary>
    public CarInfo this[int carType] => cars[carType];

    /// <summary>The names of the colour fields every car must give, in the order of the theme.</summary>
    public static IEnumerable<string> ColourFieldNames => ColourFields.Select(f => f.Name);

    /// <summary>The game's own cars from the data folder.</summary>
    public static CarCatalogue LoadShipped() => DataFile.Shipped<CarCatalogue>(FileName);

    public void Validate(string path)
    {
        if (cars.Length != CityShape.PointsPerKind)
            throw new DataFileException(path, "cars", $"has {cars.Length} cars; a city has exactly {CityShape.PointsPerKind} car types, one per pedestal");
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i] ?? throw new DataFileException(path, $"cars[{i}]", "is null; expected a car with its name and colours");
            if (string.IsNullOrWhiteSpace(car.carName)) throw new DataFileException(path, $"cars[{i}].carName", "is blank; every car needs its name");
            for (int k = 0; k < i; k++)
                if (string.Equals(cars[k].carName.Trim(), car.carName.Trim(), StringComparison.Ordinal))
                    throw new DataFileException(path, $"cars[{i}].carName", $"\"{car.carName}\" is already the name of cars[{k}]");
        }
    }
}
