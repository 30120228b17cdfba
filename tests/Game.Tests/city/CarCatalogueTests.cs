using System.Text.Json.Nodes;
using Glintwhistle.Engine;
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.City;

public class CarCatalogueTests
{
    static readonly string GameFile = CarCatalogue.DefaultPath;

    static JsonObject GameCars() => JsonNode.Parse(File.ReadAllText(GameFile))!.AsObject();
    static JsonObject CarEntry(JsonObject file, int index) => file["cars"]![index]!.AsObject();

    [Fact]
    public void The_game_has_ten_named_car_types_with_their_pictures_still_to_come()
    {
        var catalogue = CarCatalogue.Load(GameFile);
        Assert.Equal(10, catalogue.Count);
        Assert.Equal(10, catalogue.Cars.Select(c => c.CarName).Distinct().Count());
        Assert.All(catalogue.Cars, car =>
        {
            Assert.False(string.IsNullOrWhiteSpace(car.CarName));
            Assert.Null(car.NameSprite);
            Assert.Null(car.CarImage);
            Assert.Null(car.RepairCarImage);
            Assert.Null(car.RepairEntranceTexture);
        });
        Assert.Throws<IndexOutOfRangeException>(() => catalogue[10]);
    }

    [Fact]
    public void Every_colour_of_the_file_reaches_the_property_of_its_name()
    {
        var file = GameCars();
        var catalogue = CarCatalogue.Load(GameFile);
        for (int i = 0; i < catalogue.Count; i++)
        {
            var entry = CarEntry(file, i);
            foreach (var field in CarCatalogue.ColourFieldNames)
            {
                string propertyName = field == "disabledButtonColor" ? "DisableButtonColor" : char.ToUpperInvariant(field[0]) + field[1..];
                var property = typeof(CarInfo).GetProperty(propertyName);
                Assert.True(property != null, $"no property {propertyName}");
                Assert.Equal(Color.FromHex((string)entry[field]!), (Color)property!.GetValue(catalogue[i])!);
            }
        }
        Assert.Equal(23, CarCatalogue.ColourFieldNames.Count());
        Assert.Contains("navigationArrowCollor", CarCatalogue.ColourFieldNames);
    }

    public static TheoryData<string, string, string> TextPairs() => new()
    {
        // what is read, text colour, its background
        { "panel text", nameof(CarInfo.MainTextColor), nameof(CarInfo.BackgroundColor) },
        { "selected step button", nameof(CarInfo.ButtonPressedTextColor), nameof(CarInfo.PressedButtonColor) },
        // An unselected step button shows its face in the shadow colour, with the released colour as the rim below.
        { "unselected step button", nameof(CarInfo.ButtonReleasedTextColor), nameof(CarInfo.ButtonShadowColor) },
        { "upgrade button", nameof(CarInfo.UpgradeTextColor), nameof(CarInfo.UpgradeButtonColor) },
    };

    [Theory]
    [MemberData(nameof(TextPairs))]
    public void Every_theme_keeps_its_text_readable(string what, string text, string background)
    {
        foreach (var car in CarCatalogue.Load(GameFile).Cars)
        {
            var fore = (Color)typeof(CarInfo).GetProperty(text)!.GetValue(car)!;
            var back = (Color)typeof(CarInfo).GetProperty(background)!.GetValue(car)!;
            Assert.True(fore.a == 1f && back.a == 1f, $"{car.CarName}: {what} colours must be opaque");
            double ratio = ContrastRatio(fore, back);
            Assert.True(ratio >= 4.5, $"{car.CarName}: {what} contrast {ratio:F2} is below 4.5");
        }
    }

    // Relative luminance contrast of two sRGB colours, as used for readable text.
    static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    public static TheoryData<string, Action<JsonObject>, string[]> BrokenFiles() => new()
    {
        { "missing colour", f => CarEntry(f, 3).Remove("priceFrameColor"), new[] { "car 3 '", "field 'priceFrameColor'", "missing" } },
        { "short colour", f => CarEntry(f, 4)["mainColor"] = "#12345", new[] { "car 4 '", "field 'mainColor'", "#12345" } },
        { "named colour", f => CarEntry(f, 0)["accentColor"] = "red", new[] { "car 0 '", "field 'accentColor'", "red" } },
        { "colour without hash", f => CarEntry(f, 0)["accentColor"] = "FFAA00", new[] { "field 'accentColor'", "FFAA00" } },
        { "colour as a number", f => CarEntry(f, 9)["upgradeButtonColor"] = 16777215, new[] { "car 9 '", "field 'upgradeButtonColor'", "16777215" } },
        { "misspelt field", f => { var c = CarEntry(f, 2); c["navigationArrowColor"] = "#FFFFFF"; }, new[] { "car 2 '", "field 'navigationArrowColor'", "unknown" } },
        { "missing name", f => CarEntry(f, 5).Remove("carName"), new[] { "car 5:", "field 'carName'", "missing" } },
        { "blank name", f => CarEntry(f, 5)["carName"] = "  ", new[] { "car 5:", "field 'carName'" } },
        { "same name twice", f => CarEntry(f, 7)["carName"] = (string)CarEntry(f, 1)["carName"]!, new[] { "car 7 '", "field 'carName'", "already" } },
        { "nine cars", f => f["cars"]!.AsArray().RemoveAt(9), new[] { "field 'cars'", "expected 10 cars, found 9" } },
        { "eleven cars", f => f["cars"]!.AsArray().Add(CarEntry(f, 0).DeepClone()), new[] { "field 'cars'", "found 11" } },
        { "no car list", f => f.Remove("cars"), new[] { "field 'cars'", "missing" } },
        { "car not an object", f => f["cars"]![6] = "Pipsqueak", new[] { "car 6:", "expected an object" } },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_car_file_is_refused_naming_the_file_the_car_and_the_field(string @case, Action<JsonObject> breakIt, string[] said)
    {
        var file = GameCars();
        breakIt(file);
        var error = Assert.Throws<InvalidDataException>(() => CarCatalogue.Parse(file.ToJsonString(), "data/cars.json"));
        Assert.StartsWith("data/cars.json: ", error.Message);
        foreach (var fragment in said) Assert.True(error.Message.Contains(fragment), $"{@case}: '{error.Message}' does not say '{fragment}'");
    }

    [Fact]
    public void A_file_that_is_not_there_or_not_json_is_refused_by_name()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"no-cars-{Guid.NewGuid():N}.json");
        var error = Assert.Throws<InvalidDataException>(() => CarCatalogue.Load(missing));
        Assert.StartsWith(missing + ": cannot be read", error.Message);

        error = Assert.Throws<InvalidDataException>(() => CarCatalogue.Parse("{ \"cars\": [", "cars.json"));
        Assert.StartsWith("cars.json: not valid JSON", error.Message);
    }

    [Fact]
    public void A_car_nobody_has_themed_yet_is_all_white()
    {
        var car = new CarInfo();
        Assert.Equal(Color.white, car.MainColor);
        Assert.Equal(Color.white, car.DisableButtonColor);
        Assert.Equal(Color.white, car.NavigationBackgroundCollor);
    }
}
