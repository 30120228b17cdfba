namespace Glintwhistle.Engine;

/// <summary>The desktop program's command line.</summary>
public sealed record LaunchOptions
{
    public const string Usage =
        "usage: Glintwhistle [--scene NAME] [--size WxH] [--data-dir DIR] [--service-dir DIR] [--frames N] [--screenshot FILE.png] [--bench-frames N]";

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
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = "";
            int eq = arg.IndexOf('=');
            bool inline = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0;
            if (inline) { name = arg[..eq]; value = arg[(eq + 1)..]; }

            string Next()
            {
                if (inline) return value;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }

            o = name switch
            {
                "--screenshot" => o with { Screenshot = NotBlank(name, Next()) },
                "--frames" => o with { Frames = Count(name, Next()) },
                "--data-dir" => o with { DataDir = NotBlank(name, Next()) },
                "--service-dir" => o with { ServiceDir = NotBlank(name, Next()) },
                "--bench-frames" => o with { BenchFrames = Count(name, Next()) },
                "--scene" => o with { Scene = NotBlank(name, Next()) },
                "--size" => WithSize(o, Next()),
                _ => throw new ArgumentException($"unknown argument '{arg}'"),
            };
        }
        if (o.Screenshot != null && o.IsBenchmark) throw new ArgumentException("--screenshot and --bench-frames cannot be used together");
        return o;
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
