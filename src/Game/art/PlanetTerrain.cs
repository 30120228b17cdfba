using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The globe's land and sea: rounded continents placed roughly where a player expects them,
/// roughened by noise into coastlines, with relief, climate bands and ice caps. Every city pin
/// is guaranteed a patch of land to stand on.
/// </summary>
public sealed class PlanetTerrain
{
    /// <summary>A rounded patch of land: centre latitude and longitude, angular radius in degrees.</summary>
    readonly record struct Landmass(float Latitude, float Longitude, float Radius);

    static readonly Landmass[] Landmasses =
    [
        // North America, Greenland
        new(50, -100, 20), new(38, -92, 14), new(40, -79, 8), new(58, -118, 15), new(64, -150, 9), new(60, -90, 11),
        new(22, -102, 8), new(14, -88, 5), new(72, -40, 10), new(48, -66, 6),
        // South America
        new(-4, -62, 14), new(-16, -50, 11), new(-23, -45, 6), new(-32, -64, 9), new(-46, -70, 5), new(6, -70, 7),
        // Europe
        new(50, 12, 9), new(46, 3, 6), new(41, -4, 5), new(62, 16, 8), new(54, 34, 12), new(53, -2, 3), new(42, 13, 3),
        // Africa, Arabia, Madagascar
        new(12, 14, 16), new(-4, 24, 13), new(-22, 25, 10), new(24, 10, 14), new(24, 30, 10), new(8, 40, 7),
        new(23, 47, 9), new(-19, 46, 3.5f),
        // Asia, Japan, the islands
        new(56, 80, 20), new(62, 110, 19), new(42, 95, 16), new(26, 79, 9), new(18, 78, 7), new(33, 107, 13),
        new(46, 128, 10), new(64, 148, 12), new(15, 102, 6), new(36, 138, 3.5f), new(-2, 114, 5), new(-5, 138, 5),
        // Australia, New Zealand
        new(-24, 134, 13), new(-31, 146, 7), new(-42, 173, 3),
    ];

    public const float SeaLevel = 0f;

    readonly PlanetNoise coast, relief, moisture;
    readonly Vector3[] landmassCentres;
    readonly Vector3[] pins;

    public PlanetTerrain(IEnumerable<Vector3> pinDirections, int seed = 7)
    {
        coast = new PlanetNoise(seed);
        relief = new PlanetNoise(seed + 1);
        moisture = new PlanetNoise(seed + 2);
        landmassCentres = Landmasses.Select(l => GlobeDirection.From(l.Latitude, l.Longitude)).ToArray();
        pins = pinDirections.Select(Vector3.Normalize).ToArray();
    }

    /// <summary>Height above the sea at a direction: below 0 is sea, above it land, about 1 the highest peaks.</summary>
    public float Height(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float land = -1f;
        for (int i = 0; i < landmassCentres.Length; i++)
        {
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, landmassCentres[i]), -1f, 1f)) * 180f / MathF.PI;
            land = MathF.Max(land, 1f - angle / Landmasses[i].Radius);
        }
        // Ragged coasts and islands: noise shifts the shore in and out.
        float shore = (coast.Fractal(d * 3.1f, 4) - 0.5f) * 0.9f;
        float h = land * 0.55f + shore;
        if (MathF.Abs(d.Y) > 0.94f) h = MathF.Max(h, 0.05f + (MathF.Abs(d.Y) - 0.94f) * 2f);
        foreach (var pin in pins)
        {
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, pin), -1f, 1f)) * 180f / MathF.PI;
            if (angle < 4f) h = MathF.Max(h, 0.06f * (1f - angle / 4f) + 0.01f);
        }
        if (h <= SeaLevel) return h;
        float mountains = relief.Fractal(d * 4.3f, 4);
        return h * 0.6f + MathF.Max(0f, mountains - 0.53f) * 1.9f * MathF.Min(1f, h * 6f);
    }

    /// <summary>How far the surface stands out from the sea, as a fraction of the globe's radius.</summary>
    public static float Lift(float height) => height <= SeaLevel ? 0f : 0.008f + 0.045f * MathF.Pow(MathF.Min(height, 1f), 1.2f);

    /// <summary>The colour of a face whose corners average <paramref name="height"/> at <paramref name="centre"/>.</summary>
    public Color Colour(Vector3 centre, float height)
    {
        var d = Vector3.Normalize(centre);
        float latitude = MathF.Abs(GlobeDirection.Latitude(d));
        if (height <= SeaLevel)
        {
            if (latitude > 80f) return new Color(0.86f, 0.93f, 0.98f);
            if (height > -0.06f) return new Color(0.23f, 0.68f, 0.80f);
            if (height > -0.22f) return new Color(0.13f, 0.46f, 0.76f);
            return new Color(0.08f, 0.29f, 0.62f);
        }
        float wet = moisture.Fractal(d * 2.6f, 3);
        if (latitude > 70f || height > 0.78f) return new Color(0.93f, 0.95f, 0.98f);
        if (height > 0.46f) return new Color(0.56f, 0.50f, 0.44f);
        if (height < 0.035f) return new Color(0.91f, 0.84f, 0.60f);
        if (latitude > 58f) return new Color(0.50f, 0.60f, 0.44f);
        bool dryBelt = latitude > 14f && latitude < 34f;
        if (dryBelt && wet < 0.55f) return new Color(0.89f, 0.74f, 0.45f);
        if (wet > 0.56f) return new Color(0.17f, 0.50f, 0.24f);
        if (height > 0.28f) return new Color(0.43f, 0.56f, 0.30f);
        return new Color(0.40f, 0.70f, 0.31f);
    }
}
