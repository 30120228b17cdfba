using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Tests.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;
using Glintwhistle.TestSupport;
using Glintwhistle.Tools;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// A contest run for real: the operator's command adds one running now, the program shows its
/// plate, the player enters the event city, earns (through the development aids' money, which
/// counts as earned like any sale) and opens the leaderboard; the command ends the contest; in the next run the player
/// collects the reward on the globe, and gold and ad tokens change once.
/// </summary>
public sealed class ContestWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-contest-window-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> started = new();
    string DataDir => Path.Combine(scratch, "data");
    string StatusPath => Path.Combine(scratch, "status.json");

    bool Shows(Func<JsonNode, bool> condition, double seconds) => VirtualScreen.StatusShows(StatusPath, condition, seconds);
    string Now(ConcurrentQueue<string> lines) => "status: " + (VirtualScreen.Status(StatusPath)?.ToJsonString() ?? "none") + "\n" + Dump(lines);

    public ContestWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        foreach (var p in started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    sealed record Spots(Vector2 EventPlate, Vector2 Action, Vector2 Awards, Vector2 Settings, Vector2 LotsOfMoney, Vector2 CloseSettings);

    /// <summary>Where the plate, the dialog's button and the HUD's awards button are at the window's size, from the same scenes run headless.</summary>
    static Spots FindSpots()
    {
        Vector2 plate, action, awards, settings, money, close;
        using (var map = new MapFixture())
        {
            ContestSetup.Define(map.Online, "spots", 1, TimeSpan.FromHours(-1), TimeSpan.FromHours(-1), TimeSpan.FromHours(3), TimeSpan.FromDays(1));
            Assert.True(map.Online.Load());
            map.Map.InitUI();
            plate = MapFixture.Centre(map.Plate(1, isEvent: true).button!);
            map.Tap(plate);
            map.Host.RunSeconds(2.5);
            action = MapFixture.Centre(EventDialogBehavior.instance!.enterButton!);
        }
        using (var city = new CityFixture(scene: "EventMonaco"))
        {
            city.Run(2);
            awards = MapFixture.Centre(GameUIController.instance!.achievementButton!);
            settings = MapFixture.Centre(GameUIController.instance.settingsButton!);
            GameSession.Current.Launch.DevelopmentAids = true;
            try
            {
                SettingsUIController.ShowPanel();
                city.Run(1);
                money = MapFixture.Centre(GameObject.Find("Lots Of Money")!.transform);
                close = MapFixture.Centre(SettingsUIController.instance!.CloseButton!);
            }
            finally { GameSession.Current.Launch.DevelopmentAids = false; }
        }
        return new Spots(plate, action, awards, settings, money, close);
    }

    void Operator(params string[] args)
    {
        var error = new StringWriter();
        Assert.True(ContestCommand.Run([.. args, "--data-dir", DataDir], TextWriter.Null, error) == 0, error.ToString());
    }

    [Fact]
    public void A_contest_added_by_the_operator_is_played_ended_and_collected_once_in_the_window()
    {
        var spots = FindSpots();
        Directory.CreateDirectory(DataDir);
        var rivals = Path.Combine(scratch, "rivals.csv");
        File.WriteAllLines(rivals, ["uid,score,name", "rival1,2,Rival One", "rival2,1,Rival Two"]);
        Operator("add", "window-cup", "--name", "Window Cup", "--city", "Monaco", "--appear", "now-1h", "--start", "now-1m", "--finish", "+2h", "--disappear", "+1d", "--tier", "10:500:5", "--tier", "100:50:1");
        Operator("import-scores", "window-cup", rivals);
        string display = StartDisplay();

        var lines = new ConcurrentQueue<string>();
        File.Delete(StatusPath);
        var app = StartApp(display, lines);
        Assert.True(Shows(s => s["mapReady"]!.GetValue<bool>(), 30), "the map never became ready\n" + Now(lines));
        Press(display, spots.EventPlate);
        Assert.True(Shows(s => s["eventDialogInPlace"]!.GetValue<bool>(), 10), "the event's dialog did not open and slide in\n" + Now(lines));
        Press(display, spots.Action);
        // Money from the development aids counts as earned, as every sale does, and is posted as the score.
        Assert.True(Shows(s => s["city"] != null && s["hud"]!.GetValue<bool>(), 30), "the event city's interface did not come up\n" + Now(lines));
        Press(display, spots.Settings);
        Assert.True(Shows(s => (string?)s["dialog"] == "SettingsUIController" && s["dialogInPlace"]!.GetValue<bool>(), 10), "the settings did not open\n" + Now(lines));
        Press(display, spots.LotsOfMoney);
        Assert.True(Shows(s => s["money"]!.GetValue<double>() > 1e30, 10), "the development aid gave no money\n" + Now(lines));
        Press(display, spots.CloseSettings);
        Assert.True(Shows(s => s["dialog"] == null, 10), "the settings did not close\n" + Now(lines));
        // The HUD slides back in after the settings close; a press before its buttons are in place is tried again.
        for (int press = 0; press < 5 && !Shows(s => s["dialog"] != null, press == 0 ? 0 : 2); press++) Press(display, spots.Awards);
        Assert.True(Shows(s => s["leaderboardRows"]?.GetValue<int>() >= 3, 15), "the leaderboard did not show the player and both rivals\n" + Now(lines));
        Stop(app);

        var (_, score, goldBefore, tokensBefore) = Stored("window-cup");
        Assert.True(score > 1e30, $"the player's score is {score}\n" + Dump(lines));
        Operator("end", "window-cup");

        lines = new ConcurrentQueue<string>();
        File.Delete(StatusPath);
        app = StartApp(display, lines);
        Assert.True(Shows(s => s["mapReady"]!.GetValue<bool>(), 30), "the map never became ready\n" + Now(lines));
        Press(display, spots.EventPlate);
        Assert.True(Shows(s => s["eventDialog"]!.GetValue<bool>(), 10), "the event's dialog did not open\n" + Now(lines));
        Assert.True(Shows(s => s["eventDialogInPlace"]!.GetValue<bool>(), 10), "the event's dialog did not slide in\n" + Now(lines));
        // The dialog asks for the player's standing first; the press collects once that has come.
        bool Collected() => VirtualScreen.StoredSave(Path.Combine(DataDir, "cloud_database.json"))["gold"]!.GetValue<int>() > goldBefore;
        for (int press = 0; press < 5 && !Collected(); press++)
        {
            Press(display, spots.Action);
            WaitFor(Collected, 3);
        }
        Assert.True(Collected(), "the leader's reward did not reach the save\n" + Now(lines));
        Assert.False(app.HasExited, "the game is still running\n" + Dump(lines));
        Assert.DoesNotContain(lines, l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        Stop(app);

        // The leader's tier, once, on top of the development aids' gold.
        var (_, _, gold, tokens) = Stored("window-cup");
        Assert.Equal((goldBefore + 500, tokensBefore + 5), (gold, tokens));
    }

    /// <summary>The player's score in the contest and the save's gold and ad tokens, as the database file holds them.</summary>
    (string uid, double score, int gold, int tokens) Stored(string contest)
    {
        using var store = new EmbeddedRealtimeDatabase(Path.Combine(DataDir, "cloud_database.json"), SystemClock.Instance);
        var saves = store.GetValueAsync("saves").GetAwaiter().GetResult();
        var save = saves.Children.Single();
        var uid = save.Key!;
        var entry = store.GetValueAsync($"events_data/{contest}/{uid}/score").GetAwaiter().GetResult();
        return (uid, Convert.ToDouble(entry.Value ?? 0d), Convert.ToInt32(save.Child("gold").Value), Convert.ToInt32(save.Child("adTokens").Value));
    }

    Process StartApp(string display, ConcurrentQueue<string> lines)
        => Start("dotnet", display, lines, AppDll, "--size", $"{Width}x{Height}", "--data-dir", DataDir, "--dev", "--status-file", StatusPath);

    /// <summary>Ends the program the way a closed window does and waits for it to let go of its files.</summary>
    static void Stop(Process app)
    {
        if (app.HasExited) return;
        using (var term = Process.Start("kill", ["-TERM", app.Id.ToString()])) term.WaitForExit(5000);
        if (!app.WaitForExit(10_000)) app.Kill(entireProcessTree: true);
        app.WaitForExit(5000);
    }

    /// <summary>
    /// A player's click: the pointer arrives, goes down, comes up, and rests a few frames before the next click.
    /// The window reads the button once a frame, so a release and the next press that fall into the same
    /// frame are seen as one press dragged across the screen, which clicks neither button.
    /// </summary>
    static void Press(string display, Vector2 at) => X(display, "mousemove", ((int)at.X).ToString(), ((int)at.Y).ToString(), "sleep", "0.05", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.2");

    static void X(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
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
