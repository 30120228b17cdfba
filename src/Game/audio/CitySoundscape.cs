using Glintwhistle.Engine;
using System.Collections.Concurrent;

namespace Glintwhistle.Game.Audio;

/// <summary>
/// The loops of one city made in code from its <see cref="CitySound"/>: the music theme in the
/// city's key and tempo, its traffic and crowd, and its own sound of the place. Made once per
/// setting and shared by every game that asks, like the game's other clips.
/// </summary>
public sealed class CitySoundscape
{
    public const float LoopSeconds = 12f;

    // Made once per setting on first use and never changed after, so games side by side share them.
    static readonly ConcurrentDictionary<string, Lazy<CitySoundscape>> Made = new();

    public required AudioClip music { get; init; }
    public required AudioClip traffic { get; init; }
    public required AudioClip crowd { get; init; }
    /// <summary>The place's own loop, or null when the city has none.</summary>
    public AudioClip? extra { get; init; }

    public static CitySoundscape For(CitySound sound) => Made.GetOrAdd(sound.Key, _ => new Lazy<CitySoundscape>(() => Make(sound))).Value;

    static CitySoundscape Make(CitySound s)
    {
        int seed = s.Key.Aggregate(17, (h, c) => h * 31 + c) & 0x7fff;
        return new CitySoundscape
        {
            music = ClipSynth.MusicLoop($"music {s.musicKey:+0;-0;0} at {s.tempo:F0}", s.tempo, 0.25f, 3, s.musicKey, s.melody),
            traffic = ClipSynth.TrafficLoop("traffic", LoopSeconds, 0.3f, 5 + seed % 7),
            crowd = ClipSynth.AmbientLoop("crowd", 7f, 900f, 0.22f, seed: 9 + seed % 5),
            extra = s.extra switch
            {
                "sea" => Sea(),
                "birds" => Birds(seed),
                "chimes" => Chimes(seed),
                _ => null,
            },
        };
    }

    /// <summary>Waves: low noise that swells and breaks three times a loop; whole swells, so the loop has no seam.</summary>
    static AudioClip Sea()
    {
        var s = ClipSynth.AmbientLoop("sea", LoopSeconds, 180f, 0.35f, seed: 21).samples;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            s[i] *= 0.3f + 0.7f * MathF.Pow(MathF.Sin(MathF.PI * 3f * t), 2f);
        }
        return new AudioClip("sea", s, ClipSynth.SampleRate);
    }

    /// <summary>Birdsong: short rising chirps in twos and threes, scattered over a silent loop.</summary>
    static AudioClip Birds(int seed) => Scatter("birds", seed, 9, rng =>
    {
        float from = 2200f + (float)rng.NextDouble() * 1800f;
        return ClipSynth.Chirp("chirp", from, from * 1.4f, 0.07f + (float)rng.NextDouble() * 0.05f, 0.25f).samples;
    }, repeats: 3, gap: 0.1f);

    /// <summary>Casino chimes: bright pentatonic bell notes with a long decay, a few to a loop.</summary>
    static AudioClip Chimes(int seed)
    {
        float[] scale = [1046.5f, 1174.7f, 1318.5f, 1568f, 1760f];
        return Scatter("chimes", seed, 6, rng =>
        {
            var tone = ClipSynth.Tone("chime", scale[rng.Next(scale.Length)], 0.9f, 0.22f).samples;
            for (int i = 0; i < tone.Length; i++) tone[i] *= MathF.Exp(-4f * i / tone.Length);
            return tone;
        }, repeats: 2, gap: 0.18f);
    }

    static AudioClip Scatter(string name, int seed, int calls, Func<Random, float[]> call, int repeats, float gap)
    {
        var s = new float[(int)(LoopSeconds * ClipSynth.SampleRate)];
        var rng = new Random(seed);
        for (int c = 0; c < calls; c++)
        {
            int at = rng.Next(s.Length);
            int n = 1 + rng.Next(repeats);
            for (int r = 0; r < n; r++)
            {
                var one = call(rng);
                // A call running past the end wraps to the start, so the loop has no seam.
                for (int i = 0; i < one.Length; i++) s[(at + i) % s.Length] += one[i];
                at += one.Length + (int)(gap * ClipSynth.SampleRate);
            }
        }
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.9f) for (int i = 0; i < s.Length; i++) s[i] *= 0.9f / peak;
        return new AudioClip(name, s, ClipSynth.SampleRate);
    }
}
