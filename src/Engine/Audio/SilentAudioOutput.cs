namespace Glintwhistle.Engine;

/// <summary>No device: playback advances with real time and nothing is heard. Used headless and when no sound card answers.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;

    public bool IsAudible => false;
    public void Pump(AudioMixer mixer, float realSeconds) => mixer.Advance(realSeconds, SampleRate);
    public void Dispose() { }
}
