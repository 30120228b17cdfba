namespace Glintwhistle.Engine;

/// <summary>
/// Mixes the playing voices into an interleaved float buffer: each voice into its group's bus,
/// the music and ambient buses through a one-pole low-pass filter while the muffled snapshot is
/// on (dialogs open), then the buses by their group volumes. Runs on the main thread; nothing
/// here allocates once the buses have grown to the device's block size.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices beyond this drop the oldest voice of the same group, so a burst of taps cannot pile up.</summary>
    public const int MaxVoices = 32;
    public const float OpenCutoffHz = 20000f;
    /// <summary>Where the muffled snapshot settles.</summary>
    public float MuffledCutoffHz { get; set; } = 700f;
    public float MasterVolume { get; set; } = 1f;

    const int GroupCount = 3;
    readonly List<AudioVoice> voices = new();
    readonly float[] groupVolume = { 1f, 1f, 1f };
    readonly float[][] buses = { Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>() };
    readonly float[,] filterState = new float[GroupCount, 2];
    float lowpass, lowpassTarget, lowpassRate;
    long nextOrder;

    public IReadOnlyList<AudioVoice> Voices => voices;
    /// <summary>0 with the normal snapshot, 1 fully muffled; in between while moving.</summary>
    public float LowpassAmount => lowpass;
    public bool IsLowpassOn => lowpassTarget > 0f;

    /// <summary>The cutoff of the music and ambient filter right now.</summary>
    public float CurrentCutoffHz => MathF.Exp(MathF.Log(OpenCutoffHz) + (MathF.Log(MuffledCutoffHz) - MathF.Log(OpenCutoffHz)) * lowpass);

    public float GetGroupVolume(AudioType group) => groupVolume[Index(group)];

    public void SetGroupVolume(AudioType group, float volume)
    {
        if (!float.IsFinite(volume)) throw new ArgumentOutOfRangeException(nameof(volume), volume, $"the {group} volume must be a number from 0 to 1");
        groupVolume[Index(group)] = Math.Clamp(volume, 0f, 1f);
    }

    public AudioVoice Play(AudioClip clip, AudioType group, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Index(group);
        var voice = new AudioVoice(clip, group, volume, pitch, loop, nextOrder++);
        if (voices.Count >= MaxVoices) DropOldest(group);
        voices.Add(voice);
        return voice;
    }

    public void StopGroup(AudioType group)
    {
        foreach (var v in voices) if (v.group == group) v.Stop();
        voices.RemoveAll(static v => !v.IsPlaying);
    }

    public void StopAll()
    {
        foreach (var v in voices) v.Stop();
        voices.Clear();
    }

    /// <summary>Moves to the muffled (on) or normal (off) snapshot over <paramref name="seconds"/> of playback time.</summary>
    public void SetLowpass(bool on, float seconds)
    {
        lowpassTarget = on ? 1f : 0f;
        if (!(seconds > 0f) || !float.IsFinite(seconds)) { lowpass = lowpassTarget; lowpassRate = 0f; return; }
        lowpassRate = 1f / seconds;
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(float seconds, int sampleRate)
    {
        if (!(seconds > 0f)) return;
        MoveLowpass(seconds);
        foreach (var v in voices)
        {
            if (!v.IsPlaying) continue;
            v.position += seconds * (double)v.clip.sampleRate * v.pitch;
            Wrap(v);
        }
        voices.RemoveAll(static v => !v.IsPlaying);
    }

    /// <summary>Fills <paramref name="output"/> (interleaved, 1 or 2 channels) with the next block of sound.</summary>
    public void Mix(Span<float> output, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "the mixer writes mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        int frames = output.Length / channels;
        int n = frames * channels;
        for (int g = 0; g < GroupCount; g++)
        {
            if (buses[g].Length < n) buses[g] = new float[n];
            Array.Clear(buses[g], 0, n);
        }

        foreach (var v in voices)
            if (v.IsPlaying) MixVoice(v, buses[Index(v.group)], frames, channels, sampleRate);
        voices.RemoveAll(static v => !v.IsPlaying);

        MoveLowpass(frames / (float)sampleRate);
        Filter((int)AudioType.Music, frames, channels, sampleRate);
        Filter((int)AudioType.Ambient, frames, channels, sampleRate);

        float gm = groupVolume[0] * MasterVolume, gs = groupVolume[1] * MasterVolume, ga = groupVolume[2] * MasterVolume;
        var music = buses[0]; var sound = buses[1]; var ambient = buses[2];
        for (int i = 0; i < n; i++)
            output[i] = Math.Clamp(music[i] * gm + sound[i] * gs + ambient[i] * ga, -1f, 1f);
        output[n..].Clear();
    }

    void MixVoice(AudioVoice v, float[] bus, int frames, int channels, int sampleRate)
    {
        var clip = v.clip;
        var s = clip.samples;
        int clipFrames = clip.frames, cc = clip.channels;
        if (clipFrames == 0) { v.Stop(); return; }
        double step = clip.sampleRate / (double)sampleRate * v.pitch;
        float gain = v.volume;
        double pos = v.position;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = v.loop ? 0 : i0;
            float l = s[i0 * cc] + (s[i1 * cc] - s[i0 * cc]) * frac;
            float r = cc == 2 ? s[i0 * 2 + 1] + (s[i1 * 2 + 1] - s[i0 * 2 + 1]) * frac : l;
            if (channels == 2) { bus[f * 2] += l * gain; bus[f * 2 + 1] += r * gain; }
            else bus[f] += (l + r) * 0.5f * gain;

            pos += step;
            if (pos >= clipFrames)
            {
                if (!v.loop) { v.position = clipFrames; v.Stop(); return; }
                pos %= clipFrames;
            }
        }
        v.position = pos;
    }

    static void Wrap(AudioVoice v)
    {
        int clipFrames = v.clip.frames;
        if (v.position < clipFrames) return;
        if (!v.loop || clipFrames == 0) { v.position = clipFrames; v.Stop(); return; }
        v.position %= clipFrames;
    }

    void Filter(int g, int frames, int channels, int sampleRate)
    {
        var bus = buses[g];
        if (lowpass <= 0f)
        {
            // Track the signal so switching the filter on later does not click.
            if (frames > 0) for (int c = 0; c < channels; c++) filterState[g, c] = bus[(frames - 1) * channels + c];
            return;
        }
        float alpha = 1f - MathF.Exp(-2f * MathF.PI * CurrentCutoffHz / sampleRate);
        for (int c = 0; c < channels; c++)
        {
            float y = filterState[g, c];
            for (int f = 0; f < frames; f++)
            {
                int i = f * channels + c;
                y += alpha * (bus[i] - y);
                bus[i] = y;
            }
            filterState[g, c] = y;
        }
    }

    void MoveLowpass(float seconds)
    {
        if (lowpass == lowpassTarget) return;
        float stepBy = lowpassRate * seconds;
        lowpass = lowpass < lowpassTarget ? MathF.Min(lowpassTarget, lowpass + stepBy) : MathF.Max(lowpassTarget, lowpass - stepBy);
    }

    void DropOldest(AudioType group)
    {
        int oldest = -1;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].group == group && (oldest < 0 || voices[i].order < voices[oldest].order)) oldest = i;
        if (oldest < 0) oldest = 0;
        voices[oldest].Stop();
        voices.RemoveAt(oldest);
    }

    static int Index(AudioType group)
    {
        int i = (int)group;
        if (i is < 0 or >= GroupCount) throw new ArgumentOutOfRangeException(nameof(group), group, "unknown audio group");
        return i;
    }
}
