namespace Glintwhistle.Game;

/// <summary>The game's volume groups. The mixer, sources and one-shot sounds come with the audio layer.</summary>
public static class GameAudioController
{
    public static float MusicVolume { get; private set; } = 1f;
    public static float SoundVolume { get; private set; } = 1f;
    public static float AmbientVolume { get; private set; } = 1f;

    /// <summary>One-shot car sounds asked for; the sound itself comes with the audio layer.</summary>
    public static int CarSoundsPlayed { get; private set; }

    public static void PlayCarSound() => CarSoundsPlayed++;

    public static void SetMusicVolume(float v) => MusicVolume = Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
    public static void SetSoundVolume(float v) => SoundVolume = Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
    public static void SetAmbientVolume(float v) => AmbientVolume = Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f);
}
