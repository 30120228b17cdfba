namespace Glintwhistle.Engine;

/// <summary>
/// Mixes into memory instead of a device: each pump mixes exactly the real seconds that passed
/// (carrying fractions of a sample over), so a headless run of one second yields one second of
/// the sound a player would hear. Used to listen to the game where there is no sound card, by
/// measuring the level or writing it out with <see cref="WavFile"/>.
/// </summary>
public sealed class MemoryAudioOutput : IAudioOutput
{
    public const int DefaultSampleRate = 44100;

    readonly List<float> samples = new();
    float[] block = Array.Empty<float>();
    double owedFrames;

    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Stops keeping sound once this many seconds are held (the mixer still advances).</summary>
    public double MaxSeconds { get; set; } = 600;
    /// <summary>It is heard by whoever reads the samples.</summary>
    public bool IsAudible => true;
    public IReadOnlyList<float> Samples => samples;
    public double Seconds => samples.Count / (double)(Channels * SampleRate);

    public MemoryAudioOutput(int sampleRate = DefaultSampleRate, int channels = 2)
    {
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be 1000..384000 Hz");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        SampleRate = sampleRate;
        Channels = channels;
    }

    public void Pump(AudioMixer mixer, float realSeconds)
    {
        if (!(realSeconds > 0f) || !float.IsFinite(realSeconds)) return;
        owedFrames += realSeconds * SampleRate;
        int frames = (int)owedFrames;
        owedFrames -= frames;
        if (frames == 0) return;
        if (Seconds >= MaxSeconds) { mixer.Advance(frames / (float)SampleRate, SampleRate); return; }
        int n = frames * Channels;
        if (block.Length < n) block = new float[n];
        mixer.Mix(block.AsSpan(0, n), Channels, SampleRate);
        for (int i = 0; i < n; i++) samples.Add(block[i]);
    }

    /// <summary>Root-mean-square level of the samples from <paramref name="fromSeconds"/> on (0 = silence, 1 = full scale).</summary>
    public double Rms(double fromSeconds = 0)
    {
        int start = Math.Clamp((int)(fromSeconds * SampleRate) * Channels, 0, samples.Count);
        if (start >= samples.Count) return 0;
        double sum = 0;
        for (int i = start; i < samples.Count; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (samples.Count - start));
    }

    public float Peak()
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public void Clear() { samples.Clear(); owedFrames = 0; }

    public void Dispose() => samples.Clear();
}
