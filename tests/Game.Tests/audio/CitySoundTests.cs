/*
 * Checks city sound twice: once by playing a city and looking at the mixer's live voices, once by
 * measuring the shipped clips with no city running. Both take a city's sound from the shipped
 * dressing and pass it to CitySoundscape.For to learn which clips belong to it.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Scenes;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Audio;

public class CitySoundTests
{
    [Theory]
    [InlineData("NewYork", null)]
    [InlineData("Berlin", "birds")]
    [InlineData("Rio", "sea")]
    [InlineData("EventMonaco", "sea")]
    [InlineData("EventLasVegas", "chimes")]
    public void A_city_plays_its_own_variation_of_the_theme_its_street_and_the_sound_of_its_place(string scene, string? place)
    {
        using var fx = new CityFixture(scene: scene);
        fx.Run(2);
        var voices = AudioManager.Current.Mixer.Voices.Where(v => v.IsPlaying).ToList();
        var sound = CityLayoutLoader.ShippedDressing.cities[scene].sound;
        var music = Assert.Single(voices, v => v.group == AudioType.Music);
        // Compares references, so For must hand out the same clip object here as the one the
        // running city plays.
        Assert.Same(CitySoundscape.For(sound).music, music.clip);
        var ambient = voices.Where(v => v.group == AudioType.Ambient).Select(v => v.clip.name).Order().ToList();
        // Both sides are sorted, so voice order does not matter, but a missing, extra or doubled
        // loop fails.
        Assert.Equal(place == null ? ["crowd", "traffic"] : new[] { "crowd", place, "traffic" }.Order().ToList(), ambient);
    }

    [Fact]
    public void Every_city_has_its_own_music_and_its_loops_have_no_seam()
    {
        var sounds = CityLayoutLoader.ShippedDressing.cities.Values.Select(d => d.sound).ToList();
        var musics = sounds.Select(s => CitySoundscape.For(s).music).ToList();
        Assert.Equal(musics.Count, musics.Select(m => m.name).Distinct().Count());
        // Distinct lengths also catch one track reused under two names.
        Assert.Equal(musics.Count, musics.Select(m => m.length).Distinct().Count());
        foreach (var scape in sounds.Select(CitySoundscape.For))
            foreach (var clip in new[] { scape.music, scape.traffic, scape.crowd, scape.extra }.OfType<AudioClip>())
            {
                var s = clip.samples;
                float seam = MathF.Abs(s[0] - s[^1]);
                float step = 0;
                for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
                // Looping jumps from the last sample to the first. If the largest inner step is
                // 0.02, ending at 0.30 and starting at 0.31 passes, while starting at 0.35 fails.
                Assert.True(seam <= step + 1e-4f, $"{clip.name}: the jump at the loop point ({seam:F4}) is larger than any inside the clip ({step:F4})");
                Assert.True(clip.length >= 5f, $"{clip.name} is too short to loop unnoticed");
            }
    }
}
