/*
 * Checks that a milestone level, a bought pedestal and a hired manager each set off one
 * celebration, and that reduced motion keeps the sound but drops the burst. The long test takes a
 * single city through all the steps, so the Played count accumulates: each step expects the
 * running total, and adding or removing one shifts the numbers after it. AssertCelebrated has to
 * follow its tap directly, because it needs the fanfare and the burst to be still playing.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>A level milestone, a new point and a purchase, each reached by pointer in the real city, get a fanfare and a burst over where they happened.</summary>
public sealed class CelebrationTests
{
    static CityCelebration Celebration => GameObject.FindObjectOfType<CityCelebration>()!;

    /// <summary>
    /// A voice that has finished can still be in the mixer's list, so the clip's name alone would
    /// not show that the fanfare is sounding now.
    /// </summary>
    static bool FanfarePlaying() => AudioManager.Current.Mixer.Voices.Any(v => v.IsPlaying && v.clip.name == GameAudioController.CelebrationClipName);

    static void AssertCelebrated(int played, Vector3 at, string what)
    {
        var c = Celebration;
        Assert.True(c.Played == played, $"{what}: {c.Played} celebrations, {played} expected");
        Assert.True(FanfarePlaying(), $"{what}: the fanfare plays; voices {string.Join(",", AudioManager.Current.Mixer.Voices.Select(v => v.clip.name + (v.IsPlaying ? "" : "(done)")))}");
        Assert.True(c.Burst!.isPlaying, $"{what}: the burst plays");
        var burst = c.Burst.transform.position;
        // Only the ground position counts, to within half a unit. Height is left out, so the burst
        // may rise above the point.
        Assert.True(Vector2.Distance(new Vector2(burst.X, burst.Z), new Vector2(at.X, at.Z)) < 0.5f, $"{what}: the burst at {burst}, over {at}");
    }

    [Fact]
    public void A_milestone_level_a_bought_pedestal_and_a_hired_manager_are_celebrated_and_a_plain_level_up_is_not()
    {
        // Starting at level 24 makes the very first upgrade the milestone.
        using var city = new CityFixture(pedestals: 1, repairs: 1, level: 24);
        var host = city.Host;
        host.RunFrames(HudEntrance.DelayFrames + 30);
        var pedestal = city.Pedestal(0);
        city.Money = 1e9;

        // Level 24 to 25: the sale gets quicker, a milestone.
        Pointer.TapWorld(host, pedestal.signTransform!.position);
        var sheet = UpdateUIController.instance!;
        host.RunSeconds(1);
        // Taken before the tap, while Level is still 24. The shorter duration at 25 is what marks
        // that level as a milestone.
        float before = pedestal.Preset.GetDuration(pedestal.Level);
        Pointer.TapUi(host, sheet.updateButton!.GetComponent<RectTransform>()!);
        Assert.Equal(25, pedestal.Level);
        Assert.True(pedestal.Preset.GetDuration(25) < before, "level 25 sells quicker");
        AssertCelebrated(1, pedestal.transform.position, "level 25");

        // Level 26 is a plain level-up.
        host.RunSeconds(1.5);
        Pointer.TapUi(host, sheet.updateButton!.GetComponent<RectTransform>()!);
        Assert.Equal(26, pedestal.Level);
        host.RunSeconds(0.5);
        // Half a second has passed, so a celebration that started late would be counted too. The
        // total must still be 1.
        Assert.Equal(1, Celebration.Played);
        Pointer.TapUi(host, sheet.closeButton!.rectTransform);
        host.RunSeconds(1.5);

        // The second pedestal, bought from its sign.
        var second = city.Pedestal(1);
        Pointer.TapWorld(host, second.signTransform!.position);
        var buy = BuyPedestalUIController.instance!;
        host.RunSeconds(0.5);
        Pointer.TapUi(host, buy.moneyButton!.rectTransform);
        // The celebration belongs to the purchase, not to the opening, so it is checked before the
        // wait for the pedestal to be enabled.
        AssertCelebrated(2, second.transform.position, "the second pedestal bought");
        Assert.True(city.RunUntil(() => second.IsEnabled, 5), "the second pedestal opens");
        host.RunSeconds(2);

        // A manager for the first pedestal, from the list.
        Pointer.TapUi(host, (RectTransform)GameUIController.instance!.buttons!.Find("Managers")!);
        var shop = ManagersShopUIBehavior.instance!;
        host.RunSeconds(0.5);
        // The first panel is expected to be the first pedestal's manager, which the next assert
        // confirms.
        Pointer.TapUi(host, shop.salesPanels[0].buyButton!.rectTransform);
        Assert.True(pedestal.ManagerEnabled);
        AssertCelebrated(3, pedestal.transform.position, "the manager");
    }

    [Fact]
    public void With_reduced_motion_the_fanfare_plays_without_the_burst()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        var host = city.Host;
        host.RunFrames(HudEntrance.DelayFrames + 30);
        Assert.False(CityCelebration.MotionReduced());
        // Set before the purchase, since the setting has to be in force when the celebration
        // begins.
        AccessibilitySettings.SetReducedMotion(true); // as the settings' accessibility page stores it
        Assert.True(CityCelebration.MotionReduced());
        city.Money = 1e9;
        var second = city.Pedestal(1);
        Pointer.TapWorld(host, second.signTransform!.position);
        host.RunSeconds(0.5);
        Pointer.TapUi(host, BuyPedestalUIController.instance!.moneyButton!.rectTransform);
        Assert.Equal(1, Celebration.Played);
        Assert.True(FanfarePlaying(), "the fanfare plays");
        Assert.True(city.RunUntil(() => second.IsEnabled, 5), "the second pedestal opens");
        // Played and Bursts are counted separately: the celebration counts as played although no
        // burst was started. Checking after the pedestal has opened also rules out a late one.
        Assert.Equal(0, Celebration.Bursts);
        Assert.False(Celebration.Burst!.isPlaying);
    }
}
