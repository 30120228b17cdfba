/*
 * Plays a city with two open pedestals and checks the life of a hint: offered once the city
 * starts, shown in the HUD's pane when its area is on screen, and gone for good once confirmed.
 * xUnit builds the class anew for each test, so each one has its own fixture, disposed at the end.
 * A confirmation lives in PlayerPrefs under "Hint:" and the id, which is what carries it across a
 * reload of the scene.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.City;

/// <summary>The city's hints: what becomes available, what the HUD's pane shows, and what a confirmation keeps away for good.</summary>
public sealed class HintsTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 2);

    public void Dispose() => fx.Dispose();

    static HintsController Hints => HintsController.instance!;
    /// <summary>
    /// Asks the current controller at each use, so a read after the scene has loaded again does not
    /// go through a reference kept from before.
    /// </summary>
    static int[] Available => Hints.availableHints.Select(h => h.id).ToArray();

    [Fact]
    public void A_fresh_device_has_every_hint_available_once_the_city_has_started()
    {
        fx.Run(0.2);
        // Ids must run from 0 in file order; the next test relies on this when it uses a shown id
        // as an index into the file's hints.
        Assert.Equal(Enumerable.Range(0, HintsFile.Shipped.hints.Count), Available);
        Assert.True(Available.Length >= 3);
    }

    [Fact]
    public void The_pane_shows_one_hint_of_the_area_on_screen_and_a_confirmed_hint_never_comes_back_after_a_restart()
    {
        Assert.True(fx.RunUntil(() => GameUIController.instance!.IsHintActive, HintsController.FirstHintSeconds + 5));
        var hud = GameUIController.instance!;
        int shown = hud.Hint!.Value;
        var hint = HintsFile.Shipped.hints[shown];
        Assert.True(hint.BelongsTo(GameMode.SAILS));
        Assert.Equal(Multilanguage.GetWord(hint.text), hud.hintsText!.text);

        GameUIController.instance!.Notifications!.ConfirmHint();
        fx.Run(0.5);
        Assert.False(GameUIController.instance!.IsHintActive);
        Assert.True(HintsController.IsHintSeen(shown));
        Assert.Equal(1, PlayerPrefs.GetInt("Hint:" + shown, 0));
        Assert.DoesNotContain(shown, Available);

        // The next hint comes a while later, and it is another one.
        Assert.True(fx.RunUntil(() => GameUIController.instance!.IsHintActive, HintsController.HintIntervalSeconds + 5));
        Assert.NotEqual(shown, hud.Hint);

        // The game starts again on this device: the confirmed hint is not offered.
        PlayerPrefs.Reopen();
        fx.Host.Scenes.LoadScene("NewYork");
        fx.Run(0.2);
        Assert.DoesNotContain(shown, Available);
        Assert.Equal(HintsFile.Shipped.hints.Where(h => PlayerPrefs.GetInt("Hint:" + h.id, 0) == 0).Select(h => h.id), Available.Order());
    }

    [Fact]
    public void A_hint_of_the_service_area_waits_for_the_service_area()
    {
        fx.Run(0.2);
        // Only the service area's hint is left.
        foreach (var h in HintsFile.Shipped.hints.Where(h => h.Type != GameMode.REPAIR)) HintsController.HintSeen(h);
        int repair = Assert.Single(Available);
        fx.Run(HintsController.FirstHintSeconds + 3);
        // The wait for a first hint is already over here, so only the area on screen can be
        // holding this one back; after the swap it must come within five seconds.
        Assert.False(GameUIController.instance!.IsHintActive);
        GameUIController.instance!.SwapShops();
        Assert.True(fx.RunUntil(() => GameUIController.instance!.IsHintActive, 5));
        Assert.Equal(repair, GameUIController.instance.Hint);
    }

    [Fact]
    public void An_unknown_id_counts_as_seen_and_a_hint_is_listed_once()
    {
        fx.Run(0.2);
        Assert.True(HintsController.IsHintSeen(999));
        HintsController.MakeHintAvailable(999);
        HintsController.HintSeen(999);
        Assert.False(PlayerPrefs.HasKey("Hint:999"));
        HintsController.HintSeen(1);
        HintsController.MakeHintAvailable(1);
        HintsController.MakeHintAvailable(1);
        // This overload wants the value 1 exactly once: confirming took hint 1 off the list, and
        // the two calls put it back a single time.
        Assert.Single(Available, 1);
        Assert.Equal(HintsFile.Shipped.hints.Count, Available.Length);
    }
}
