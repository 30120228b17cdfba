/*
 * Checks the shipped car themes against the raw JSON they are loaded from, and checks that their
 * text stays readable. Properties are looked up by name through reflection, so one loop covers all
 * colour fields and a missing property shows up as a test failure. The contrast test feeds pairs
 * of property names from TextPairs through ContrastRatio and Luminance for each car.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.City;

public class CarCatalogueTests
{
    /// <summary>
    /// Read here as plain JSON, apart from the catalogue's loader, so that the expected colours do
    /// not come from the code under test.
    /// </summary>
    static readonly string GameFile = DataFolder.File(CarCatalogue.FileName);

    static JsonObject GameCars() => JsonNode.Parse(File.ReadAllText(GameFile))!.AsObject();
    static JsonObject CarEntry(JsonObject file, int index) => file["cars"]![index]!.AsObject();

    [Fact]
    public void The_game_has_ten_named_car_types_with_their_pictures_still_to_come()
    {
        var catalogue = CarCatalogue.LoadShipped();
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
        // Ten cars have the indexes 0 to 9, so 10 is the first one outside.
        Assert.Throws<IndexOutOfRangeException>(() => catalogue[10]);
    }

    [Fact]
    public void Every_colour_of_the_file_reaches_the_property_of_its_name()
    {
        var file = GameCars();
        var catalogue = CarCatalogue.LoadShipped();
        for (int i = 0; i < catalogue.Count; i++)
        {
            var entry = CarEntry(file, i);
            foreach (var field in CarCatalogue.ColourFieldNames)
            {
                // The property is the field name with a capital first letter:
                // navigationArrowCollor becomes NavigationArrowCollor. One field does not follow
                // this and is mapped by hand.
                string propertyName = field == "disabledButtonColor" ? "DisableButtonColor" : char.ToUpperInvariant(field[0]) + field[1..];
                var property = typeof(CarInfo).GetProperty(propertyName);
                Assert.True(property != null, $"no property {propertyName}");
                Assert.Equal(Color.FromHex((string)entry[field]!), (Color)property!.GetValue(catalogue[i])!);
            }
        }
        // The loop checks only the names it is given, so a field dropped from the list would go
        // unnoticed without this count.
        Assert.Equal(23, CarCatalogue.ColourFieldNames.Count());
        Assert.Contains("navigationArrowCollor", CarCatalogue.ColourFieldNames);
    }

    /// <summary>
    /// The first string only labels failure messages; the other two are property names, written
    /// with nameof so that a rename cannot leave them behind.
    /// </summary>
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
        foreach (var car in CarCatalogue.LoadShipped().Cars)
        {
            var fore = (Color)typeof(CarInfo).GetProperty(text)!.GetValue(car)!;
            var back = (Color)typeof(CarInfo).GetProperty(background)!.GetValue(car)!;
            // The contrast formula ignores alpha, and a translucent colour would look different
            // depending on what lies behind it.
            Assert.True(fore.a == 1f && back.a == 1f, $"{car.CarName}: {what} colours must be opaque");
            double ratio = ContrastRatio(fore, back);
            // 4.5 to 1 is the WCAG AA minimum for text of normal size.
            Assert.True(ratio >= 4.5, $"{car.CarName}: {what} contrast {ratio:F2} is below 4.5");
        }
    }

    // Relative luminance contrast of two sRGB colours, as used for readable text.
    static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter: equal colours give 1,
        // black on white 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c)
    {
        // Undoes the sRGB encoding, since luminance adds up only in linear light: a channel of 0.5
        // becomes about 0.214. The weights below sum to 1, so white has luminance 1.
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    [Fact]
    public void A_car_nobody_has_themed_yet_is_all_white()
    {
        // Built directly and not loaded, so these are the defaults a colour keeps until something
        // sets it.
        var car = new CarInfo();
        Assert.Equal(Color.white, car.MainColor);
        Assert.Equal(Color.white, car.DisableButtonColor);
        Assert.Equal(Color.white, car.NavigationBackgroundCollor);
    }
}
