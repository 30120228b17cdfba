using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Audio;

/// <summary>
/// The sound of one game: the player's three volume groups and the vibration switch, kept in the
/// device settings so they survive a restart before any save is loaded, and the interface's
/// one-shot sounds and the muffled mix while a dialog is open, played on this game's mixer.
/// Setting a volume stores it and hands it to the mixer at once. The game's session holds one.
/// </summary>
public sealed class GameSound
{
    readonly GameLoop loop;

    public GameSound(GameLoop loop) => this.loop = loop ?? throw new ArgumentNullException(nameof(loop));

    AudioManager Mixer => AudioManager.Of(loop);

    public float MusicVolume => GameSettingsPrefs.Get<float>(loop, GameAudioController.MusicVolumeKey);
    public float SoundVolume => GameSettingsPrefs.Get<float>(loop, GameAudioController.SoundVolumeKey);
    public float AmbientVolume => GameSettingsPrefs.Get<float>(loop, GameAudioController.AmbientVolumeKey);

    /// <summary>The vibration setting of the settings dialog; the desktop has nothing to shake, so it is only kept.</summary>
    public bool Vibration
    {
        get => GameSettingsPrefs.Get<bool>(loop, GameAudioController.VibrationKey);
        set => GameSettingsPrefs.Set(loop, GameAudioController.VibrationKey, value);
    }

    public void SetMusicVolume(float v) => Apply(AudioType.Music, GameAudioController.MusicVolumeKey, v);
    public void SetSoundVolume(float v) => Apply(AudioType.Sound, GameAudioController.SoundVolumeKey, v);
    public void SetAmbientVolume(float v) => Apply(AudioType.Ambient, GameAudioController.AmbientVolumeKey, v);

    public void SetMusicState(bool on) => SetMusicVolume(on ? 1f : 0f);
    public void SetSoundState(bool on) => SetSoundVolume(on ? 1f : 0f);
    public void SetAmbientState(bool on) => SetAmbientVolume(on ? 1f : 0f);

    void Apply(AudioType group, string key, float v)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
        GameSettingsPrefs.Set(loop, key, v);
        Mixer.SetGroupVolume(group, v);
    }

    /// <summary>Hands the stored volumes to the mixer: what the player set last time is heard from the first frame.</summary>
    public void ApplyStoredVolumes()
    {
        var mixer = Mixer;
        mixer.SetGroupVolume(AudioType.Music, MusicVolume);
        mixer.SetGroupVolume(AudioType.Sound, SoundVolume);
        mixer.SetGroupVolume(AudioType.Ambient, AmbientVolume);
    }

    /// <summary>Muffles the mix over <paramref name="seconds"/>, as under an open dialog.</summary>
    public void EnableLowpass(float seconds) => Mixer.EnableLowpass(seconds);

    public void DisableLowpass(float seconds) => Mixer.DisableLowpass(seconds);

    public void PlayPanelOpenSound() => Play(GameAudioController.PanelOpenClip);
    public void PlayPanelCloseSound() => Play(GameAudioController.PanelCloseClip);
    public void PlayAchievementSound() => Play(GameAudioController.AchievementClip);
    public void PlayCarSound() => Play(GameAudioController.CarClip);
    public void PlayPopupSound() => Play(GameAudioController.PopupClip);
    public void PlayCelebrationSound() => Play(GameAudioController.CelebrationClip);

    void Play(AudioClip clip) => Mixer.PlaySound(clip, 1f, 1f);
}
