using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>Smooth 3D value noise with octaves, seeded, for the globe's coastlines, relief and clouds.</summary>
public sealed class PlanetNoise
{
    readonly int seed;

    public PlanetNoise(int seed) => this.seed = seed;

    /// <summary>Noise in [0, 1] at <paramref name="p"/>.</summary>
    public float Value(Vector3 p)
    {
        int ix = (int)MathF.Floor(p.X), iy = (int)MathF.Floor(p.Y), iz = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - ix), fy = Smooth(p.Y - iy), fz = Smooth(p.Z - iz);
        float x00 = Lerp(Hash(ix, iy, iz), Hash(ix + 1, iy, iz), fx);
        float x10 = Lerp(Hash(ix, iy + 1, iz), Hash(ix + 1, iy + 1, iz), fx);
        float x01 = Lerp(Hash(ix, iy, iz + 1), Hash(ix + 1, iy, iz + 1), fx);
        float x11 = Lerp(Hash(ix, iy + 1, iz + 1), Hash(ix + 1, iy + 1, iz + 1), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong, normalised to [0, 1].</summary>
    public float Fractal(Vector3 p, int octaves)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(p + new Vector3(i * 17.3f)) * weight;
            total += weight;
            weight *= 0.5f;
            p *= 2.03f;
        }
        return sum / total;
    }

    float Hash(int x, int y, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177 + seed * 974634547);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
