using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>
/// A virtual X display of its own for one window test, the desktop program started on it with
/// everything it prints collected, and the pointer and keys sent to it through xdotool. Ends
/// every process it started when disposed.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    readonly List<Process> started = new();

    /// <summary>The one save in the embedded database file the program wrote, read again while the file is still being replaced.</summary>
    public static JsonNode StoredSave(string database)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return JsonNode.Parse(File.ReadAllText(database))!["saves"]!.AsObject().Single().Value!; }
            catch (Exception e) when (attempt < 20 && e is IOException or System.Text.Json.JsonException) { Thread.Sleep(100); }
        }
    }

    /// <summary>The status the game last wrote to <paramref name="statusFile"/> (<c>--status-file</c>), or null before its first.</summary>
    public static JsonNode? Status(string statusFile)
    {
        try { return File.Exists(statusFile) ? JsonNode.Parse(File.ReadAllText(statusFile)) : null; }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return null; }
    }

    /// <summary>True once the status in <paramref name="statusFile"/> satisfies <paramref name="condition"/>.</summary>
    public static bool StatusShows(string statusFile, Func<JsonNode, bool> condition, double seconds)
        => WaitFor(() => Status(statusFile) is { } status && condition(status), seconds);

    public string Display { get; }
    /// <summary>Every line the programs started here printed, in order.</summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public VirtualScreen(int width, int height)
    {
        DesktopAppTests.RequireCommands(("Xvfb", "xvfb"), ("xdotool", "xdotool"));
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        started.Add(xvfb);
        _ = xvfb.StandardError.ReadToEndAsync();
        var number = xvfb.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(10_000) && number.Result != null, "Xvfb did not start");
        Display = ":" + number.Result!.Trim();
    }

    /// <summary>The desktop program with <paramref name="args"/> on this display.</summary>
    public Process StartGame(params string[] args) => Start("dotnet", [AppDll, .. args]);

    public Process Start(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
        p.Start();
        started.Add(p);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The window reads the button once a frame: a release and the next press in one frame would read
    // as one press dragged across, so the pointer settles first and the next press waits a little.
    public void Press(Vector2 at) => XDoTool("mousemove", P(at), "sleep", "0.05", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.2");

    public void Key(string key) => XDoTool("keydown", key, "sleep", "0.1", "keyup", key);

    public static string[] P(Vector2 v) => [((int)v.X).ToString(CultureInfo.InvariantCulture), ((int)v.Y).ToString(CultureInfo.InvariantCulture)];

    /// <summary>One xdotool command line; an argument may be a string or a string array (a point from <see cref="P"/>).</summary>
    public void XDoTool(params object[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            if (a is string[] many) foreach (var s in many) start.ArgumentList.Add(s);
            else start.ArgumentList.Add((string)a);
        }
        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool: " + p.StandardError.ReadToEnd());
    }

    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The last lines printed, for a failure message.</summary>
    public string Dump() => string.Join("\n", Lines.TakeLast(80));

    static string AppDll => DesktopAppTests.AppDll;

    public void Dispose()
    {
        foreach (var p in Enumerable.Reverse(started))
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
