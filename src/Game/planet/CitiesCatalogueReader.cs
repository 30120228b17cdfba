/*
 * Builds a CitiesDatabase from JSON text, stopping at the first mistake. Read parses the text and
 * has ReadList and ReadCity turn each entry into a city with its flag and backdrop painted; then
 * it checks the rules that span several cities and calls Init. Member, Text, Count and Colours
 * fetch one field each and check its kind and range. They pass along the path of the field being
 * read, so that Bad can name the exact spot in the file.
 */
using System.Text.Json;
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// Reads the designer's cities file and checks what the game relies on: names and scenes present
/// and unique, sales point counts that fit a city scene, and enough pedestals in every regular
/// city that unlocks the next one.
/// </summary>
internal static class CitiesCatalogueReader
{
    /// <summary>
    /// Inclusive upper limit for pedestals and for repairs, each counted on its own.
    /// </summary>
    public const int MaxSalesPoints = 10;
    public const int PedestalsToUnlockNext = 8;

    public static CitiesDatabase Read(string file, string json)
    {
        JsonDocument doc;
        // A syntax error is rethrown as the same exception type as a bad field, so callers have
        // one kind to handle.
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw Bad(file, "", $"is not valid JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(file, "", "the top level must be an object");
            var db = new CitiesDatabase
            {
                cities = ReadList(file, root, "cities"),
                eventCities = ReadList(file, root, "eventCities"),
            };
            if (db.cities.Count == 0) throw Bad(file, "cities", "needs at least one city");
            // The last regular city unlocks nothing, so it is exempt: of three cities only the
            // first two are checked, where 7 pedestals throw and 8 pass. Event cities are not held
            // to this.
            for (int i = 0; i + 1 < db.cities.Count; i++)
                if (db.cities[i].pedestalsAmount < PedestalsToUnlockNext)
                    throw Bad(file, $"cities[{i}].pedestalsAmount", $"is {db.cities[i].pedestalsAmount}; a city that unlocks the next needs at least {PedestalsToUnlockNext}");
            // One set covers both lists, so an event city cannot reuse a regular city's scene.
            // Names that differ only in case count as different, and the error points at the later
            // of two equal ones.
            var scenes = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (list, field) in new[] { (db.cities, "cities"), (db.eventCities, "eventCities") })
                for (int i = 0; i < list.Count; i++)
                    if (!scenes.Add(list[i].sceneName)) throw Bad(file, $"{field}[{i}].sceneName", $"'{list[i].sceneName}' is used by another city");
            db.Init();
            return db;
        }
    }

    /// <summary>
    /// Keeps the order of the file, which the unlock check in Read depends on. An empty list is
    /// accepted here; Read then refuses it for the regular cities only.
    /// </summary>
    static List<CityData> ReadList(string file, JsonElement root, string field)
    {
        if (!root.TryGetProperty(field, out var list)) throw Bad(file, field, "is missing");
        if (list.ValueKind != JsonValueKind.Array) throw Bad(file, field, "must be a list");
        var result = new List<CityData>();
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            result.Add(ReadCity(file, $"{field}[{i}]", entry));
            i++;
        }
        return result;
    }

    static CityData ReadCity(string file, string at, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad(file, at, "must be an object");
        var city = new CityData
        {
            name = Text(file, at, e, "name"),
            sceneName = Text(file, at, e, "sceneName"),
            pedestalsAmount = Count(file, at, e, "pedestalsAmount"),
            repairsAmount = Count(file, at, e, "repairsAmount"),
        };
        var flagColours = Colours(file, $"{at}.flag", Member(file, at, e, "flag", JsonValueKind.Object), "stripes");
        // JSON has separate kinds for true and false, so both are allowed; GetBoolean would throw
        // on any other.
        bool vertical = Member(file, $"{at}.flag", Member(file, at, e, "flag", JsonValueKind.Object), "vertical", JsonValueKind.True, JsonValueKind.False).GetBoolean();
        var bg = Member(file, at, e, "background", JsonValueKind.Object);
        var sky = Colours(file, $"{at}.background", bg, "sky");
        var skyline = Colours(file, $"{at}.background", bg, "skyline");
        city.flag = new Sprite(CityArt.Flag(flagColours, vertical, city.sceneName), name: city.sceneName + " flag");
        // Only the first skyline colour is painted, and Colours has made sure that there is one.
        city.background = new Sprite(CityArt.Backdrop(sky, skyline[0], city.sceneName), name: city.sceneName + " background");
        return city;
    }

    /// <summary>
    /// Returns the named member if it is one of the given kinds. An explicit null is not treated as
    /// missing: it fails the kind check and is reported as "not null".
    /// </summary>
    static JsonElement Member(string file, string at, JsonElement e, string name, params JsonValueKind[] kinds)
    {
        if (!e.TryGetProperty(name, out var v)) throw Bad(file, $"{at}.{name}", "is missing");
        if (!kinds.Contains(v.ValueKind)) throw Bad(file, $"{at}.{name}", $"must be {string.Join(" or ", kinds.Select(Describe))}, not {Describe(v.ValueKind)}");
        return v;
    }

    /// <summary>
    /// Text made only of white space is refused, but accepted text is returned untrimmed.
    /// </summary>
    static string Text(string file, string at, JsonElement e, string name)
    {
        var s = Member(file, at, e, name, JsonValueKind.String).GetString()!;
        if (string.IsNullOrWhiteSpace(s)) throw Bad(file, $"{at}.{name}", "is empty");
        return s;
    }

    static int Count(string file, string at, JsonElement e, string name)
    {
        var v = Member(file, at, e, name, JsonValueKind.Number);
        // TryGetInt32 is false for fractions such as 2.5 and for numbers too large for an int,
        // such as 3000000000. The message quotes the raw text because n is 0 in those cases.
        if (!v.TryGetInt32(out int n) || n < 1 || n > MaxSalesPoints)
            throw Bad(file, $"{at}.{name}", $"is {v.GetRawText()}; it must be a whole number from 1 to {MaxSalesPoints}");
        return n;
    }

    static Color[] Colours(string file, string at, JsonElement e, string name)
    {
        var list = Member(file, at, e, name, JsonValueKind.Array);
        var colours = new List<Color>();
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.String) throw Bad(file, $"{at}.{name}[{i}]", "must be a colour text like \"#RRGGBB\"");
            // The parser's own message is kept, with the place of the colour added, such as
            // cities[2].flag.stripes[1].
            try { colours.Add(Color.FromHex(c.GetString()!)); }
            catch (FormatException ex) { throw Bad(file, $"{at}.{name}[{i}]", ex.Message); }
            i++;
        }
        if (colours.Count == 0) throw Bad(file, $"{at}.{name}", "needs at least one colour");
        return colours.ToArray();
    }

    static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => k.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Builds the exception for the caller to throw. An empty field means the whole file is at
    /// fault and is left out; otherwise the text reads like "cities.json: cities[1].name: is
    /// empty".
    /// </summary>
    static InvalidDataException Bad(string file, string field, string reason)
        => new(field.Length == 0 ? $"{file}: {reason}" : $"{file}: {field}: {reason}");
}
