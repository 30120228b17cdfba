/*
 * Button presses alone drive the map here: focus is steered to a control, A presses it and B goes
 * back. After each press the host runs long enough for the camera and panels to finish moving
 * before the state is read. The quit panel must open only when no card is open, so the order of
 * the B presses is part of what is tested.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using static Glintwhistle.Game.Tests.Ui.PadSteering;

namespace Glintwhistle.Game.Tests.Planet;

/// <summary>The map with a game controller alone: the city list, the city's card, quitting and entering a city.</summary>
public class MapPlayedByPadTests
{
    [Fact]
    public void The_pad_opens_a_city_card_B_closes_it_then_asks_to_quit_and_A_on_play_enters_the_city()
    {
        using var fx = new MapFixture(prepare: save => save.cities[0].isEnabled = true);
        var host = fx.Host;
        // Connected before any steering, with a second for the map to take up the pad.
        host.Platform.PadConnected = true;
        host.RunSeconds(1);
        var plate = fx.Plate(0).button!;
        FocusOnControl(host, plate.rectTransform);
        Press(host, PadButton.A);
        host.RunSeconds(2.5);
        Assert.True(fx.Map.IsDialogOpen, "A on the plate opens the city's card");

        Press(host, PadButton.B);
        host.RunSeconds(1.5);
        Assert.False(fx.Map.IsDialogOpen, "B closes the card");
        var exit = GameObject.FindObjectOfType<ExitGameUIController>()!;
        Press(host, PadButton.B);
        host.RunSeconds(0.5);
        Assert.True(exit.IsOpen, "with nothing open B asks to quit");
        // B on the quit question answers it with no: the panel closes and no quit is requested.
        Press(host, PadButton.B);
        host.RunSeconds(0.5);
        Assert.False(exit.IsOpen);
        Assert.False(GameSession.Current.Exit.QuitRequested);

        FocusOnControl(host, plate.rectTransform);
        Press(host, PadButton.A);
        host.RunSeconds(2.5);
        // Looked up only after the card has opened again. Single also fails if a second button
        // named Play is found.
        var play = GameObject.FindObjectsOfType<Button>().Single(b => b.name == "Play");
        FocusOnControl(host, play.rectTransform);
        Press(host, PadButton.A);
        Assert.True(fx.Online.WaitFor(() => GameController.instance != null), "A on play enters the city");
        Assert.NotNull(PadControls.instance);
    }

    [Fact]
    public void The_user_agreement_goes_back_to_the_map_with_A_on_its_one_button()
    {
        using var fx = new MapFixture(prepare: save => save.cities[0].isEnabled = true);
        var host = fx.Host;
        host.Platform.PadConnected = true;
        host.Scenes.LoadScene(GameScenes.Gdpr);
        host.RunSeconds(1);
        Assert.Equal(GameScenes.Gdpr, host.Scenes.ActiveScene.name);
        // The first press on the pad is enough to put the focus on the only button.
        Press(host, PadButton.DpadDown);
        Assert.Equal("Back", PadControls.instance!.Focus.Control?.name);
        Press(host, PadButton.A);
        // The active scene's name alone isn't enough; the map's controller must exist too before
        // the return counts.
        Assert.True(fx.Online.WaitFor(() => host.Scenes.ActiveScene.name == GameScenes.WorldMap && PlanetUiReady()), "A on BACK returns to the map");
    }

    static bool PlanetUiReady() => Glintwhistle.Game.Planet.PlanetUIController.instance != null;
}
