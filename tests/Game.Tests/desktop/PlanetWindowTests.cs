using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Tests.Planet;
using Glintwhistle.TestSupport;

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
    readonly List<Process> started = new();

    public PlanetWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        foreach (var p in started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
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
        string display = StartDisplay();
        var lines = new ConcurrentQueue<string>();
        var app = Start("dotnet", display, lines, AppDll, "--size", $"{Width}x{Height}", "--data-dir", Path.Combine(scratch, "data"));

        Assert.True(WaitFor(() => lines.Any(l => l.Contains("[WorldMap] ready")), 30), Dump(lines));
        X(display, "mousemove", P(spots.Globe), "mousedown", "1", "sleep", "0.1",
            "mousemove", P(spots.Globe + new Vector2(-60, -20)), "sleep", "0.05",
            "mousemove", P(spots.Globe + new Vector2(-120, -40)), "sleep", "0.05",
            "mousemove", P(spots.Globe + new Vector2(-180, -60)), "sleep", "0.1", "mouseup", "1");
        Thread.Sleep(1500);
        Enter(display, spots, lines, entries: 2);

        // Invite a few customers from the carpet, then leave through the quit dialog.
        Thread.Sleep(3000);
        for (int i = 0; i < 3; i++) Press(display, spots.Carpet);
        X(display, "keydown", "Escape", "sleep", "0.1", "keyup", "Escape");
        Thread.Sleep(1500);
        Press(display, spots.Leave);
        Thread.Sleep(4000);

        // Back on the map, which lets the player in again.
        Enter(display, spots, lines, entries: 3);
        Assert.False(app.HasExited, "the game is still running\n" + Dump(lines));
        Assert.DoesNotContain(lines, l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>Chooses the first city from its plate and presses PLAY; the entry's connection check shows in the log.</summary>
    static void Enter(string display, Spots spots, ConcurrentQueue<string> lines, int entries)
    {
        Press(display, spots.Plate);
        Thread.Sleep(2500);
        Press(display, spots.Play);
        Assert.True(WaitFor(() => lines.Count(l => l.StartsWith("Firebase Active User", StringComparison.Ordinal)) >= entries, 20), Dump(lines));
        Assert.True(WaitFor(() => lines.Count(l => l.Contains("Updating cached values at: city_street")) >= entries - 1, 20), Dump(lines));
    }

    // A press and release in the same instant fall into one frame and read as neither; hold it briefly.
    static void Press(string display, Vector2 at) => X(display, "mousemove", P(at), "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    static string[] P(Vector2 v) => new[] { ((int)v.X).ToString(), ((int)v.Y).ToString() };

    static void X(string display, params object[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            if (a is string[] many) foreach (var s in many) start.ArgumentList.Add(s);
            else start.ArgumentList.Add((string)a);
        }
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool: " + p.StandardError.ReadToEnd());
    }

    string StartDisplay()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        started.Add(xvfb);
        _ = xvfb.StandardError.ReadToEndAsync();
        var number = xvfb.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(10_000) && number.Result != null, "Xvfb did not start");
        return ":" + number.Result!.Trim();
    }

    Process Start(string file, string display, ConcurrentQueue<string> lines, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        p.Start();
        started.Add(p);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    static string Dump(IEnumerable<string> lines) => string.Join("\n", lines);

    static string AppDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Glintwhistle.dll");
            Assert.True(File.Exists(dll), $"the desktop program should be built next to the tests: {dll}");
            return dll;
        }
    }
}
