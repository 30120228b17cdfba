using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;

namespace Glintwhistle.Game.Core;

/// <summary>Brings up the audio groups at their volumes and, when asked, starts a random track of the designer's music.</summary>
public sealed class AudioControllerInitModule : InitModule
{
    public List<AudioClip> musicClips = new();
    public bool playRandomMusik = true;

    public AudioControllerInitModule() => moduleName = "Audio Controller";

    public override void CreateComponent(Initialiser initialiser)
    {
        var sound = initialiser.Session.Sound;
        sound.SetMusicVolume(sound.MusicVolume);
        sound.SetSoundVolume(sound.SoundVolume);
        sound.SetAmbientVolume(sound.AmbientVolume);
        if (!playRandomMusik) return;
        if (musicClips.Count == 0)
        {
            Log.Info("[Audio Controller] the music is made in code; each scene plays its own variation of the theme");
            return;
        }
        AudioManager.Current.PlayMusic(musicClips[RandomSource.Range(0, musicClips.Count)]);
    }
}
