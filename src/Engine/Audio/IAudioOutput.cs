namespace Glintwhistle.Engine;

/// <summary>
/// Where mixed sound goes. Once per frame the audio manager hands the output the mixer and the
/// real seconds that passed; the output pulls as many samples as its device wants, or (with no
/// device) just moves the voices on so clips still end and loops still turn on time.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when a real device plays what is mixed.</summary>
    bool IsAudible { get; }
    void Pump(AudioMixer mixer, float realSeconds);
}
