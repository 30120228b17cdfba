/*
 * Checks the shipped city dressing from three sides: bad values are refused with a useful message,
 * each landmark stands clear of the walkways and within the opening view, and no two cities share
 * a look. The refusal cases edit the shipped JSON in memory, one field at a time, so they depend
 * on the Paris entry of that data. The placement test opens a scene per city through CityFixture
 * and measures the live objects. The uniqueness test opens no scene and compares parsed dressings,
 * flag pixels and raw JSON.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art.Landmarks;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.TestSupport;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Scenes;

public class CityLookTests
{
    /// <summary>
    /// Kept as text and parsed afresh by each refusal case, so a case can change its own tree
    /// without touching another's.
    /// </summary>
    static readonly string ShippedDressing = File.ReadAllText(DataFolder.File(CityLayoutLoader.DressingFile));

    public static TheoryData<string> Scenes()
    {
        // Regular and event cities both go in, so a city added to either list gets its placement
        // case without a change here.
        var data = new TheoryData<string>();
        foreach (var c in CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities)) data.Add(c.sceneName);
        return data;
    }

    /// <summary>
    /// A row holds a dotted path below Paris, the JSON source to put there (null removes the
    /// field), the start of the expected field name and a piece of the message. Because the value
    /// is JSON source, a string needs its own inner quotes.
    /// </summary>
    [Theory]
    [InlineData("layout", "\"spiral\"", "cities.Paris.layout", "one of avenues, boulevard")]
    [InlineData("landmark", "\"Colosseum\"", "cities.Paris.landmark", "no landmark class")]
    [InlineData("buildings.maxFloors", "2", "cities.Paris.buildings.maxFloors", "minFloors <= maxFloors")]
    [InlineData("buildings.roof", "\"dome\"", "cities.Paris.buildings.roof", "one of flat, gable")]
    [InlineData("buildings.palette", "[]", "cities.Paris.buildings.palette", "is empty")]
    [InlineData("street.tree", "\"oak\"", "cities.Paris.street.tree", "one of round")]
    [InlineData("street.benchShare", "1.5", "cities.Paris.street.benchShare", "0 to 1")]
    [InlineData("light.sun", "[95, 0]", "cities.Paris.light.sun", "above the horizon")]
    [InlineData("light.fog", "0.3", "cities.Paris.light.fog", "vanishes")]
    [InlineData("light.sky", "\"pink\"", "cities.Paris.light.sky", "")]
    [InlineData("street", null, "cities.Paris.street", "is missing")]
    [InlineData("sound.extra", "\"thunder\"", "cities.Paris.sound.extra", "one of none, birds, sea, chimes")]
    [InlineData("sound.tempo", "200", "cities.Paris.sound.tempo", "60 to 140")]
    public void A_broken_city_look_is_refused_naming_the_file_the_field_and_the_reason(string field, string? value, string expectedField, string reason)
    {
        var root = JsonNode.Parse(ShippedDressing)!;
        var parent = root["cities"]!["Paris"]!.AsObject();
        var names = field.Split('.');
        // Stops at the object that holds the last name: for buildings.maxFloors it steps once,
        // into buildings; for layout it does not run and the parent stays Paris itself.
        for (int i = 0; i < names.Length - 1; i++) parent = parent[names[i]]!.AsObject();
        if (value == null) parent.Remove(names[^1]);
        else parent[names[^1]] = JsonNode.Parse(value);

        var e = Assert.Throws<DataFileException>(() => DataFile.Parse<CityDressingFile>(root.ToJsonString(), "dressing.json"));
        Assert.Contains("dressing.json", e.Message);
        // Only the start is compared, so the parser may name a deeper spot inside the expected
        // field.
        Assert.StartsWith(expectedField, e.Field);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_city_stands_its_landmark_on_the_lawn_beside_the_showroom_in_the_opening_view(string scene)
    {
        using var fx = new CityFixture(scene: scene);
        fx.Run(1);
        var dressing = CitySceneInfo.instance!.dressing!;
        var landmark = GameObject.Find("Landmark " + dressing.landmark);
        Assert.NotNull(landmark);
        var renderer = landmark!.GetComponent<MeshRenderer>()!;
        // Mesh bounds are in the model's own space and judge its size; the renderer's bounds, read
        // further down, are in world space and judge where it stands.
        var model = renderer.mesh!.bounds;
        Assert.InRange(model.max.Y, 3f, Landmark.MaxHeight);
        // Extents are half sizes, hence the doubling: an extent of 3 is a width of 6.
        Assert.InRange(MathF.Max(model.extents.X, model.extents.Z) * 2f, 2f, Landmark.MaxWidth);
        var bounds = renderer.bounds;

        // Clear of the showroom, the pavement and the entrance carpet where the customers walk.
        var layout = CityLayoutLoader.Shipped;
        // The leftmost pedestal less 8 counts as the showroom's left side: with that pedestal at x
        // = -4 the limit is -12, and the landmark's right edge must stay below it.
        float showroomLeft = layout.pedestals.Min(p => p[0]) - 8f;
        Assert.True(bounds.max.X < showroomLeft, $"{scene}: the landmark reaches x = {bounds.max.X} inside the showroom (from x = {showroomLeft})");
        // The last path point's z plus 2 counts as the pavement's edge, and the landmark's near
        // side must lie beyond it.
        float pavementEdge = layout.path[^1][2] + 2f;
        Assert.True(bounds.min.Z > pavementEdge, $"{scene}: the landmark reaches z = {bounds.min.Z} onto the pavement (to z = {pavementEdge})");

        // Its foot and most of its height are inside the city camera's opening frame.
        var camera = Camera.main!;
        // Two points stand for the whole landmark: its foot on the ground and a spot at 80% of its
        // top. With the top at y = 10 the second is at y = 8, so the highest fifth may leave the
        // frame.
        foreach (var point in new[] { bounds.center with { Y = 0f }, bounds.center with { Y = bounds.max.Y * 0.8f } })
        {
            var v = camera.WorldToViewportPoint(point);
            Assert.True(v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"{scene}: {point} is off the opening view at {v}");
        }
    }

    [Fact]
    public void Every_city_of_the_catalogue_has_its_layout_dressing_landmark_flag_and_sound_and_no_two_look_or_sound_alike()
    {
        var catalogue = CitiesDatabase.Shipped;
        var dressings = CityLayoutLoader.ShippedDressing.cities;
        var cities = catalogue.cities.Concat(catalogue.eventCities).ToList();
        foreach (var city in cities)
        {
            // Checked before anything else because the lookups further down index by scene name
            // and would throw without saying what is wrong.
            Assert.True(dressings.TryGetValue(city.sceneName, out var d), $"{city.sceneName} has no dressing");
            Assert.Contains(d!.layout, CityDressing.Layouts);
            Assert.True(LandmarkCatalogue.Exists(d.landmark), $"{city.sceneName}: no landmark class {d.landmark}");
            Assert.NotNull(city.flag);
        }
        // Each city's look is its own: its landmark, its flag, and its buildings, street and light together.
        Assert.Equal(cities.Count, cities.Select(c => dressings[c.sceneName].landmark).Distinct().Count());
        // Pixels become base64 strings because Distinct compares strings by content, while two
        // arrays with equal content would still count as different.
        Assert.Equal(cities.Count, cities.Select(c => Convert.ToBase64String(c.flag!.texture.pixels)).Distinct().Count());
        // Read again as raw JSON so that a whole part can be compared as one string. The
        // comparison is textual: the same settings in another key order would count as different.
        var settings = JsonNode.Parse(File.ReadAllText(DataFolder.File(CityLayoutLoader.DressingFile)))!["cities"]!;
        var seen = new Dictionary<string, string>();
        foreach (var city in cities)
        {
            var look = settings[city.sceneName]!;
            foreach (var part in new[] { "buildings", "street", "light", "sound", "people" })
            {
                // The part's name leads the key, so one dictionary serves all the parts and a
                // street can't match a light. The stored value is the city that had it first, for
                // the failure message.
                string key = part + look[part]!.ToJsonString();
                Assert.False(seen.TryGetValue(key, out var other), $"{city.sceneName} has the same {part} as {other}");
                seen[key] = city.sceneName;
            }
        }
        // At least three street layouts among the cities.
        Assert.True(cities.Select(c => dressings[c.sceneName].layout).Distinct().Count() >= 3);
    }
}
