/*
 * Checks what the player hears by running a headless city and reading either the mixed samples or
 * the mixer's list of voices. Listen swaps in an output held in memory for level measurements,
 * while the sale and repair tests clear the voices, trigger one event and count the clips named
 * "car". The volume tests use no city: they open two hosts in turn on one device folder to see
 * what survives a restart.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

public sealed class GameAudioTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 1, repairs: 1);

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Captures the mix from this moment on. What UseOutput hands back is disposed at once, while
    /// the new output stays with the caller, who runs the city and then reads it.
    /// </summary>
    MemoryAudioOutput Listen()
    {
        var output = new MemoryAudioOutput();
        AudioManager.Current.UseOutput(output).Dispose();
        return output;
    }

    [Fact]
    public void A_second_of_the_city_is_music_and_street_and_silence_at_volume_zero()
    {
        // The first half second passes before listening starts, so start-up is not part of the
        // measured second.
        fx.Run(0.5);
        var output = Listen();
        fx.Run(1);
        Assert.InRange(output.Seconds, 0.98, 1.02);
        double level = output.Rms();
        Assert.True(level > 0.02, $"the city is nearly silent: rms {level:F4}");
        Assert.True(output.Peak() <= 1f);

        GameSession.Current.Sound.SetMusicVolume(0f);
        GameSession.Current.Sound.SetAmbientVolume(0f);
        double ambienceOnly = 0;
        // The output accumulates, so it is cleared between phases; otherwise the music already
        // captured would count towards the ambience level, and the last phase could not be exactly
        // zero.
        output.Clear();
        GameSession.Current.Sound.SetAmbientVolume(1f);
        fx.Run(1);
        ambienceOnly = output.Rms();
        Assert.True(ambienceOnly > 0.005, $"the street ambience is not heard: rms {ambienceOnly:F4}");

        GameSession.Current.Sound.SetAmbientVolume(0f);
        GameSession.Current.Sound.SetSoundVolume(0f);
        output.Clear();
        fx.Run(1);
        Assert.Equal(0, output.Rms());
    }

    [Fact]
    public void The_mix_is_muffled_while_a_dialog_is_open()
    {
        fx.Run(0.5);
        var audio = AudioManager.Current;
        Assert.False(audio.IsLowpassOn);
        SettingsUIController.ShowPanel();
        fx.Run(0.5);
        Assert.True(audio.IsLowpassOn);
        // Exact equality holds only if the fade has reached its end, so it must take no longer
        // than the half second run above.
        Assert.Equal(1f, audio.Mixer.LowpassAmount);
        SettingsUIController.instance!.Hide();
        fx.Run(0.5);
        Assert.False(audio.IsLowpassOn);
        Assert.Equal(0f, audio.Mixer.LowpassAmount);
    }

    [Fact]
    public void A_sale_is_heard_only_while_its_pedestal_is_on_screen()
    {
        // The level is switched off so that the sounds counted come from the sales this test makes
        // itself.
        fx.Level.enabled = false;
        fx.Run(2);
        var pedestal = fx.Pedestal(0);
        Assert.True(pedestal.signVisible, "the first pedestal is in the opening view");
        Assert.Equal(1, SaleSounds(pedestal));

        var camera = Camera.main!;
        // Half a turn about the vertical axis puts the pedestal behind the camera. The short run
        // afterwards lets signVisible catch up before it is read.
        camera.transform.eulerAngles = camera.transform.eulerAngles + new Vector3(0, 180, 0);
        fx.Run(0.1);
        Assert.False(pedestal.signVisible);
        Assert.Equal(0, SaleSounds(pedestal));
    }

    [Fact]
    public void A_repair_is_heard_only_while_its_road_is_on_screen()
    {
        fx.Level.enabled = false;
        var point = fx.Repair(0);
        var camera = Camera.main!;
        foreach (bool watched in new[] { true, false })
        {
            var road = (point.leftRoad ?? point.transform).position;
            // Watched, the camera hangs 12 above and 12 in front of the road and looks down at it
            // at 45 degrees. Unwatched, it stands on the other side and looks level along +z, from
            // z + 12 towards z + 40, with the road behind it.
            camera.transform.position = road + new Vector3(0, 12, watched ? -12 : 12);
            camera.transform.LookAt(watched ? road : road + new Vector3(0, 12, 40));
            var car = fx.SendCar(point, 0);
            Assert.True(fx.RunUntil(() => point.carToRepair == car, 30), "the car reaches the lift");
            // The pose is set again because up to 30 seconds have run since, and the check must
            // not depend on the camera having stayed put.
            camera.transform.position = road + new Vector3(0, 12, watched ? -12 : 12);
            camera.transform.LookAt(watched ? road : road + new Vector3(0, 12, 40));
            fx.Run(0.05);
            Assert.Equal(watched, point.roadVisible);
            AudioManager.Current.StopSounds();
            double money = fx.Money;
            point.ClickedOnRoad(point.transform.position);
            // The rise in money marks the end of the repair. The voices are counted right then,
            // while the sound is still in the mixer.
            Assert.True(fx.RunUntil(() => fx.Money > money, 30));
            int sounds = AudioManager.Current.Mixer.Voices.Count(v => v.group == AudioType.Sound && v.clip.name == "car");
            Assert.Equal(watched ? 1 : 0, sounds);
        }
    }

    /// <summary>
    /// Makes one sale and returns how many "car" effects it started. Older voices are stopped
    /// first, and no frame runs between the click and the count, so the sound has to start within
    /// these calls.
    /// </summary>
    int SaleSounds(PedestalController pedestal)
    {
        fx.RunUntil(() => !pedestal.Busy, 10);
        AudioManager.Current.StopSounds();
        pedestal.Sale(fx.CustomerAt(pedestal));
        pedestal.ClickedOn(pedestal.CarpetPosition);
        return AudioManager.Current.Mixer.Voices.Count(v => v.group == AudioType.Sound && v.clip.name == "car");
    }

    [Fact]
    public void Music_and_ambience_loop_without_a_click()
    {
        foreach (var clip in new[] { GameAudioController.MusicClip, GameAudioController.TrafficClip, GameAudioController.CrowdClip })
        {
            var s = clip.samples;
            // Looping plays the first sample straight after the last, so that step is compared
            // with the largest step inside the clip. With a largest step of 0.05, an end at -0.02
            // and a start at 0.01 give a seam of 0.03, which passes.
            float seam = MathF.Abs(s[0] - s[^1]);
            float typicalStep = 0;
            for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typicalStep + 1e-4f, $"{clip.name}: the jump at the loop point ({seam:F4}) is larger than any inside the clip ({typicalStep:F4})");
            Assert.True(clip.length >= 5f, $"{clip.name} is too short to loop unnoticed");
        }
    }
}

public sealed class GameAudioVolumeTests : IDisposable
{
    readonly DeviceFolder device = new("gw-audio-");

    public void Dispose() => device.Dispose();

    [Fact]
    public void Volumes_reach_the_mixer_and_are_there_after_a_restart()
    {
        var first = device.NewHost();
        var mixer = AudioManager.Current.Mixer;
        GameSession.Current.Sound.SetMusicVolume(0.3f);
        GameSession.Current.Sound.SetSoundVolume(0.6f);
        GameSession.Current.Sound.SetAmbientState(false);
        Assert.Equal((0.3f, 0.6f, 0f), (mixer.GetGroupVolume(AudioType.Music), mixer.GetGroupVolume(AudioType.Sound), mixer.GetGroupVolume(AudioType.Ambient)));

        first.Dispose();
        using var host = device.NewHost();
        var fresh = AudioManager.Current.Mixer;
        // A new mixer starts at full volume. The stored values arrive only once a
        // GameAudioController has been added and a frame has run.
        Assert.Equal(1f, fresh.GetGroupVolume(AudioType.Music));
        new GameObject("Audio").AddComponent(new GameAudioController { withAmbience = false });
        host.RunFrames(1);
        Assert.Equal((0.3f, 0.6f, 0f), (fresh.GetGroupVolume(AudioType.Music), fresh.GetGroupVolume(AudioType.Sound), fresh.GetGroupVolume(AudioType.Ambient)));

        GameSession.Current.Sound.SetAmbientState(true);   // on is full volume, not the last slider value
        Assert.Equal(1f, GameSession.Current.Sound.AmbientVolume);
    }

    [Fact]
    public void The_vibration_switch_of_the_settings_is_kept_on_the_device()
    {
        // The block closes the first host before the second one opens on the same folder.
        using (device.NewHost())
        {
            Assert.True(GameSession.Current.Sound.Vibration);
            GameSession.Current.Sound.Vibration = false;
        }
        using var again = device.NewHost();
        Assert.False(GameSession.Current.Sound.Vibration);
        Assert.Equal("False", PlayerPrefs.GetString("settings_vibration"));
    }
}
