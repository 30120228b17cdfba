using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Audio;

/// <summary>
/// The game's layer over the audio facility: the three volume groups (stored in the device
/// settings, so they survive a restart before any save is loaded), the muffled mix while a dialog
/// is open and the interface's one-shot sounds. As a scene component it also plays the scene's
/// music and the city's two ambient loops, all made in code, and keeps them in step with their
/// groups. The volumes and the one-shot sounds are the session's <see cref="GameSound"/>, heard
/// with or without a component in the scene.
/// </summary>
public class GameAudioController : SceneSingleton<GameAudioController>
{
    public const string SoundVolumeKey = "sound_volume", MusicVolumeKey = "music_volume", AmbientVolumeKey = "ambient_volume", VibrationKey = "vibration";
    /// <summary>How loud each loop plays within its group, so music sits under the interface's sounds.</summary>
    public const float MusicLevel = 0.8f, CarAmbientLevel = 0.7f, PeopleAmbientLevel = 0.45f;

    // Made once on first use and never changed after, so games side by side share them.
    static readonly Lazy<AudioClip> panelOpen = new(() => MakePanelOpen());
    static readonly Lazy<AudioClip> panelClose = new(() => MakePanelClose());
    static readonly Lazy<AudioClip> achievement = new(() => MakeAchievement());
    static readonly Lazy<AudioClip> car = new(() => MakeCar());
    static readonly Lazy<AudioClip> popup = new(() => MakePopup());
    static readonly Lazy<AudioClip> celebration = new(() => ClipSynth.Fanfare(CelebrationClipName));
    static readonly Lazy<AudioClip> music = new(() => MakeMusic());
    static readonly Lazy<AudioClip> traffic = new(() => MakeTraffic());
    static readonly Lazy<AudioClip> crowd = new(() => MakeCrowd());

    /// <summary>Plays the city ambience as well as the music (off for scenes without a street).</summary>
    public bool withAmbience = true;
    /// <summary>The city's own sound (its key and tempo of the theme, its street, its place); null for the game's plain loops.</summary>
    public CitySound? city;
    public AudioVoice? musicSource, carAmbientSource, peopleAmbientSource, placeAmbientSource;

    CitySoundscape? Scape => city == null ? null : CitySoundscape.For(city);
    AudioClip Music => Scape?.music ?? MusicClip;
    AudioClip Traffic => Scape?.traffic ?? TrafficClip;
    AudioClip Crowd => Scape?.crowd ?? CrowdClip;
    float TrafficLevel => CarAmbientLevel * (city?.traffic ?? 1f);
    float CrowdLevel => PeopleAmbientLevel * (city?.voices ?? 1f);
    float PlaceLevel => city?.extraLevel ?? 0f;

    public static AudioClip MusicClip => music.Value;
    public static AudioClip TrafficClip => traffic.Value;
    public static AudioClip CrowdClip => crowd.Value;

    public const string CelebrationClipName = "celebration";

    // The interface's one-shot sounds, which the session's sound plays.
    internal static AudioClip PanelOpenClip => panelOpen.Value;
    internal static AudioClip PanelCloseClip => panelClose.Value;
    internal static AudioClip AchievementClip => achievement.Value;
    internal static AudioClip CarClip => car.Value;
    internal static AudioClip PopupClip => popup.Value;
    internal static AudioClip CelebrationClip => celebration.Value;

    protected override void OnEnable()
    {
        var audio = AudioManager.Current;
        this.Session.Sound.ApplyStoredVolumes();
        audio.GroupVolumeChanged += OnGroupVolumeChanged;
        // The music carries on across scenes: asking for the clip already playing does not restart it.
        musicSource = audio.PlayMusic(Music, loop: true, MusicLevel);
        if (withAmbience) PlayAmbience(audio);
    }

    protected override void OnDisable()
    {
        if (!GameLoop.HasCurrent) return;
        AudioManager.Current.GroupVolumeChanged -= OnGroupVolumeChanged;
        // The street belongs to this scene; the music goes on into the next one.
        carAmbientSource?.Stop();
        peopleAmbientSource?.Stop();
        placeAmbientSource?.Stop();
        carAmbientSource = peopleAmbientSource = placeAmbientSource = null;
    }

    // The mixer scales each group; here the loops keep their own level and come back if the
    // mixer dropped them, so raising a volume from 0 is heard at once.
    void OnGroupVolumeChanged(AudioType group, float volume)
    {
        var audio = AudioManager.Current;
        switch (group)
        {
            case AudioType.Music:
                if (musicSource is not { IsPlaying: true }) musicSource = audio.PlayMusic(Music, loop: true, MusicLevel);
                musicSource.volume = MusicLevel;
                break;
            case AudioType.Ambient when withAmbience:
                PlayAmbience(audio);
                break;
        }
    }

    /// <summary>Starts whichever of the city's loops is not playing and sets each to its level.</summary>
    void PlayAmbience(AudioManager audio)
    {
        if (carAmbientSource is not { IsPlaying: true }) carAmbientSource = audio.PlayAmbient(Traffic, TrafficLevel);
        if (peopleAmbientSource is not { IsPlaying: true }) peopleAmbientSource = audio.PlayAmbient(Crowd, CrowdLevel);
        carAmbientSource.volume = TrafficLevel;
        peopleAmbientSource.volume = CrowdLevel;
        if (Scape?.extra is { } place)
        {
            if (placeAmbientSource is not { IsPlaying: true }) placeAmbientSource = audio.PlayAmbient(place, PlaceLevel);
            placeAmbientSource.volume = PlaceLevel;
        }
    }

    static AudioClip MakePanelOpen() => ClipSynth.Chirp("panel open", 420f, 760f, 0.14f, 0.35f);
    static AudioClip MakePanelClose() => ClipSynth.Chirp("panel close", 700f, 380f, 0.14f, 0.35f);
    static AudioClip MakeAchievement() => ClipSynth.CoinJingle("achievement");
    static AudioClip MakeCar() => ClipSynth.Whoosh("car", 0.5f, 0.4f);
    static AudioClip MakePopup() => ClipSynth.Click("popup");
    static AudioClip MakeMusic() => ClipSynth.MusicLoop("music");
    static AudioClip MakeTraffic() => ClipSynth.TrafficLoop("traffic");
    static AudioClip MakeCrowd() => ClipSynth.AmbientLoop("crowd", 7f, 900f, 0.22f, seed: 9);
}
