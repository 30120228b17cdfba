/*
 * Checks how an OptionTable reads a command line, refuses bad ones and prints its help. Each test
 * builds a fresh Line, whose table has four options with handlers that append to Said, so the list
 * shows which handlers ran, with what value and in what order. Parse reports through its outcome,
 * through an ArgumentException or through the optional list of arguments it did not know.
 */
using Glintwhistle.Engine;

namespace Glintwhistle.Engine.Tests;

public class OptionTableTests
{
    sealed class Line
    {
        public readonly OptionTable Table = new() { DevelopmentFlag = "--dev" };
        public readonly List<string> Said = [];
        public Line()
        {
            Table.AddFlag("Playing", "--dev", "development aids", () => Said.Add("dev"));
            Table.Add("Playing", "--size", "WxH", "window size", v => Said.Add("size " + v));
            // The handler does its own checking: text that is no integer, or a negative one,
            // throws, and that message must reach the caller of Parse.
            Table.Add("Playing", "--money", "N", "starting money", v => Said.Add("money " + (int.TryParse(v, out var n) && n >= 0 ? v : throw new ArgumentException($"--money wants 0 or more, not '{v}'"))), developmentAid: true);
            Table.AddFlag("Logging", "--quiet", "warnings only", () => Said.Add("quiet"));
        }
    }

    /// <summary>
    /// The flag in "--money=5 --dev" comes after the aid that needs it, so the whole line counts,
    /// not just what precedes. Help and version leave Said empty because no handler runs, and
    /// "--money 5 --version" is not even refused for its missing flag.
    /// </summary>
    [Theory]
    [InlineData("--size 800x600 --quiet", OptionTable.Outcome.Run, "size 800x600|quiet")]
    [InlineData("--money=5 --dev", OptionTable.Outcome.Run, "money 5|dev")]
    [InlineData("--size nonsense --help", OptionTable.Outcome.Help, "")]
    [InlineData("--money 5 --version", OptionTable.Outcome.Version, "")]
    public void Each_option_is_read_once_in_order_and_help_or_version_win_over_everything(string args, OptionTable.Outcome outcome, string said)
    {
        var line = new Line();
        Assert.Equal(outcome, line.Table.Parse(args.Split(' ')));
        Assert.Equal(said, string.Join("|", line.Said));
    }

    /// <summary>
    /// A following option is not taken as a value, so "--size --quiet" lacks one, yet "-3x" with
    /// its single dash is passed on to the handler.
    /// </summary>
    [Theory]
    [InlineData("--money 5", "--money is a development aid: add --dev")]
    [InlineData("--dev --money -3x", "--money wants 0 or more, not '-3x'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--size --quiet", "--size needs a value")]
    [InlineData("--quiet=yes", "--quiet takes no value")]
    [InlineData("--fullscreen", "unknown argument '--fullscreen'")]
    public void Bad_lines_are_refused_naming_the_argument(string args, string expected)
    {
        var line = new Line();
        var e = Assert.Throws<ArgumentException>(() => line.Table.Parse(args.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_help_lists_every_option_under_its_group_with_the_development_aids_last()
    {
        var help = new Line().Table.Help("usage: game [options]");
        // Headings are recognised by their closing colon alone, so no other help line may end in
        // one.
        var headings = help.Split('\n').Where(l => l.EndsWith(':')).ToList();
        Assert.Equal(["Playing:", "Logging:", "Development aids (need --dev):"], headings);
        foreach (var name in new[] { "--dev", "--size WxH", "--money N", "--quiet", "--help", "--version" })
            Assert.Contains("  " + name + " ", help);
        Assert.True(help.IndexOf("--money", StringComparison.Ordinal) > help.IndexOf("Development aids", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_that_shares_the_line_passes_on_what_it_does_not_know_in_order()
    {
        var line = new Line();
        var rest = new List<string>();
        // With a list to receive them, unknown arguments are no error. The "3" is passed on too,
        // since the table cannot tell that it belongs to "--frames".
        line.Table.Parse(["--frames", "3", "--size", "900x700", "--other=1"], rest);
        Assert.Equal(["--frames", "3", "--other=1"], rest);
        Assert.Equal(["size 900x700"], line.Said);
    }
}
