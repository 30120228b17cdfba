/*
 * The first map of a run is held behind a loading screen until the save has been read, and these
 * tests steer that read by taking the database offline or by gating it. Once the prompt is up,
 * only the player's tap on retry moves things on, even if the data has arrived meanwhile. The last
 * test uses a later map instead, and follows the same screen as it loads the save again on the way
 * into a city.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Tests.Planet;

public class PlanetLoadingScreenTests
{
    [Fact]
    public void Without_a_connection_the_first_map_asks_to_retry_and_builds_once_retry_finds_the_server()
    {
        using var fx = new MapFixture(firstMapOfRun: true, offline: true);
        // Just past the connection check, so the prompt is due but little else has had time to
        // happen.
        fx.Host.RunSeconds(PlanetLoadingScreenBehavior.ConnectionCheckSeconds + 0.2);

        Assert.True(fx.Loading.IsPromptShown);
        Assert.True(fx.Loading.loadingScreen!.gameObject.activeSelf);
        Assert.Empty(fx.Map.citiesUI);
        Assert.Null(fx.Session.Saves.GameSave);

        // The server is back, but the prompt waits for the player.
        fx.Online.Db.Offline = false;
        fx.Host.RunSeconds(5);
        Assert.True(fx.Loading.IsPromptShown);
        Assert.Null(fx.Session.Saves.GameSave);

        fx.Host.RunSeconds(0.5);
        fx.Tap(MapFixture.Centre(fx.Loading.internetPrompt!.GetComponentInChildren<Button>()!));
        // Plates appear only when the map is built, so a count above zero means that retry
        // connected and loaded the save.
        Assert.True(fx.Online.WaitFor(() => fx.Map.citiesUI.Count > 0));

        Assert.NotNull(fx.Session.Saves.GameSave);
        Assert.False(fx.Loading.IsRunning);
        // The screen may still be shown for a moment after its work has ended, so its object is
        // checked a second later.
        fx.Host.RunSeconds(1);
        Assert.False(fx.Loading.loadingScreen!.gameObject.activeSelf);
        Assert.False(fx.Loading.IsPromptShown);
        Assert.Equal(fx.Map.citiesDatabase!.cities.Count, fx.Map.citiesUI.Count);
    }

    [Fact]
    public void A_slow_load_raises_the_prompt_after_its_window_and_ends_at_retry_once_it_has_finished()
    {
        var gate = new TaskCompletionSource();
        using var fx = new MapFixture(firstMapOfRun: true, readGate: gate);
        // Half a second short of the window, then half a second beyond it after the next run,
        // which brackets the moment the prompt appears.
        fx.Host.RunSeconds(PlanetLoadingScreenBehavior.DataWaitSeconds - 0.5);
        Assert.False(fx.Loading.IsPromptShown);
        fx.Host.RunSeconds(1);
        Assert.True(fx.Loading.IsPromptShown);

        // The server answers while the prompt is up: the load finishes, the prompt still waits for the player.
        gate.SetResult();
        Assert.True(fx.Online.WaitFor(() => fx.Session.Saves.GameSave != null));
        fx.Host.RunSeconds(1);
        Assert.True(fx.Loading.IsPromptShown);
        // The save is in memory by now, but no plates are built until retry is tapped.
        Assert.Empty(fx.Map.citiesUI);

        fx.Tap(MapFixture.Centre(fx.Loading.internetPrompt!.GetComponentInChildren<Button>()!));
        fx.Host.RunSeconds(0.5);
        Assert.False(fx.Loading.IsRunning);
        Assert.Equal(fx.Map.citiesDatabase!.cities.Count, fx.Map.citiesUI.Count);
    }

    [Fact]
    public void While_it_waits_the_screen_turns_its_wheels_counts_dots_and_shows_who_is_signed_in()
    {
        using var fx = new MapFixture(firstMapOfRun: true, offline: true);
        var screen = fx.Loading;
        // One dot is added every 20 ticks and the count starts over after three: 60 / 20 = 3 dots,
        // 80 / 20 = 4 gives none again, 100 / 20 = 5 gives one.
        foreach (var (ticks, text) in new[] { (19, "LOADING"), (20, "LOADING."), (40, "LOADING.."), (60, "LOADING..."), (80, "LOADING"), (100, "LOADING.") })
        {
            Assert.True(fx.Host.RunUntil(() => screen.counter >= ticks, 200));
            // Stopping at exactly this tick shows that the counter didn't skip past it within a
            // frame.
            Assert.Equal(ticks, screen.counter);
            Assert.Equal(text, screen.loadingText!.text);
        }
        Assert.Equal("User Id: " + fx.Online.Uid, screen.userIdText!.text);
        float outer = screen.outerWheelImage!.transform.localEulerAngles.Z, inner = screen.innerWheelImage!.transform.localEulerAngles.Z;
        // One angle above 180 and one below tell opposite directions as long as neither wheel has
        // made half a turn: -50 degrees reads as 310.
        Assert.True(outer > 180f && inner < 180f && inner > 0f, $"outer {outer}, inner {inner}");
    }

    [Fact]
    public void Entering_a_city_loads_the_save_again_so_a_change_in_the_database_shows_in_the_city()
    {
        using var fx = new MapFixture(prepare: save => save.cities[0].isEnabled = true);
        // Another device played on meanwhile: the stored save has more money than the one in memory.
        var stored = fx.Session.Saves.CreateEmptyGameSave(fx.Map.citiesDatabase!);
        stored.cities[0].isEnabled = true;
        stored.cities[0].money = 12_345;
        // Written straight to the database, past the session, so the save in memory still holds
        // the old money, as the next check confirms.
        fx.Online.Write(fx.Online.SavePath, JsonFields.ToJson(stored));
        Assert.NotEqual(12_345, fx.Session.Saves.GameSave!.cities[0].money);

        fx.Tap(MapFixture.Centre(fx.Plate(0).button!));
        // Gives the camera time to reach the city before its scene is asked for.
        fx.Host.RunSeconds(2);
        PlanetUIController.LoadCityScene();
        Assert.True(fx.Loading.IsRunning);

        Assert.True(fx.Online.WaitFor(() => GameController.instance != null));
        Assert.Equal("NewYork", GameController.instance!.city);
        // This amount was only ever in the database, so finding it in the wallet proves that the
        // save was read again.
        Assert.Equal(12_345, GameController.instance!.Context.Wallet.Money);
    }
}
