using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// The real program on a fresh save in a real window on a virtual display, played only by
/// pressing where the tutorial's spotlights are, through pointer events sent to the X server:
/// the sale on the carpet, the invitation at the entrance and the upgrade of the first pedestal.
/// The later steps wait on earnings a player makes by playing, and on the purchase dialog.
/// </summary>
public sealed partial class TutorialWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-tutorial-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> started = new();

    public TutorialWindowTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        foreach (var p in started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    [GeneratedRegex(@"\[Tutorial\] step (\d+) shows its spotlight at (\d+),(\d+)")]
    private static partial Regex Shown();

    [Fact]
    public void A_fresh_save_is_taught_to_sell_invite_and_upgrade_by_pressing_only_the_spotlights()
    {
        string display = StartDisplay();
        var lines = new ConcurrentQueue<string>();
        var app = Start("dotnet", display, lines, AppDll, "--scene", "NewYork", "--size", $"{Width}x{Height}", "--data-dir", Path.Combine(scratch, "data"));

        foreach (int step in new[] { 0, 1, 2 })
        {
            Match? shown = null;
            Assert.True(WaitFor(() => (shown = lines.Select(l => Shown().Match(l)).FirstOrDefault(m => m.Success && m.Groups[1].Value == step.ToString(CultureInfo.InvariantCulture))) != null, 90),
                $"step {step} never showed\n" + Dump(lines));
            // The spotlight takes its press once the darkness has faded in.
            Thread.Sleep(900);
            int x = int.Parse(shown!.Groups[2].Value, CultureInfo.InvariantCulture), y = int.Parse(shown.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.InRange(x, 0, Width);
            Assert.InRange(y, 0, Height);
            X(display, "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Assert.True(WaitFor(() => lines.Any(l => l.Contains($"[Tutorial] step {step} done", StringComparison.Ordinal)), 10), $"step {step} did not take its press\n" + Dump(lines));
        }
        Assert.False(app.HasExited, "the game is still running\n" + Dump(lines));
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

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

    static string Dump(IEnumerable<string> lines) => string.Join("\n", lines.TakeLast(60));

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
