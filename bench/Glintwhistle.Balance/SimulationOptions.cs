using Glintwhistle.TestSupport;
using System.Globalization;

namespace Glintwhistle.Balance;

/// <summary>One way of playing the city: a shopping strategy, with or without the promotion and breaks away.</summary>
public sealed record PlayStyle(ShopStrategy Strategy, bool Promotion, bool Breaks)
{
    /// <summary>A short name for file names and plot legends, e.g. "greedy+x2+breaks".</summary>
    public string Name => StrategyName(Strategy) + (Promotion ? "+x2" : "") + (Breaks ? "+breaks" : "");

    public static string StrategyName(ShopStrategy s) => s switch
    {
        ShopStrategy.Greedy => "greedy",
        ShopStrategy.CheapestFirst => "cheapest",
        ShopStrategy.BestReturn => "best-return",
        ShopStrategy.IdleManagers => "idle",
        _ => s.ToString(),
    };

    public static ShopStrategy ParseStrategy(string name)
        => Enum.GetValues<ShopStrategy>().FirstOrDefault(s => StrategyName(s) == name, (ShopStrategy)(-1)) is var s && (int)s >= 0
            ? s
            : throw new ArgumentException($"unknown strategy '{name}'; the strategies are {string.Join(", ", Enum.GetValues<ShopStrategy>().Select(StrategyName))}");
}

/// <summary>
/// What the simulator plays: the city, how long, the seed, the styles, how often the player
/// looks at the city for the CSV, and the pattern of breaks away.
/// </summary>
public sealed record SimulationOptions
{
    public string Scene { get; init; } = "NewYork";
    public double Hours { get; init; } = 10;
    public int Seed { get; init; } = 7;
    public IReadOnlyList<PlayStyle> Styles { get; init; } = DefaultStyles(promotion: true, breaks: true);
    /// <summary>Game seconds between two rows of the time series.</summary>
    public double SampleSeconds { get; init; } = 60;
    /// <summary>Game hours played between two breaks away.</summary>
    public double PlayHoursBetweenBreaks { get; init; } = 1;
    /// <summary>Game hours of each break away; the city earns its offline income meanwhile.</summary>
    public double BreakHours { get; init; } = 1;
    /// <summary>
    /// Simulated frames per game second. 60 is the game's own and what the pacing test plays; 20
    /// runs three times as fast, and its milestones stay within a few seconds of those at 60
    /// (the fixed steps still run every 0.02 s, so sales and repairs pay on time).
    /// </summary>
    public int FramesPerSecond { get; init; } = 20;
    /// <summary>How many styles play at once, each in a game of its own; by default one per core, at most one per style.</summary>
    public int Parallel { get; init; } = Environment.ProcessorCount;
    /// <summary>Where the CSV files, the plots and the pacing table go; null writes nothing.</summary>
    public string? OutputFolder { get; init; }
    /// <summary>Hears the player's save, as the game would send it, at every row of the time series (game seconds, JSON).</summary>
    public Action<double, string>? SaveTaken { get; init; }

    /// <summary>Every strategy plain, and the greedy one also with the promotion, with breaks, and with both.</summary>
    public static IReadOnlyList<PlayStyle> DefaultStyles(bool promotion, bool breaks)
    {
        var styles = Enum.GetValues<ShopStrategy>().Select(s => new PlayStyle(s, false, false)).ToList();
        if (promotion) styles.Add(new PlayStyle(ShopStrategy.Greedy, true, false));
        if (breaks) styles.Add(new PlayStyle(ShopStrategy.Greedy, false, true));
        if (promotion && breaks) styles.Add(new PlayStyle(ShopStrategy.Greedy, true, true));
        return styles;
    }

    public const string Usage = "simulate [--hours H] [--seed N] [--strategy greedy|cheapest|best-return|idle]... [--promotion] [--breaks] "
        + "[--play-hours H] [--break-hours H] [--sample-seconds S] [--fps N] [--parallel N] [--scene NAME] [--out FOLDER]";

    /// <summary>
    /// Reads the command line. Without --strategy every strategy runs plain and the greedy one
    /// also with the promotion and breaks; with --strategy each named one runs plain, and also
    /// with the promotion (--promotion), with breaks (--breaks) and with both.
    /// </summary>
    public static SimulationOptions Parse(IEnumerable<string> args)
    {
        var o = new SimulationOptions();
        var strategies = new List<ShopStrategy>();
        bool promotion = false, breaks = false;
        var queue = new Queue<string>(args);
        string Value(string flag) => queue.Count > 0 ? queue.Dequeue() : throw new ArgumentException($"{flag} needs a value");
        double Number(string flag, double min)
        {
            string v = Value(flag);
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d < min)
                throw new ArgumentException($"{flag} takes a number of at least {min}, not '{v}'");
            return d;
        }
        while (queue.Count > 0)
        {
            string a = queue.Dequeue();
            switch (a)
            {
                case "--hours": o = o with { Hours = Number(a, 0.001) }; break;
                case "--seed": o = o with { Seed = (int)Number(a, 0) }; break;
                case "--strategy": strategies.Add(PlayStyle.ParseStrategy(Value(a))); break;
                case "--promotion": promotion = true; break;
                case "--breaks": breaks = true; break;
                case "--play-hours": o = o with { PlayHoursBetweenBreaks = Number(a, 0.01) }; break;
                case "--break-hours": o = o with { BreakHours = Number(a, 0.001) }; break;
                case "--sample-seconds": o = o with { SampleSeconds = Number(a, 1) }; break;
                case "--fps": o = o with { FramesPerSecond = (int)Number(a, 10) }; break;
                case "--parallel": o = o with { Parallel = (int)Number(a, 1) }; break;
                case "--scene": o = o with { Scene = Value(a) }; break;
                case "--out": o = o with { OutputFolder = Value(a) }; break;
                default: throw new ArgumentException($"unknown argument '{a}'");
            }
        }
        if (strategies.Count == 0) return o with { Styles = DefaultStyles(true, true) };
        var styles = new List<PlayStyle>();
        foreach (var s in strategies.Distinct())
        {
            styles.Add(new PlayStyle(s, false, false));
            if (promotion) styles.Add(new PlayStyle(s, true, false));
            if (breaks) styles.Add(new PlayStyle(s, false, true));
            if (promotion && breaks) styles.Add(new PlayStyle(s, true, true));
        }
        return o with { Styles = styles };
    }
}
