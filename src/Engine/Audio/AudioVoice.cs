namespace Glintwhistle.Engine;

/// <summary>A clip playing in the mixer. Its volume is relative to its group's volume.</summary>
public sealed class AudioVoice
{
    float volumeValue = 1f, pitchValue = 1f;

    public AudioClip clip { get; }
    public AudioType group { get; }
    public bool loop { get; set; }
    public bool IsPlaying { get; private set; } = true;
    /// <summary>Read position in clip frames.</summary>
    internal double position;
    internal readonly long order;

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "a volume must be a number from 0 to 1");
    }

    /// <summary>Playback speed: 2 plays an octave up and twice as fast.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsFinite(value) && value > 0f ? Math.Clamp(value, 0.05f, 8f) : throw new ArgumentOutOfRangeException(nameof(value), value, "a pitch must be a positive number");
    }

    /// <summary>Seconds into the clip.</summary>
    public float time => (float)(position / clip.sampleRate);

    internal AudioVoice(AudioClip clip, AudioType group, float volume, float pitch, bool loop, long order)
    {
        this.clip = clip;
        this.group = group;
        this.volume = volume;
        this.pitch = pitch;
        this.loop = loop;
        this.order = order;
    }

    public void Stop() => IsPlaying = false;

    public override string ToString() => $"{clip.name} on {group}{(IsPlaying ? "" : " (stopped)")}";
}
