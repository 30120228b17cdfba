/*
 * Each test prepares a save, opens the real map over it and acts by taps, keys or direct calls,
 * then checks the plates, the pins on the globe and the save together. Locks follow from the save:
 * a city opens when the one before it has enough pedestals, and choosing it writes that back.
 * InitUI rebuilds the list of plates, so plates are fetched again by id after anything that may
 * rebuild it. Waits of a second or more let the camera and dialogs finish, since input during a
 * flight is ignored.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;

namespace Glintwhistle.Game.Tests.Planet;

public class PlanetMapTests
{
    /// <summary>
    /// Runs on the loaded save before the map scene is built, so locks and plates are worked out
    /// from it from the start.
    /// </summary>
    static Action<GameSave> FirstCityWith(int pedestals) => save =>
    {
        save.cities[0].isEnabled = true;
        save.cities[0].pedestalsEnabled = pedestals;
    };

    /// <summary>
    /// The two sides of the threshold: 7 pedestals leave the city shut, 8 open it.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_next_city_opens_once_the_one_before_has_more_than_seven_pedestals(int pedestals, bool opens)
    {
        using var fx = new MapFixture(prepare: FirstCityWith(pedestals));
        var berlin = PlanetUIController.Cities[1];
        var plate = fx.Plate(1);

        Assert.Equal(fx.Map.citiesDatabase!.cities.Count, PlanetUIController.Cities.Count);
        // Still locked in both cases: reaching the threshold only allows unlocking, and the player
        // has to choose the city to do it.
        Assert.True(berlin.isLocked);
        Assert.Equal(opens, berlin.canBeUnlocked);
        // Pin and plate must agree, or a shut city could be chosen from one of them.
        Assert.Equal(opens, berlin.trigger!.enabled);
        Assert.Equal(opens ? "UNLOCK" : "LOCKED", plate.lockText!.text);
        Assert.Equal(opens, plate.button!.interactable);
        Assert.Equal(opens, plate.unlockImage!.gameObject.activeSelf);
        Assert.Equal(!opens, plate.lockImage!.gameObject.activeSelf);
        // The city after it stays shut either way.
        Assert.False(PlanetUIController.Cities[2].canBeUnlocked);
        // The open city's bar shows one eighth per pedestal.
        Assert.Equal(Math.Min(1f, pedestals * 0.125f), fx.Plate(0).fillImage!.fillAmount, 3);
    }

    [Fact]
    public void Choosing_an_unlockable_city_on_the_globe_opens_it_for_good_and_shows_its_dialog()
    {
        using var fx = new MapFixture(prepare: FirstCityWith(8));
        var berlin = PlanetUIController.Cities[1];
        // The pin has to face the camera before its screen position can be tapped.
        fx.Face(berlin);
        // Counted before the tap, so that a later rise proves the unlock was sent to the database
        // and not only set in memory.
        int writes = fx.Online.Db.RawWritesTo(fx.Online.SavePath);

        fx.Tap(fx.ScreenOf(berlin));

        Assert.True(fx.Map.IsDialogOpen);
        Assert.Same(berlin, fx.Map.selectedCity);
        Assert.True(fx.Session.Saves.GameSave!.cities[1].isEnabled);
        Assert.True(fx.Online.Db.RawWritesTo(fx.Online.SavePath) > writes);
        Assert.False(berlin.isLocked);
        Assert.Equal("Berlin", fx.Map.dialogNameText!.text);
        // The rebuilt list stays switched off while the dialog is up.
        Assert.All(fx.Map.citiesUI, p => Assert.False(p.button!.interactable));
    }

    [Fact]
    public void A_pin_tapped_while_the_camera_flies_to_another_city_is_ignored()
    {
        using var fx = new MapFixture(prepare: FirstCityWith(8));
        var berlin = PlanetUIController.Cities[1];
        fx.Face(berlin);
        // Taken while Berlin still faces the camera; once the flight starts the pin moves on
        // screen.
        var berlinOnScreen = fx.ScreenOf(berlin);

        fx.Tap(MapFixture.Centre(fx.Plate(0).button!));
        Assert.True(fx.Camera.IsFlying);
        // Lands where the pin was before the flight, in the same moment as the first tap, with no
        // time run between them. Berlin could be unlocked here, so only the flight keeps it from
        // being chosen.
        fx.Tap(berlinOnScreen);

        Assert.Same(PlanetUIController.Cities[0], fx.Map.selectedCity);
        Assert.False(fx.Session.Saves.GameSave!.cities[1].isEnabled);
    }

    [Fact]
    public void A_locked_city_cannot_be_entered_from_the_globe_or_the_list_and_its_hint_says_why()
    {
        using var fx = new MapFixture(prepare: FirstCityWith(7));
        var tokyo = PlanetUIController.Cities[3];
        fx.Face(tokyo);

        fx.Tap(fx.ScreenOf(tokyo));
        fx.Tap(MapFixture.Centre(fx.Plate(3).button!));
        // With no city selected this must do nothing; the active scene is checked after three
        // seconds, to give a wrong load time to show.
        PlanetUIController.LoadCityScene();
        fx.Host.RunSeconds(3);

        Assert.False(fx.Map.IsDialogOpen);
        Assert.Null(fx.Map.selectedCity);
        Assert.False(fx.Camera.IsAtCity);
        Assert.False(fx.Session.Saves.GameSave!.cities[3].isEnabled);
        Assert.Equal(GameScenes.WorldMap, fx.Host.Scenes.ActiveScene.name);

        // The info mark answers a tap even though the plate's own button is off, so the player can
        // still learn why the city is shut.
        fx.Tap(MapFixture.Centre(fx.Plate(3).infoImage!));
        Assert.True(fx.Map.IsHintShown);
        Assert.Equal("Open 8 cars in the previous city to unlock this one", fx.Map.hintText!.text);
        fx.Map.GotItButton();
        fx.Host.RunSeconds(1);
        Assert.False(fx.Map.IsHintShown);
    }

    [Fact]
    public void A_catalogue_without_contests_shows_no_event_pins_or_plates()
    {
        using var fx = new MapFixture();
        Assert.All(PlanetUIController.EventCities, c => Assert.False(c.gameObject.activeSelf));
        Assert.DoesNotContain(fx.Map.citiesUI, p => p.IsEvent);
        Assert.Equal(fx.Map.citiesDatabase!.cities.Count, fx.Map.citiesUI.Count);
    }

    [Fact]
    public void A_running_contest_gets_an_event_plate_and_pin_and_choosing_it_enters_the_contest_once()
    {
        using var fx = new MapFixture();
        // Taken from the session's clock, which the map also compares with, not from the
        // machine's.
        var now = fx.Session.Records.Now;
        var contest = new Contest("spring-race");
        contest.SetData(new ContestData
        {
            name = "Spring Race",
            cityId = 1,
            appearTime = (now - TimeSpan.FromHours(2)).ToString("o"),
            startTime = (now - TimeSpan.FromHours(1)).ToString("o"),
            finishTime = (now + TimeSpan.FromHours(3)).ToString("o"),
            disappearTime = (now + TimeSpan.FromDays(1)).ToString("o"),
        });
        // The times were given as strings, so they're worked out after SetData and before the map
        // asks for the contest's phase.
        contest.CalculateTime();
        // Placed in memory only, with no load from the database, so InitUI is needed for the map
        // to show it.
        fx.Session.Saves.AvailableEvents = new List<Contest> { contest };
        // Money left over in the event city, to show that the first entry wipes it.
        fx.Session.Saves.GameSave!.eventCities[1].money = 900;
        fx.Map.InitUI();

        var plate = fx.Plate(1, isEvent: true);
        var monaco = PlanetUIController.EventCities[1];
        Assert.Equal("Spring Race", plate.cityNameText!.text);
        Assert.Equal("Event will end in", plate.eventText!.text);
        Assert.Equal("03:00:00", plate.eventDueTime!.text);
        Assert.True(plate.button!.interactable);
        Assert.True(monaco.gameObject.activeSelf);
        Assert.False(PlanetUIController.EventCities[0].gameObject.activeSelf);
        // The event city is offered in the same state as an ordinary city that is ready to be
        // unlocked.
        Assert.True(monaco.isLocked && monaco.canBeUnlocked);

        fx.Tap(MapFixture.Centre(plate.button));
        Assert.True(contest.userEntered);
        // Entering for the first time starts the event city from zero, so the 900 is gone.
        Assert.Equal(0, fx.Session.Saves.GameSave.eventCities[1].money);
        Assert.True(fx.Map.IsDialogOpen);
        Assert.Equal("Spring Race", EventDialogBehavior.instance!.cityName!.text);

        // A second visit plays on with what the contest city earned.
        fx.Session.Saves.GameSave.eventCities[1].money = 40;
        fx.Map.HideEventDialog();
        fx.Host.RunSeconds(1.5);
        // The contest is already marked as entered, so this visit must keep the 40. The plate is
        // fetched again because the list may have been rebuilt.
        fx.Tap(MapFixture.Centre(fx.Plate(1, isEvent: true).button!));
        Assert.Equal(40, fx.Session.Saves.GameSave.eventCities[1].money);
    }

    [Fact]
    public void Closing_the_dialog_brings_back_only_the_plates_that_may_be_pressed()
    {
        // With 3 pedestals the next city stays shut, so city 0 is the only plate that may come
        // back on.
        using var fx = new MapFixture(prepare: FirstCityWith(3));
        fx.Tap(MapFixture.Centre(fx.Plate(0).button!));
        Assert.True(fx.Map.IsDialogOpen);
        fx.Host.RunSeconds(2.5);

        fx.Map.ReturnToMap();
        fx.Host.RunSeconds(1.5);

        Assert.False(fx.Map.IsDialogOpen);
        Assert.True(fx.Plate(0).button!.interactable);
        // Opening the dialog switched the plates off; closing it must restore each by its own lock
        // and not simply switch them all on.
        Assert.All(fx.Map.citiesUI.Where(p => p.CityData!.id > 0), p => Assert.False(p.button!.interactable));
        // Pins are given back along with the plates.
        Assert.True(PlanetUIController.Cities[0].trigger!.enabled);
    }

    /// <summary>The map's back key closes what is open first, then asks to quit; the button asks too; STAY stays and QUIT ends the run.</summary>
    [Fact]
    public void Escape_on_the_map_closes_the_city_card_then_asks_to_quit_and_quit_ends_the_run()
    {
        using var fx = new MapFixture(prepare: FirstCityWith(3));
        var exit = GameObject.FindObjectOfType<Glintwhistle.Game.Ui.ExitGameUIController>()!;
        fx.Tap(MapFixture.Centre(fx.Plate(0).button!));
        fx.Host.RunSeconds(2.5);
        Assert.True(fx.Map.IsDialogOpen);

        // The dialog takes this press, so the quit panel must not open from the same key.
        fx.Host.PressKey(KeyCode.Escape);
        fx.Host.RunSeconds(1.5);
        Assert.False(fx.Map.IsDialogOpen, "the back key closes the city's card first");
        Assert.False(exit.IsOpen);

        fx.Host.PressKey(KeyCode.Escape);
        fx.Host.RunSeconds(0.5);
        Assert.True(exit.IsOpen, "with nothing open the back key asks to quit");
        // Escape on the open question means stay, so the run goes on.
        fx.Host.PressKey(KeyCode.Escape);
        fx.Host.RunSeconds(0.5);
        Assert.False(exit.IsOpen, "and again it stays");
        Assert.False(GameSession.Current.Exit.QuitRequested);

        fx.Tap(MapFixture.Centre(exit.QuitButton!));
        fx.Host.RunSeconds(0.5);
        Assert.True(exit.IsOpen, "the map's quit button asks too");
        // Searched inside the panel only, so the map's own quit button can't be picked by mistake.
        var quit = exit.mainPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "Quit");
        fx.Tap(MapFixture.Centre(quit));
        Assert.True(GameSession.Current.Exit.QuitRequested);
    }

    /// <summary>A pin round the back of the globe is not drawn sticking out beside it; turned to the front it is drawn again.</summary>
    [Fact]
    public void Pins_round_the_back_of_the_globe_are_hidden_and_come_back_in_front()
    {
        using var fx = new MapFixture(prepare: FirstCityWith(3));
        var cities = PlanetUIController.Cities;
        var front = cities[0];
        fx.Face(front);
        // One more frame after the turn, so that the pins have been shown or hidden for the new
        // position before they're read.
        fx.Host.RunFrames(1);
        var camera = Engine.Camera.main!.transform.position;
        // The pin facing most away from the camera when the first city faces it.
        var back = cities.OrderBy(c => System.Numerics.Vector3.Dot(c.transform.up, System.Numerics.Vector3.Normalize(camera - c.transform.position))).First();
        // Guards the test itself: if no city were behind the globe, the checks below would prove
        // nothing.
        Assert.True(System.Numerics.Vector3.Dot(back.transform.up, System.Numerics.Vector3.Normalize(camera - back.transform.position)) < 0, "some pin is round the back");
        Assert.True(front.PinShown);
        Assert.False(back.PinShown);
        // Hiding works through the renderers, so each must be off, those on inactive children
        // included.
        Assert.All(back.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.enabled));

        // Turning the same pin to the front shows that hiding is undone and not final.
        fx.Face(back);
        fx.Host.RunFrames(1);
        Assert.True(back.PinShown);
        Assert.Contains(back.GetComponentsInChildren<MeshRenderer>(true), r => r.enabled);
    }
}
