using Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// Plays the mixer through raylib's audio device as one float stereo stream, refilled from the
/// main thread whenever raylib has used up a buffer. A machine without a sound device gets one
/// log line and plays silently (playback still advances, so the game behaves the same).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;
    const int Channels = 2;
    /// <summary>About 46 ms a buffer; raylib keeps two, so sound lags a frame or five behind.</summary>
    const int BlockFrames = 2048;

    readonly float[] block = new float[BlockFrames * Channels];
    readonly bool ownsDevice;
    AudioStream stream;
    bool ready;

    public bool IsAudible => ready;

    public RaylibAudioOutput()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                ownsDevice = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("[Audio] no sound device answered; the game plays silently");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            stream = Raylib.LoadAudioStream(SampleRate, 32, Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("[Audio] the sound device refused a stream; the game plays silently");
                return;
            }
            Raylib.PlayAudioStream(stream);
            ready = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"[Audio] the audio library could not be loaded ({e.Message}); the game plays silently");
        }
    }

    public void Pump(AudioMixer mixer, float realSeconds)
    {
        if (!ready)
        {
            mixer.Advance(realSeconds, SampleRate);
            return;
        }
        // Both buffers may be spent after a long frame; refill each of them, no more.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(block, Channels, SampleRate);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (ready)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            ready = false;
        }
        if (ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
