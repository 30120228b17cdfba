using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// The designer's cities file (data/cities.json) as written: the regular cities in unlock order
/// and the event cities, each with its scene, sales point counts, flag stripes and backdrop
/// colours. Checks what the game relies on: names and scenes given, scenes unique, counts that fit
/// a city scene and enough pedestals in every regular city that unlocks the next one.
/// </summary>
public sealed class CitiesCatalogueFile : IDataFile
{
    /// <summary>A city opens once the one before it has more than seven pedestals.</summary>
    public const int PedestalsToUnlockNext = 8;

    public List<Entry> cities = [];
    public List<Entry> eventCities = [];

    public sealed class Entry
    {
        public string name = "";
        /// <summary>The word key of the name the player reads; <see cref="name"/> is what logs and the scene graph call it.</summary>
        public string nameKey = "";
        public string sceneName = "";
        public int pedestalsAmount;
        public int repairsAmount;
        public FlagColours flag = new();
        public BackgroundColours background = new();
    }

    public sealed class FlagColours
    {
        public Color[] stripes = [];
        public bool vertical;
        /// <summary>Cantons, discs, diamonds and stars over the stripes, drawn in order.</summary>
        [DataOptional] public FlagShape[] shapes = [];
    }

    public sealed class BackgroundColours
    {
        public Color[] sky = [];
        public Color[] skyline = [];
    }

    public void Validate(string path)
    {
        if (cities.Count == 0) throw new DataFileException(path, "cities", "needs at least one city");
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        var words = WordKeys.OfDefaultLanguage();
        foreach (var (list, field) in new[] { (cities, "cities"), (eventCities, "eventCities") })
            for (int i = 0; i < list.Count; i++)
            {
                string at = $"{field}[{i}]";
                var city = list[i] ?? throw new DataFileException(path, at, "is null");
                if (string.IsNullOrWhiteSpace(city.name)) throw new DataFileException(path, $"{at}.name", "is empty");
                words.Require(path, $"{at}.nameKey", city.nameKey);
                if (string.IsNullOrWhiteSpace(city.sceneName)) throw new DataFileException(path, $"{at}.sceneName", "is empty");
                Count(path, $"{at}.pedestalsAmount", city.pedestalsAmount);
                Count(path, $"{at}.repairsAmount", city.repairsAmount);
                Colours(path, $"{at}.flag.stripes", city.flag.stripes);
                for (int s = 0; s < city.flag.shapes.Length; s++)
                    (city.flag.shapes[s] ?? throw new DataFileException(path, $"{at}.flag.shapes[{s}]", "is null")).Check(path, $"{at}.flag.shapes[{s}]");
                Colours(path, $"{at}.background.sky", city.background.sky);
                Colours(path, $"{at}.background.skyline", city.background.skyline);
                if (!scenes.Add(city.sceneName)) throw new DataFileException(path, $"{at}.sceneName", $"'{city.sceneName}' is used by another city");
            }
        for (int i = 0; i + 1 < cities.Count; i++)
            if (cities[i].pedestalsAmount < PedestalsToUnlockNext)
                throw new DataFileException(path, $"cities[{i}].pedestalsAmount", $"is {cities[i].pedestalsAmount}; a city that unlocks the next needs at least {PedestalsToUnlockNext}");
    }

    static void Count(string path, string field, int n)
    {
        if (n < 1 || n > CityShape.PointsPerKind)
            throw new DataFileException(path, field, $"is {n}; it must be a whole number from 1 to {CityShape.PointsPerKind}");
    }

    static void Colours(string path, string field, Color[] colours)
    {
        if (colours.Length == 0) throw new DataFileException(path, field, "needs at least one colour");
    }

    /// <summary>The catalogue the game plays, with each city's flag and backdrop painted and every city numbered.</summary>
    public CitiesDatabase ToDatabase()
    {
        var db = new CitiesDatabase { cities = cities.Select(ToCity).ToList(), eventCities = eventCities.Select(ToCity).ToList() };
        db.Init();
        return db;
    }

    static CityData ToCity(Entry e) => new()
    {
        name = e.name,
        nameKey = e.nameKey,
        sceneName = e.sceneName,
        pedestalsAmount = e.pedestalsAmount,
        repairsAmount = e.repairsAmount,
        flag = new Sprite(CityArt.Flag(e.flag.stripes, e.flag.vertical, e.flag.shapes, e.sceneName), name: e.sceneName + " flag"),
        background = new Sprite(CityArt.Backdrop(e.background.sky, e.background.skyline[0], e.sceneName), name: e.sceneName + " background"),
    };
}
