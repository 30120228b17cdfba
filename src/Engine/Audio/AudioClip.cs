/*
 * Checks rate, channel count and sample layout once at construction, so the mixer and voices can
 * divide by them and index whole frames without rechecking.
 */
namespace Glintwhistle.Engine;

/// <summary>A sound held in memory: float samples in [−1, 1], interleaved when stereo.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo, left then right).</summary>
    public int channels { get; }
    /// <summary>
    /// A frame is one sample per channel: 88200 stereo samples make 44100 frames, one second at
    /// 44100 Hz.
    /// </summary>
    public int frames => samples.Length / channels;
    public float length => frames / (float)sampleRate;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be 1000..384000 Hz");
        // Must precede the remainder below, which would divide by zero for 0 channels.
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}': only mono and stereo clips are supported");
        if (samples.Length % channels != 0) throw new ArgumentException($"clip '{name}': {samples.Length} samples do not divide into {channels} channels", nameof(samples));
        this.name = name ?? "";
        // Keeps the caller's array without copying, so later writes to it change the clip. An
        // empty array is accepted.
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {sampleRate} Hz, {channels} ch)";
}
