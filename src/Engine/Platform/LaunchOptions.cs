namespace Glintwhistle.Engine;

/// <summary>The desktop program's command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>Write the last frame here and quit.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Frames to run before quitting (and before the screenshot); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Where the embedded services keep their data (database, accounts); the data folder when not given.</summary>
    public string? ServiceDir { get; init; }
    /// <summary>Frames to time for the frame-time report.</summary>
    public int? BenchFrames { get; init; }
    public string? Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>True when --size was given; otherwise the window may open as the player last left it.</summary>
    public bool SizeGiven { get; init; }

    public bool IsBenchmark => BenchFrames.HasValue;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var table = new OptionTable();
        var read = AddTo(table);
        table.Parse(args);
        return read();
    }

    /// <summary>
    /// Puts the engine's options in a program's table; the function returned gives what the line
    /// said once the table has read it (and throws when two options cannot go together).
    /// </summary>
    public static Func<LaunchOptions> AddTo(OptionTable table, string windowGroup = "Window", string folderGroup = "Folders", string runGroup = "Pictures and measurements")
    {
        var o = new LaunchOptions();
        table.Add(windowGroup, "--size", "WxH", "window size, e.g. 1920x1080 (otherwise the window opens as it was left)", v => o = WithSize(o, v));
        table.Add(windowGroup, "--scene", "NAME", "start in that scene (the cities by name, such as NewYork; WorldMap); the others are development scenes", v => o = o with { Scene = NotBlank("--scene", v) });
        table.Add(folderGroup, "--data-dir", "DIR", "keep the saves and the device's state in DIR instead of the user data folder", v => o = o with { DataDir = NotBlank("--data-dir", v) });
        table.Add(folderGroup, "--service-dir", "DIR", "keep the embedded services (database, accounts) in DIR instead of the data folder, so several data folders share one \"cloud\"", v => o = o with { ServiceDir = NotBlank("--service-dir", v) });
        table.Add(runGroup, "--frames", "N", "run N frames, then quit", v => o = o with { Frames = Count("--frames", v) });
        table.Add(runGroup, "--screenshot", "FILE", "run 30 frames (or --frames N), write the last one to FILE as PNG, quit", v => o = o with { Screenshot = NotBlank("--screenshot", v) });
        table.Add(runGroup, "--bench-frames", "N", "time N frames and print mean, p50 and p99 frame time, frames/s and draw calls per frame", v => o = o with { BenchFrames = Count("--bench-frames", v) });
        return () =>
        {
            if (o.Screenshot != null && o.IsBenchmark) throw new ArgumentException("--screenshot and --bench-frames cannot be used together");
            return o;
        };
    }

    static string NotBlank(string name, string v)
        => string.IsNullOrWhiteSpace(v) ? throw new ArgumentException($"{name} needs a value") : v;

    static int Count(string name, string v)
    {
        if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new ArgumentException($"{name} wants a whole number of at least 1, not '{v}'");
        return n;
    }

    static LaunchOptions WithSize(LaunchOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            && w >= 320 && h >= 240 && w <= 16384 && h <= 16384)
            return o with { Width = w, Height = h, SizeGiven = true };
        throw new ArgumentException($"--size wants WIDTHxHEIGHT of at least 320x240, such as 1920x1080, not '{v}'");
    }
}
