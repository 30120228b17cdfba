namespace Glintwhistle.Engine;

/// <summary>The game's random numbers; the loop seeds it so a headless run replays exactly.</summary>
public static class RandomSource
{
    static Random rng = new(1);

    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)rng.NextDouble();

    /// <summary>An integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)rng.NextDouble();

    public static double NextDouble() => rng.NextDouble();
}
