namespace Glintwhistle.Engine;

/// <summary>
/// The game's audio: one music voice, any number of ambient loops and one-shot sounds, three
/// group volumes and the muffled snapshot used while dialogs are open. It joins the running
/// loop on first use and feeds its output once per frame, after drawing. Headless (and without a
/// sound device) it plays into a <see cref="SilentAudioOutput"/>; a window backend switches to
/// its device with <c>AudioManager.Current.UseOutput(device)</c>.
/// </summary>
public sealed class AudioManager : ILoopSystem
{
    public AudioMixer Mixer { get; } = new();
    public IAudioOutput Output { get; private set; } = new SilentAudioOutput();
    public AudioVoice? CurrentMusic { get; private set; }
    public LoopPhase Phase => LoopPhase.EndOfFrame;

    /// <summary>Raised after a group's volume changed, with the group and its new volume.</summary>
    public event Action<AudioType, float>? GroupVolumeChanged;

    /// <summary>The audio manager of the running loop, added to it on first use.</summary>
    public static AudioManager Current => Of(GameLoop.Current);

    /// <summary>The audio manager of <paramref name="loop"/>, added to it on first use.</summary>
    public static AudioManager Of(GameLoop loop)
    {
        var existing = loop.GetSystem<AudioManager>();
        if (existing != null) return existing;
        var created = new AudioManager();
        loop.AddSystem(created);
        return created;
    }

    /// <summary>Sends sound to <paramref name="output"/> from now on; returns the previous output, which the caller owns.</summary>
    public IAudioOutput UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var previous = Output;
        Output = output;
        return previous;
    }

    /// <summary>Replaces the music; the same clip already playing carries on instead of restarting.</summary>
    public AudioVoice PlayMusic(AudioClip clip, bool loop = true, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (CurrentMusic is { IsPlaying: true } playing && playing.clip == clip) { playing.loop = loop; playing.volume = volume; return playing; }
        CurrentMusic?.Stop();
        CurrentMusic = Mixer.Play(clip, AudioType.Music, volume, 1f, loop);
        return CurrentMusic;
    }

    public AudioVoice PlaySound(AudioClip clip, float volume = 1f, float pitch = 1f) => Mixer.Play(clip, AudioType.Sound, volume, pitch, loop: false);

    public AudioVoice PlayAmbient(AudioClip clip, float volume = 1f) => Mixer.Play(clip, AudioType.Ambient, volume, 1f, loop: true);

    public void StopMusic() { CurrentMusic?.Stop(); CurrentMusic = null; Mixer.StopGroup(AudioType.Music); }
    public void StopAmbient() => Mixer.StopGroup(AudioType.Ambient);
    public void StopSounds() => Mixer.StopGroup(AudioType.Sound);
    public void StopAll() { CurrentMusic = null; Mixer.StopAll(); }

    public float GetGroupVolume(AudioType group) => Mixer.GetGroupVolume(group);

    /// <summary>Sets a group's volume (clamped to 0..1) and tells the listeners when it changed.</summary>
    public void SetGroupVolume(AudioType group, float volume)
    {
        float before = Mixer.GetGroupVolume(group);
        Mixer.SetGroupVolume(group, volume);
        float after = Mixer.GetGroupVolume(group);
        if (after != before) GroupVolumeChanged?.Invoke(group, after);
    }

    /// <summary>Muffles music and ambience over <paramref name="seconds"/> (a dialog opened).</summary>
    public void EnableLowpass(float seconds) => Mixer.SetLowpass(true, seconds);
    /// <summary>Back to the normal snapshot over <paramref name="seconds"/>.</summary>
    public void DisableLowpass(float seconds) => Mixer.SetLowpass(false, seconds);
    public bool IsLowpassOn => Mixer.IsLowpassOn;

    public void Tick()
    {
        if (CurrentMusic is { IsPlaying: false }) CurrentMusic = null;
        Output.Pump(Mixer, Time.unscaledDeltaTime);
    }
}
