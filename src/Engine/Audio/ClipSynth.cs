namespace Glintwhistle.Engine;

/// <summary>
/// Makes the game's sounds in code until recorded ones exist: tones, chirps, clicks, a coin
/// jingle, a whoosh, soft noise loops for ambience and a gentle music loop. Every clip is mono,
/// starts and ends at silence (no clicks) and is the same on every run for the same arguments.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>A sine tone with a short fade in and out.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f)
    {
        var s = Buffer(seconds);
        AddSine(s, 0, s.Length, frequency, volume);
        Fade(s, 0.005f, 0.02f);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A sine sweep from one pitch to another (rising for "open", falling for "close").</summary>
    public static AudioClip Chirp(string name, float fromHz, float toHz, float seconds, float volume = 0.5f)
    {
        var s = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t);
            phase += 2 * Math.PI * hz / SampleRate;
            s[i] = (float)Math.Sin(phase) * volume * (1f - t * 0.6f);
        }
        Fade(s, 0.004f, 0.03f);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A short, bright tick for taps.</summary>
    public static AudioClip Click(string name = "click", float volume = 0.6f)
    {
        var s = Buffer(0.03f);
        var rng = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float env = MathF.Exp(-i / (SampleRate * 0.004f));
            s[i] = ((float)rng.NextDouble() * 2f - 1f) * 0.5f * env * volume + MathF.Sin(2f * MathF.PI * 2200f * i / SampleRate) * env * volume * 0.5f;
        }
        Fade(s, 0.0005f, 0.005f);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>Two bell-like notes a fourth apart: the sound of money arriving.</summary>
    public static AudioClip CoinJingle(string name = "coin", float volume = 0.45f)
    {
        var s = Buffer(0.45f);
        Bell(s, 0, 987.77f, 0.25f, volume);                        // B5
        Bell(s, (int)(0.08f * SampleRate), 1318.51f, 0.35f, volume); // E6
        Fade(s, 0.002f, 0.03f);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>Noise swelling and fading with a rising filter, for panels sliding in.</summary>
    public static AudioClip Whoosh(string name = "whoosh", float seconds = 0.35f, float volume = 0.5f)
    {
        var s = Buffer(seconds);
        var rng = new Random(11);
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float cutoff = 300f + 3500f * t;
            float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            y += alpha * (((float)rng.NextDouble() * 2f - 1f) - y);
            s[i] = y * MathF.Sin(MathF.PI * t) * volume * 2f;
        }
        Fade(s, 0.01f, 0.03f);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>
    /// Soft filtered noise that loops without a seam (the end crossfades into the start): street
    /// hum at a low cutoff, crowd murmur a little higher.
    /// </summary>
    public static AudioClip AmbientLoop(string name, float seconds = 4f, float cutoffHz = 400f, float volume = 0.3f, int seed = 1)
    {
        if (!(cutoffHz > 0f)) throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, "the cutoff must be a positive frequency");
        int n = (int)(seconds * SampleRate);
        int overlap = Math.Max(1, Math.Min(n / 4, SampleRate / 2));
        var raw = new float[n + overlap];
        var rng = new Random(seed);
        float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y1 = 0, y2 = 0, peak = 1e-6f;
        for (int i = 0; i < raw.Length; i++)
        {
            float white = (float)rng.NextDouble() * 2f - 1f;
            y1 += alpha * (white - y1);
            y2 += alpha * (y1 - y2);
            // A slow swell keeps the loop from sounding like a flat hiss.
            raw[i] = y2 * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * i / raw.Length * 3f));
            peak = MathF.Max(peak, MathF.Abs(raw[i]));
        }
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = raw[i];
        for (int i = 0; i < overlap; i++)
        {
            float k = i / (float)overlap;
            s[i] = raw[n + i] * (1f - k) + raw[i] * k;
        }
        for (int i = 0; i < n; i++) s[i] = s[i] / peak * volume;
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>
    /// A street heard from a showroom: a low rumble of traffic with cars passing now and then (a
    /// swell of brighter noise that rises and falls in pitch). Loops without a seam: the passes sit
    /// inside the loop and the rumble's end crossfades into its start.
    /// </summary>
    public static AudioClip TrafficLoop(string name = "traffic", float seconds = 12f, float volume = 0.3f, int seed = 5)
    {
        var rumble = AmbientLoop(name, seconds, 260f, volume * 0.7f, seed).samples;
        var rng = new Random(seed * 31 + 1);
        int passes = Math.Max(1, (int)(seconds / 3f));
        for (int p = 0; p < passes; p++)
        {
            float length = 1.6f + (float)rng.NextDouble() * 1.2f;
            int len = Math.Min(rumble.Length, (int)(length * SampleRate));
            int start = rng.Next(0, Math.Max(1, rumble.Length - len));
            float amp = volume * (0.35f + 0.3f * (float)rng.NextDouble());
            float y1 = 0, y2 = 0;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)len;
                // The pitch of the tyres falls as the car goes by.
                float cutoff = 500f + 900f * (1f - t);
                float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
                y1 += alpha * (((float)rng.NextDouble() * 2f - 1f) - y1);
                y2 += alpha * (y1 - y2);
                float env = MathF.Pow(MathF.Sin(MathF.PI * t), 2f);
                rumble[start + i] += y2 * env * amp * 2.5f;
            }
        }
        float peak = 1e-6f;
        foreach (var v in rumble) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.9f) for (int i = 0; i < rumble.Length; i++) rumble[i] *= 0.9f / peak;
        return new AudioClip(name, rumble, SampleRate);
    }

    /// <summary>
    /// A calm four-chord loop of soft pads with a plucked melody, seconds long enough for each chord
    /// to breathe; <paramref name="semitones"/> moves it to another key, <paramref name="melody"/>
    /// (0 to 1) sets how loud the plucked line plays over the pads.
    /// </summary>
    public static AudioClip MusicLoop(string name = "music", float beatsPerMinute = 96f, float volume = 0.25f, int seed = 3, int semitones = 0, float melody = 0.5f)
    {
        float key = MathF.Pow(2f, semitones / 12f);
        float beat = 60f / beatsPerMinute;
        int beatsPerChord = 4;
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },  // C
            new[] { 220.00f, 261.63f, 329.63f },  // Am
            new[] { 174.61f, 220.00f, 261.63f },  // F
            new[] { 196.00f, 246.94f, 293.66f },  // G
        };
        float chordSeconds = beat * beatsPerChord;
        var s = Buffer(chordSeconds * chords.Length);
        int chordLen = (int)(chordSeconds * SampleRate);
        var rng = new Random(seed);
        for (int c = 0; c < chords.Length; c++)
        {
            int start = c * chordLen;
            foreach (var hz in chords[c]) AddPad(s, start, chordLen, hz * key, volume / 3f);
            for (int b = 0; b < beatsPerChord * 2; b++)
            {
                var note = chords[c][rng.Next(chords[c].Length)] * 2f * key;
                Bell(s, start + (int)(b * beat / 2f * SampleRate), note, 0.3f, volume * melody);
            }
        }
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.95f) for (int i = 0; i < s.Length; i++) s[i] *= 0.95f / peak;
        return new AudioClip(name, s, SampleRate);
    }

    static float[] Buffer(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip lasts more than 0 and at most 600 seconds");
        return new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    static void AddSine(float[] s, int start, int length, float hz, float amp)
    {
        int end = Math.Min(s.Length, start + length);
        for (int i = start; i < end; i++) s[i] += MathF.Sin(2f * MathF.PI * hz * (i - start) / SampleRate) * amp;
    }

    /// <summary>A pad: a soft attack and release over the whole chord, so consecutive chords blend.</summary>
    static void AddPad(float[] s, int start, int length, float hz, float amp)
    {
        int end = Math.Min(s.Length, start + length);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)length;
            float env = MathF.Sin(MathF.PI * t);
            float x = 2f * MathF.PI * hz * (i - start) / SampleRate;
            s[i] += (MathF.Sin(x) + 0.3f * MathF.Sin(2f * x)) * amp * env;
        }
    }

    static void Bell(float[] s, int start, float hz, float seconds, float amp)
    {
        int len = (int)(seconds * SampleRate);
        int end = Math.Min(s.Length, start + len);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)SampleRate;
            float env = MathF.Exp(-t * 12f) * MathF.Min(1f, t * 400f);
            float x = 2f * MathF.PI * hz * t;
            s[i] += (MathF.Sin(x) + 0.4f * MathF.Sin(2.76f * x)) * amp * env;
        }
    }

    static void Fade(float[] s, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(s.Length, (int)(inSeconds * SampleRate));
        int fo = Math.Min(s.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fi; i++) s[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= i / (float)fo;
    }
}
