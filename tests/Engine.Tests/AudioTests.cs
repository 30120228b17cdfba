/*
 * Checks audio mixing, playback control and clip synthesis without a sound device. The mixer tests
 * pull samples through Mix or move time with Advance, then compare the buffer and voice state with
 * values worked out by hand. The manager test runs on a headless host whose simulated seconds make
 * clips end. The last test inspects generated samples directly.
 */
namespace Glintwhistle.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Clips made by Constant and the mixer's output share this rate, so one clip sample
    /// corresponds to one output frame.
    /// </summary>
    const int Rate = 44100;

    /// <summary>
    /// Every sample has the same value, so an expected mix is just a sum of products, whatever the
    /// playback position.
    /// </summary>
    static AudioClip Constant(string name, float value, float seconds = 1f)
        => new(name, Enumerable.Repeat(value, (int)(Rate * seconds)).ToArray(), Rate);

    /// <summary>
    /// The buffer holds two interleaved channels, so frame n starts at index 2n. Voices carry on
    /// from one call to the next.
    /// </summary>
    static float[] Mix(AudioMixer mixer, int frames = 1024)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer, 2, Rate);
        return buffer;
    }

    [Fact]
    public void Groups_mix_by_their_own_volumes()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant("music", 0.2f), AudioType.Music, loop: true);
        mixer.Play(Constant("tap", 0.1f), AudioType.Sound, volume: 0.5f);
        mixer.Play(Constant("street", 0.3f), AudioType.Ambient, loop: true);
        mixer.SetGroupVolume(AudioType.Music, 0.5f);
        mixer.SetGroupVolume(AudioType.Ambient, 0f);

        var out1 = Mix(mixer);
        // Music gives 0.2 × 0.5 = 0.1 and the tap 0.1 × 0.5 = 0.05, so each sample is 0.15; the
        // muted street adds nothing. The tap lasts 44100 frames, well beyond the 1024 mixed.
        Assert.All(out1, s => Assert.Equal(0.2f * 0.5f + 0.1f * 0.5f, s, 5));

        mixer.SetGroupVolume(AudioType.Sound, 2f);   // clamped to 1
        Assert.Equal(1f, mixer.GetGroupVolume(AudioType.Sound));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetGroupVolume(AudioType.Music, float.NaN));
    }

    [Fact]
    public void One_shots_end_and_loops_wrap()
    {
        var mixer = new AudioMixer();
        var shot = mixer.Play(Constant("pop", 0.5f, 0.01f), AudioType.Sound);       // 441 frames
        var loop = mixer.Play(Constant("hum", 0.25f, 0.01f), AudioType.Ambient, loop: true);
        // 1000 frames outlast the 441-frame one-shot and take the loop past its end twice. Frame
        // 100 has both voices, 0.5 + 0.25.
        var buffer = Mix(mixer, 1000);
        Assert.False(shot.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.75f, buffer[2 * 100], 5);
        Assert.Equal(0.25f, buffer[2 * 900], 5);     // the one-shot is over, the loop keeps sounding
        Assert.Single(mixer.Voices);

        // Ten seconds is many times the loop's length, so its position must wrap to stay within
        // 0.01 seconds.
        mixer.Advance(10f, Rate);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.time, 0f, 0.01f);
    }

    static double HighFrequencyEnergy(float[] stereo)
    {
        // Differences between neighbouring samples pass the highs and block the lows.
        double e = 0;
        // Steps by two to compare samples of the same channel.
        for (int i = 2; i < stereo.Length; i += 2) { double d = stereo[i] - stereo[i - 2]; e += d * d; }
        return e;
    }

    [Fact]
    public void The_muffled_snapshot_takes_the_highs_out_of_music_but_not_of_sounds()
    {
        var tone = ClipSynth.Tone("high", 6000f, 1f, 0.5f);
        var mixer = new AudioMixer();
        mixer.Play(tone, AudioType.Music, loop: true);
        double open = HighFrequencyEnergy(Mix(mixer, 4096));

        mixer.SetLowpass(true, 0.5f);
        // 4096 frames are about 0.09 seconds of the half-second fade, so the filter must be caught
        // partway.
        Mix(mixer, 4096);
        Assert.InRange(mixer.LowpassAmount, 0.1f, 0.9f);   // still moving
        mixer.Advance(1f, Rate);
        Assert.Equal(1f, mixer.LowpassAmount);
        double muffled = HighFrequencyEnergy(Mix(mixer, 4096));
        Assert.True(muffled < open * 0.05, $"muffled {muffled} vs open {open}");

        // A fresh mixer plays the tone from its start, as in the open measurement, so the two
        // energies can be compared directly.
        var sounds = new AudioMixer();
        sounds.Play(tone, AudioType.Sound, loop: false);
        sounds.SetLowpass(true, 0f);
        double sound = HighFrequencyEnergy(Mix(sounds, 4096));
        Assert.Equal(open, sound, 1);

        mixer.SetLowpass(false, 0f);
        Assert.Equal(AudioMixer.OpenCutoffHz, mixer.CurrentCutoffHz, 0);
    }

    [Fact]
    public void Manager_plays_one_music_tells_about_volume_changes_and_advances_headless()
    {
        using var host = new HeadlessHost();
        var audio = AudioManager.Current;
        Assert.False(audio.Output.IsAudible);
        var changes = new List<(AudioType, float)>();
        audio.GroupVolumeChanged += (g, v) => changes.Add((g, v));

        var first = audio.PlayMusic(ClipSynth.MusicLoop());
        var second = audio.PlayMusic(ClipSynth.Tone("other", 440, 2f), loop: false);
        Assert.False(first.IsPlaying);
        Assert.Same(second, audio.CurrentMusic);
        Assert.Same(second, audio.PlayMusic(second.clip, loop: false));   // asking again does not restart it

        audio.SetGroupVolume(AudioType.Sound, 0f);
        audio.SetGroupVolume(AudioType.Sound, 0f);
        audio.SetGroupVolume(AudioType.Music, 0.4f);
        // Three calls but two events: setting the volume it already has is not announced.
        Assert.Equal(new[] { (AudioType.Sound, 0f), (AudioType.Music, 0.4f) }, changes);

        var coin = audio.PlaySound(ClipSynth.CoinJingle());
        host.RunSeconds(1);
        Assert.False(coin.IsPlaying);
        Assert.True(second.IsPlaying);
        // Brings the total to 2.1 seconds, past the end of the two-second music that doesn't loop.
        host.RunSeconds(1.1);
        Assert.Null(audio.CurrentMusic);
    }

    [Fact]
    public void Synthesized_clips_are_quiet_at_their_ends_and_within_range()
    {
        var clips = new[]
        {
            ClipSynth.Tone("t", 880, 0.2f), ClipSynth.Chirp("open", 400, 1200, 0.2f), ClipSynth.Click(),
            ClipSynth.CoinJingle(), ClipSynth.Whoosh(), ClipSynth.MusicLoop(),
        };
        foreach (var c in clips)
        {
            Assert.All(c.samples, s => Assert.InRange(s, -1f, 1f));
            Assert.Equal(0f, c.samples[0], 3);
            Assert.Equal(0f, c.samples[^1], 3);
            // Without a minimum peak, a silent clip would pass the checks above.
            Assert.True(c.samples.Max(MathF.Abs) > 0.05f, c.name);
        }

        var street = ClipSynth.AmbientLoop("street", 2f, 300f);
        // A seamless loop: the jump from the last sample to the first is no bigger than a normal step.
        float seam = MathF.Abs(street.samples[0] - street.samples[^1]);
        float typical = Enumerable.Range(1, street.samples.Length - 1).Max(i => MathF.Abs(street.samples[i] - street.samples[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} vs largest step {typical}");
        // Generating the clip again with the same arguments must give identical samples.
        Assert.Equal(street.samples, ClipSynth.AmbientLoop("street", 2f, 300f).samples);
    }
}
