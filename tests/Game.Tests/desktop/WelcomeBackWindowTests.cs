using Glintwhistle.Game.City;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// The desktop program in a real window on a virtual screen of its own: a player leaves the first
/// city, comes back two hours later, and doubles the welcome-back payment with a sponsor break,
/// pressing the button with the pointer.
/// </summary>
public sealed class WelcomeBackWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    // The "x2" button of the welcome-back card at this window size (card centred, canvas matched to the width).
    const int DoubleX = 640, DoubleY = 500;

    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-e2e-" + Guid.NewGuid().ToString("N"));
    Process? screen;
    string display = "";

    public WelcomeBackWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        if (screen is { HasExited: false }) { screen.Kill(); screen.WaitForExit(5000); }
        screen?.Dispose();
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    // Xvfb chooses a free display itself and tells its number: a killed screen leaves its lock
    // and socket behind, and a machine that has run many window tests has few numbers left that
    // look free from outside.
    void StartScreen()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        screen = Process.Start(start)!;
        _ = screen.StandardError.ReadToEndAsync();
        var number = screen.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(10_000) && number.Result != null, "no virtual screen could be started within 10 s");
        display = ":" + number.Result!.Trim();
    }

    ProcessStartInfo App(string data, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopAppTests.AppDll, "--size", $"{Width}x{Height}", "--data-dir", data }.Concat(args)) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    void XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {err}");
    }


    [Fact]
    public async Task Back_after_two_hours_the_dialog_offers_two_hours_of_income_and_a_sponsor_break_doubles_it()
    {
        DesktopAppTests.RequireCommands(("Xvfb", "xvfb"), ("xdotool", "xdotool"));
        StartScreen();
        var data = Path.Combine(scratch, "data");
        var database = Path.Combine(data, "cloud_database.json");

        // The first visit: the start-up signs in, makes the save and enters the first city by name; then the player quits.
        using (var first = Process.Start(App(data, "--scene", "NewYork", "--frames", "300"))!)
        {
            var output = first.StandardOutput.ReadToEndAsync();
            var errors = first.StandardError.ReadToEndAsync();
            Assert.True(first.WaitForExit(120_000), "the first visit did not end");
            Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{await output}\n{await errors}");
        }

        // Two hours pass: the stored exit moves two hours back. The player has seen the tutorial.
        var root = JsonNode.Parse(File.ReadAllText(database))!;
        var save = root["saves"]!.AsObject().Single().Value!;
        var city = save["cities"]![0]!;
        Assert.True(city["shouldShowWelcomeBack"]!.GetValue<bool>());
        double leftAt = city["lastExitedTime"]!.GetValue<double>();
        city["lastExitedTime"] = leftAt - 7200;
        var seen = save["tutorialStepsSeen"]!.AsArray();
        for (int i = 0; i < seen.Count; i++) seen[i] = true;
        File.WriteAllText(database, root.ToJsonString());

        var status = Path.Combine(scratch, "status.json");
        using var back = Process.Start(App(data, "--scene", "NewYork", "--frames", "1000000", "--status-file", status))!;
        back.OutputDataReceived += (_, _) => { }; // drained, so the program never blocks on a full pipe
        back.BeginOutputReadLine();
        var backErrors = back.StandardError.ReadToEndAsync();
        try
        {
            JsonNode? offer = null;
            Assert.True(VirtualScreen.WaitFor(() => (offer = VirtualScreen.Status(status)?["welcomeBack"]) != null || back.HasExited, 60) && offer != null,
                "the welcome-back dialog offered nothing" + (back.HasExited ? "; the program ended: " + await backErrors : ""));
            double away = offer!["away"]!.GetValue<double>(), income = offer["income"]!.GetValue<double>(), amount = offer["offer"]!.GetValue<double>();

            // One pedestal at level 1 without a manager sells at a fifth of its pace.
            var pedestal = EconomyCatalogue.LoadDefault().ForCity(0, false).Pedestals[0];
            Assert.Equal(pedestal.GetIncome(1) / pedestal.saleDuration / 5, income, 9);
            // Away since the first run stamped its exit (the stamp is to the second), two hours earlier.
            Assert.InRange(away, 7200, 7200 + (DateTime.UtcNow - DateTime.UnixEpoch.AddSeconds(leftAt)).TotalSeconds + 1);
            Assert.Equal(Math.Round(income * away, MidpointRounding.ToEven), amount);
            Assert.True(amount > 0);

            // The dialog slides up a few seconds in, and its x2 works once a sponsor break is ready: the game says when.
            Assert.True(VirtualScreen.StatusShows(status, s => s["welcomeBack"]?["canWatch"]?.GetValue<bool>() == true && s["dialogInPlace"]!.GetValue<bool>(), 30),
                "the welcome-back dialog never stood in place with its x2 ready");
            var c = CultureInfo.InvariantCulture;
            bool BreakStarted() => VirtualScreen.Status(status)?["sponsorBreak"]?.GetValue<bool>() == true;
            for (int press = 0; press < 5 && !BreakStarted(); press++)
            {
                XDoTool("search", "--sync", "--name", "Glintwhistle Motors", "mousemove", "--window", "%1", DoubleX.ToString(c), DoubleY.ToString(c),
                    "mousedown", "1", "sleep", "0.2", "mouseup", "1");
                VirtualScreen.WaitFor(BreakStarted, 3);
            }
            Assert.True(BreakStarted(), "pressing x2 did not start a sponsor break");

            // The break runs 15 s, then the doubled amount flies to the money and the autosave writes it.
            double money = 0;
            int tokens = 0;
            VirtualScreen.WaitFor(() =>
            {
                var stored = VirtualScreen.StoredSave(database);
                money = stored["cities"]![0]!["money"]!.GetValue<double>();
                tokens = stored["adTokens"]!.GetValue<int>();
                return money >= 2 * amount;
            }, 60);
            Assert.Equal(2 * amount, money);
            Assert.Equal(1, tokens);
        }
        finally
        {
            if (!back.HasExited) back.Kill(entireProcessTree: true);
            back.WaitForExit(10_000);
        }
    }
}
