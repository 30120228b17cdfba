using System.Text;

namespace Glintwhistle.Engine;

/// <summary>
/// A program's command line as one table: every option once, with its group and its help line,
/// read in one pass. "--name value" and "--name=value" both work. An option marked as a
/// development aid is refused unless the table's development flag is on the line too (anywhere on
/// it). --help and --version belong to the table: either one anywhere wins over everything else,
/// so a player who asks for help gets it even from a line that has a mistake in it.
/// </summary>
public sealed class OptionTable
{
    public const string HelpOption = "--help";
    public const string VersionOption = "--version";

    public enum Outcome { Run, Help, Version }

    public sealed record Option(string Group, string Name, string? ValueName, string Help, bool IsDevelopmentAid, Action<string> Apply);

    readonly List<Option> options = [];
    readonly List<string> groups = [];

    /// <summary>The flag that turns the development aids on ("--dev"); without one, nothing is held back.</summary>
    public string? DevelopmentFlag { get; init; }

    /// <summary>The heading the development aids are listed under.</summary>
    public string DevelopmentGroup => $"Development aids (need {DevelopmentFlag})";

    public IReadOnlyList<Option> Options => options;

    /// <summary>An option with a value; <paramref name="apply"/> throws <see cref="ArgumentException"/> naming a bad one.</summary>
    public void Add(string group, string name, string valueName, string help, Action<string> apply, bool developmentAid = false)
        => Register(new Option(developmentAid ? DevelopmentGroup : group, name, valueName, help, developmentAid, apply));

    /// <summary>An option without a value.</summary>
    public void AddFlag(string group, string name, string help, Action apply, bool developmentAid = false)
        => Register(new Option(developmentAid ? DevelopmentGroup : group, name, null, help, developmentAid, _ => apply()));

    void Register(Option option)
    {
        if (options.Any(o => o.Name == option.Name) || option.Name is HelpOption or VersionOption)
            throw new InvalidOperationException($"{option.Name} is in the option table twice");
        if (option.IsDevelopmentAid && DevelopmentFlag == null)
            throw new InvalidOperationException($"{option.Name} is a development aid, but the table has no development flag");
        options.Add(option);
        if (!groups.Contains(option.Group)) groups.Add(option.Group);
    }

    /// <summary>Reads the whole line; throws <see cref="ArgumentException"/> naming the first bad argument.</summary>
    public Outcome Parse(IReadOnlyList<string> args) => Parse(args, rest: null);

    /// <summary>
    /// Reads the options this table knows. With <paramref name="rest"/>, the arguments it does not
    /// know are put there in order (for a program that reads its line in several tables); without,
    /// they are refused.
    /// </summary>
    public Outcome Parse(IReadOnlyList<string> args, List<string>? rest)
    {
        if (args.Contains(HelpOption)) return Outcome.Help;
        if (args.Contains(VersionOption)) return Outcome.Version;
        bool development = DevelopmentFlag != null && args.Contains(DevelopmentFlag);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { name = arg[..eq]; inlineValue = arg[(eq + 1)..]; }

            var option = options.FirstOrDefault(o => o.Name == name);
            if (option == null)
            {
                if (rest == null) throw new ArgumentException($"unknown argument '{arg}' (--help lists the options)");
                rest.Add(arg);
                continue;
            }
            if (option.IsDevelopmentAid && !development)
                throw new ArgumentException($"{name} is a development aid: add {DevelopmentFlag} to use it");
            if (option.ValueName == null)
            {
                if (inlineValue != null) throw new ArgumentException($"{name} takes no value, not '{inlineValue}'");
                option.Apply("");
                continue;
            }
            string value;
            if (inlineValue != null) value = inlineValue;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new ArgumentException($"{name} needs a value");
            option.Apply(value);
        }
        return Outcome.Run;
    }

    /// <summary>The help text: the usage line, then every option under its group, the development aids last.</summary>
    public string Help(string usage)
    {
        const int column = 28, width = 100;
        var text = new StringBuilder(usage).Append('\n');
        var ordered = groups.Where(g => g != DevelopmentGroup).Append(DevelopmentGroup).Where(groups.Contains);
        foreach (var group in ordered)
        {
            text.Append('\n').Append(group).Append(":\n");
            foreach (var o in options.Where(o => o.Group == group))
            {
                string left = "  " + o.Name + (o.ValueName == null ? "" : " " + o.ValueName);
                var lines = Wrap(o.Help, width - column);
                text.Append(left.Length < column ? left.PadRight(column) : left + "\n" + new string(' ', column));
                text.Append(lines[0]).Append('\n');
                foreach (var line in lines.Skip(1)) text.Append(' ', column).Append(line).Append('\n');
            }
        }
        text.Append('\n').Append($"  {HelpOption,-26}print this and exit\n  {VersionOption,-26}print the version and the commit it was built from, and exit\n");
        return text.ToString();
    }

    static List<string> Wrap(string words, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line.ToString()); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        lines.Add(line.ToString());
        return lines;
    }
}
