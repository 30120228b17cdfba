using Glintwhistle.Engine;
using Glintwhistle.Game.Art.Landmarks;
using Glintwhistle.Game.Audio;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// What sets one city apart around the shared floor plan (data/layouts/dressing.json, one entry
/// per scene name): the street layout the scenery follows, the landmark, the buildings, the street
/// furniture, the colours of the ground, roads, carpets and showroom, and the light of its hour.
/// The sales points stay where the plan puts them; only what stands around them changes.
/// </summary>
public sealed class CityDressing
{
    /// <summary>How the blocks stand around the showroom and the service yard; one of <see cref="Layouts"/>.</summary>
    public string layout = "";
    /// <summary>The name of the landmark class that builds this city's landmark (folder src/Game/art/landmarks).</summary>
    public string landmark = "";
    public Color floor = Color.white;
    public Color walls = Color.white;
    public Color road = Color.white;
    public Color carpet = Color.white;
    public Color grass = Color.white;
    /// <summary>The showroom's finish: its fascia and trim, and the tint of its glass.</summary>
    public Color brand = Color.white;
    public Color glass = Color.white;
    public BuildingStyle buildings = new();
    public StreetFurniture street = new();
    public CityLight light = new();
    public CitySound sound = new();
    public CityPeople people = new();

    /// <summary>
    /// The street layouts: <c>avenues</c> (tall blocks both sides of the showroom and along the
    /// service road), <c>boulevard</c> (even rows set back behind a double line of trees and a
    /// square), <c>waterfront</c> (the showroom's left side opens onto a bay with a promenade) and
    /// <c>strip</c> (wide, spaced resorts along the service road and an open lot beside the showroom).
    /// </summary>
    public static readonly string[] Layouts = ["avenues", "boulevard", "waterfront", "strip"];
    public static readonly string[] Roofs = ["flat", "gable", "mansard", "tiered"];
    public static readonly string[] Windows = ["grid", "bands", "tall"];
    public static readonly string[] Trees = ["round", "cone", "palm", "blossom"];
    public static readonly string[] Lamps = ["arm", "lantern", "globe"];

    public Color Floor => floor;
    public Color Walls => walls;
    public Color Road => road;
    public Color Carpet => carpet;

    /// <summary>The blocks of the city: how tall, how their roofs and windows look and what they are painted.</summary>
    public sealed class BuildingStyle
    {
        public int minFloors, maxFloors;
        public string roof = "";
        public string windows = "";
        public Color[] palette = [];
        public Color roofColour = Color.white;
        public Color window = Color.white;
        /// <summary>The share of windows lit, 0 to 1.</summary>
        public float litShare;
    }

    public sealed class StreetFurniture
    {
        public string tree = "";
        public Color[] leaves = [];
        public string lamp = "";
        /// <summary>The share of pavement spots that get a bench instead of a tree, 0 to 1.</summary>
        public float benchShare;
    }

    /// <summary>What the city's people wear and how its cars are painted; the catalogue's order and models stay.</summary>
    public sealed class CityPeople
    {
        /// <summary>The colours of the customers' tops.</summary>
        public Color[] tops = [];
        /// <summary>The colour the cars' main paint leans towards, and how far (0 to 0.5, so each car keeps its theme).</summary>
        public Color carTint = Color.white;
        public float carTintAmount;
    }

    /// <summary>The hour of the city: where the sun stands, its colour, the shade's colour, the sky and the haze.</summary>
    public sealed class CityLight
    {
        /// <summary>The sun's [pitch, yaw] in degrees; pitch 5–85 keeps it above the horizon.</summary>
        public float[] sun = [];
        public Color colour = Color.white;
        public float intensity;
        public Color ambient = Color.white;
        public Color sky = Color.white;
        /// <summary>How fast the distance fades into the sky, 0 (clear) to 0.005 (thick haze).</summary>
        public float fog;
    }

    internal void Check(string path, string at)
    {
        OneOf(path, $"{at}.layout", layout, Layouts);
        if (!LandmarkCatalogue.Exists(landmark))
            throw new DataFileException(path, $"{at}.landmark", $"names \"{landmark}\", which is no landmark class (there are {string.Join(", ", LandmarkCatalogue.Names.Order())})");
        var b = buildings;
        if (b.minFloors < 1 || b.maxFloors < b.minFloors || b.maxFloors > 40)
            throw new DataFileException(path, $"{at}.buildings.maxFloors", $"floors {b.minFloors}–{b.maxFloors}: need 1 <= minFloors <= maxFloors <= 40");
        OneOf(path, $"{at}.buildings.roof", b.roof, Roofs);
        OneOf(path, $"{at}.buildings.windows", b.windows, Windows);
        if (b.palette.Length == 0) throw new DataFileException(path, $"{at}.buildings.palette", "is empty; the blocks need at least one colour");
        Share(path, $"{at}.buildings.litShare", b.litShare);
        OneOf(path, $"{at}.street.tree", street.tree, Trees);
        OneOf(path, $"{at}.street.lamp", street.lamp, Lamps);
        if (street.leaves.Length == 0) throw new DataFileException(path, $"{at}.street.leaves", "is empty; the trees need at least one colour");
        Share(path, $"{at}.street.benchShare", street.benchShare);
        if (light.sun.Length != 2 || !(light.sun[0] >= 5f && light.sun[0] <= 85f) || !float.IsFinite(light.sun[1]))
            throw new DataFileException(path, $"{at}.light.sun", "must be [pitch, yaw] in degrees with the pitch 5 to 85 (the sun above the horizon)");
        if (!(light.intensity > 0f && light.intensity <= 2f)) throw new DataFileException(path, $"{at}.light.intensity", $"is {light.intensity}; it must be above 0 and at most 2");
        sound.Check(path, $"{at}.sound");
        if (people.tops.Length < 2) throw new DataFileException(path, $"{at}.people.tops", "needs at least two colours, so the crowd is not all alike");
        if (!(people.carTintAmount >= 0f && people.carTintAmount <= 0.5f)) throw new DataFileException(path, $"{at}.people.carTintAmount", $"is {people.carTintAmount}; it must be 0 to 0.5 so each car keeps its theme");
        if (!(light.fog >= 0f && light.fog <= 0.005f)) throw new DataFileException(path, $"{at}.light.fog", $"is {light.fog}; it must be 0 to 0.005 or the city vanishes in the haze");
    }

    static void OneOf(string path, string field, string value, string[] allowed)
    {
        if (Array.IndexOf(allowed, value) < 0) throw new DataFileException(path, field, $"is \"{value}\"; it must be one of {string.Join(", ", allowed)}");
    }

    static void Share(string path, string field, float value)
    {
        if (!(value >= 0f && value <= 1f)) throw new DataFileException(path, field, $"is {value}; it must be 0 to 1");
    }
}
