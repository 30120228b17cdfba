namespace Glintwhistle.Engine;

/// <summary>The running loop's random numbers; the loop seeds them so a headless run replays exactly.</summary>
public static class RandomSource
{
    static Random Rng => GameLoop.Current.Random;

    public static void Seed(int seed) => GameLoop.Current.Seed(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)Rng.NextDouble();

    /// <summary>An integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : Rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)Rng.NextDouble();

    public static double NextDouble() => Rng.NextDouble();
}
