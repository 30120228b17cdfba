using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Audio;

/// <summary>
/// The player's sound settings in one game: the three volume groups and the vibration switch,
/// kept in the device settings so they survive a restart before any save is loaded. Setting a
/// volume stores it and hands it to the mixer at once. The game's session holds one.
/// </summary>
public sealed class SoundSettings
{
    public float MusicVolume => GameSettingsPrefs.Get<float>(GameAudioController.MusicVolumeKey);
    public float SoundVolume => GameSettingsPrefs.Get<float>(GameAudioController.SoundVolumeKey);
    public float AmbientVolume => GameSettingsPrefs.Get<float>(GameAudioController.AmbientVolumeKey);

    /// <summary>The vibration setting of the settings dialog; the desktop has nothing to shake, so it is only kept.</summary>
    public bool Vibration
    {
        get => GameSettingsPrefs.Get<bool>(GameAudioController.VibrationKey);
        set => GameSettingsPrefs.Set(GameAudioController.VibrationKey, value);
    }

    public void SetMusicVolume(float v) => Apply(AudioType.Music, GameAudioController.MusicVolumeKey, v);
    public void SetSoundVolume(float v) => Apply(AudioType.Sound, GameAudioController.SoundVolumeKey, v);
    public void SetAmbientVolume(float v) => Apply(AudioType.Ambient, GameAudioController.AmbientVolumeKey, v);

    public void SetMusicState(bool on) => SetMusicVolume(on ? 1f : 0f);
    public void SetSoundState(bool on) => SetSoundVolume(on ? 1f : 0f);
    public void SetAmbientState(bool on) => SetAmbientVolume(on ? 1f : 0f);

    static void Apply(AudioType group, string key, float v)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
        GameSettingsPrefs.Set(key, v);
        if (GameLoop.HasCurrent) AudioManager.Current.SetGroupVolume(group, v);
    }

    /// <summary>Hands the stored volumes to the mixer: what the player set last time is heard from the first frame.</summary>
    public void ApplyStoredVolumes()
    {
        if (!GameLoop.HasCurrent) return;
        var audio = AudioManager.Current;
        audio.SetGroupVolume(AudioType.Music, MusicVolume);
        audio.SetGroupVolume(AudioType.Sound, SoundVolume);
        audio.SetGroupVolume(AudioType.Ambient, AmbientVolume);
    }
}
