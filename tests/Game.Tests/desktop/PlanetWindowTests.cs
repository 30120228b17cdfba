using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Tests.Planet;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// The real program in a real window on a virtual display, played through pointer and key
/// events sent to the X server: start on the globe, spin it, choose the first city, play, quit
/// to the map and enter again. Where to press is worked out from the same scenes run headless
/// at the window's size.
/// </summary>
public sealed class PlanetWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-window-" + Guid.NewGuid().ToString("N"));

    public PlanetWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    sealed record Spots(Vector2 Globe, Vector2 Plate, Vector2 Play, Vector2 Carpet, Vector2 Leave);

    /// <summary>The screen points of what the player presses, from the headless map and city at the window's size.</summary>
    static Spots FindSpots()
    {
        Vector2 globe, plate, play;
        using (var map = new MapFixture(prepare: save => save.cities[0].isEnabled = true))
        {
            var screen = Engine.Camera.main!.WorldToScreenPoint(map.Planet.position + new Vector3(0, -2.5f, 0));
            globe = new Vector2(screen.X, screen.Y);
            plate = MapFixture.Centre(map.Plate(0).button!);
            map.Tap(plate);
            map.Host.RunSeconds(2.5);
            play = MapFixture.Centre(GameObject.Find("Play")!.transform);
        }
        using var city = new CityFixture(tutorialsSeen: false);
        city.Run(1);
        var level = city.Level;
        var at = CameraController.MainCamera!.WorldToScreenPoint(level.entranceCarpet!.position + new Vector3(LevelController.EntranceLength / 2f, 0.1f, 0f));
        var quit = GameObject.FindObjectOfType<Glintwhistle.Game.Ui.QuitUIController>()!;
        quit.Show();
        city.Run(1);
        var leave = MapFixture.Centre(GameObject.Find("Leave")!.transform);
        return new Spots(globe, plate, play, new Vector2(at.X, at.Y), leave);
    }

    [Fact]
    public void The_globe_is_spun_a_city_entered_played_and_left_for_the_map_in_the_window()
    {
        var spots = FindSpots();
        using var screen = new VirtualScreen(Width, Height);
        var lines = screen.Lines;
        var status = Path.Combine(scratch, "status.json");
        var app = screen.StartGame("--size", $"{Width}x{Height}", "--data-dir", Path.Combine(scratch, "data"), "--status-file", status);

        Assert.True(VirtualScreen.StatusShows(status, s => s["mapReady"]!.GetValue<bool>(), 30), "the map never became ready\n" + screen.Dump());
        screen.XDoTool("mousemove", VirtualScreen.P(spots.Globe), "mousedown", "1", "sleep", "0.1",
            "mousemove", VirtualScreen.P(spots.Globe + new Vector2(-60, -20)), "sleep", "0.05",
            "mousemove", VirtualScreen.P(spots.Globe + new Vector2(-120, -40)), "sleep", "0.05",
            "mousemove", VirtualScreen.P(spots.Globe + new Vector2(-180, -60)), "sleep", "0.1", "mouseup", "1");
        Enter(screen, spots, status);

        // Invite a few customers from the carpet, then leave through the quit dialog.
        for (int i = 0; i < 3; i++) screen.Press(spots.Carpet);
        screen.Key("Escape");
        Assert.True(VirtualScreen.StatusShows(status, s => (string?)s["dialog"] == "QuitUIController" && s["dialogInPlace"]!.GetValue<bool>(), 10), "Escape did not bring up the quit dialog\n" + screen.Dump());
        screen.Press(spots.Leave);
        Assert.True(VirtualScreen.StatusShows(status, s => (string?)s["scene"] == "WorldMap" && s["mapReady"]!.GetValue<bool>(), 30), "the map did not come back\n" + screen.Dump());

        // Back on the map, which lets the player in again.
        Enter(screen, spots, status);
        Assert.False(app.HasExited, "the game is still running\n" + screen.Dump());
        Assert.DoesNotContain(lines, l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>Chooses the first city from its plate and presses PLAY; the city's interface comes up.</summary>
    static void Enter(VirtualScreen screen, Spots spots, string status)
    {
        screen.Press(spots.Plate);
        Assert.True(VirtualScreen.StatusShows(status, s => s["cityDialogInPlace"]?.GetValue<bool>() == true, 10), "the city's dialog did not slide in\n" + screen.Dump());
        screen.Press(spots.Play);
        Assert.True(VirtualScreen.StatusShows(status, s => s["city"] != null && s["hud"]!.GetValue<bool>(), 30), "the city did not open\n" + screen.Dump());
    }
}
