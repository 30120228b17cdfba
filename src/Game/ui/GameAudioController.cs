/*
 * Forwards volume, low-pass and sound requests to the current AudioManager, and only while a game
 * loop is current; otherwise the audio call is skipped. Volume setters go through Apply, whose
 * cleaned result becomes the public property, so the stored level matches what the group was
 * given. The state is static, so levels and clips are shared by all callers and outlast a scene.
 */
using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The game's layer over the audio facility: the three volume groups, the muffled mix while a
/// dialog is open and the interface's one-shot sounds (made in code until recorded ones exist).
/// </summary>
public static class GameAudioController
{
    /// <summary>
    /// Each clip is synthesised at its first play request, even with no loop running, then reused.
    /// </summary>
    static AudioClip? panelOpen, panelClose, achievement, car, popup;

    public static float MusicVolume { get; private set; } = 1f;
    public static float SoundVolume { get; private set; } = 1f;
    public static float AmbientVolume { get; private set; } = 1f;

    public static void SetMusicVolume(float v) => MusicVolume = Apply(AudioType.Music, v);
    public static void SetSoundVolume(float v) => SoundVolume = Apply(AudioType.Sound, v);
    public static void SetAmbientVolume(float v) => AmbientVolume = Apply(AudioType.Ambient, v);

    /// <summary>
    /// Switching on gives full volume, not the earlier level: 0.4, off, on ends at 1.
    /// </summary>
    public static void SetMusicState(bool on) => SetMusicVolume(on ? 1f : 0f);
    public static void SetSoundState(bool on) => SetSoundVolume(on ? 1f : 0f);
    public static void SetAmbientState(bool on) => SetAmbientVolume(on ? 1f : 0f);

    static float Apply(AudioType group, float v)
    {
        // NaN would pass through Clamp unchanged, so non-finite input becomes 1 first; 1.5 gives 1
        // and -0.2 gives 0.
        v = Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
        if (GameLoop.HasCurrent) AudioManager.Current.SetGroupVolume(group, v);
        return v;
    }

    public static void EnableLowpass(float seconds)
    {
        if (GameLoop.HasCurrent) AudioManager.Current.EnableLowpass(seconds);
    }

    public static void DisableLowpass(float seconds)
    {
        if (GameLoop.HasCurrent) AudioManager.Current.DisableLowpass(seconds);
    }

    public static void PlayPanelOpenSound() => Play(panelOpen ??= ClipSynth.Chirp("panel open", 420f, 760f, 0.14f, 0.35f));
    public static void PlayPanelCloseSound() => Play(panelClose ??= ClipSynth.Chirp("panel close", 700f, 380f, 0.14f, 0.35f));
    public static void PlayAchievementSound() => Play(achievement ??= ClipSynth.CoinJingle("achievement"));
    public static void PlayCarSound() => Play(car ??= ClipSynth.Whoosh("car", 0.5f, 0.4f));
    public static void PlayPopupSound() => Play(popup ??= ClipSynth.Click("popup"));

    static void Play(AudioClip clip)
    {
        if (GameLoop.HasCurrent) AudioManager.Current.PlaySound(clip, 1f, 1f);
    }
}
