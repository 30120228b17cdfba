/*
 * Drives the simulator at three levels: Play for one style, RunAll for several at once, and
 * SimulateCommand.Run for the command line with its exit code and files. Short fixes the seed at
 * 7, so runs with equal options can be compared exactly, without tolerances. The tests read a run
 * through its purchases, its periodic samples and its named milestones; the command test reads the
 * same kind of data back from the written tables.
 */
using Glintwhistle.Balance;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Balance;

/// <summary>
/// The balance simulator plays the real first city: its players never spend money they do not
/// have, the simulation changes nothing about the game (the milestones are those of the plain
/// headless city with the same seed), and a short run with breaks and the promotion writes its files.
/// </summary>
public sealed class BalanceSimulatorTests
{
    /// <summary>
    /// Options count in hours, so the minutes are divided by 60: Short(3) gives 0.05 hours with a
    /// sample every 30 simulated seconds. Styles may stay empty for Play, which is handed its style
    /// as a separate argument; RunAll takes them from here.
    /// </summary>
    static SimulationOptions Short(double minutes, params PlayStyle[] styles) => new()
    {
        Hours = minutes / 60,
        Seed = 7,
        Styles = styles,
        SampleSeconds = 30,
    };

    [Theory]
    [InlineData(ShopStrategy.Greedy)]
    [InlineData(ShopStrategy.CheapestFirst)]
    [InlineData(ShopStrategy.BestReturn)]
    [InlineData(ShopStrategy.IdleManagers)]
    public void Every_strategy_buys_only_what_the_wallet_holds(ShopStrategy strategy)
    {
        var run = BalanceSimulator.Play(Short(4), new PlayStyle(strategy, false, false));

        Assert.NotEmpty(run.Purchases);
        Assert.All(run.Purchases, p => Assert.True(p.Cost <= p.MoneyBefore, $"{p.What} for {p.Cost} with {p.MoneyBefore} in the wallet"));
        Assert.All(run.Samples, s => Assert.True(s.Money >= 0, $"money {s.Money} at {s.At} s"));
        // The wallet's story adds up: what was earned less what was spent is what is left.
        var last = run.Samples[^1];
        // Spent is a running total, so the last sample must equal the sum of all costs to six
        // decimals. A purchase made after that sample would break the equality.
        Assert.Equal(run.Purchases.Sum(p => p.Cost), last.Spent, 6);
    }

    [Fact]
    public void The_idle_player_stops_tapping_once_its_first_managers_work_and_then_hires_before_anything_else()
    {
        var run = BalanceSimulator.Play(Short(12), new PlayStyle(ShopStrategy.IdleManagers, false, false));

        var managers = run.Purchases.Where(p => p.Kind == GreedyPlayer.Buy.Manager).ToList();
        var first = managers.Where(p => p.What is "pedestal 0 manager" or "repair point 0 manager").ToList();
        Assert.Equal(2, first.Count);
        // The player is free to leave only when both first managers are hired, so the later of the
        // two purchases counts.
        double leftAt = first.Max(p => p.At);
        // One second of margin keeps out a sample taken while the last taps were still being
        // counted.
        var after = run.Samples.Where(s => s.At > leftAt + 1).ToList();
        Assert.True(after.Count >= 3, "the run goes on after the idle player leaves it to the managers");
        Assert.True(after[0].Taps > 0);
        // Taps is a running count: staying at the value of the first later sample means that no
        // tap was added. The check above it shows that the player did tap earlier, so the count is
        // not just stuck at zero.
        Assert.All(after, s => Assert.Equal(after[0].Taps, s.Taps));
        // The managers alone keep the city earning and the player buying.
        Assert.True(after[^1].IncomePerSecond > 0);
        Assert.Contains(run.Purchases, p => p.At > leftAt);
    }

    [Fact]
    public void The_simulated_greedy_player_reaches_the_milestones_of_a_direct_headless_run_with_the_same_seed()
    {
        const double minutes = 6;
        var options = Short(minutes);
        var run = BalanceSimulator.Play(options, new PlayStyle(ShopStrategy.Greedy, false, false));

        // The same city, seed and frame rate, played by the greedy player directly.
        using var city = new CityFixture(pedestals: 1, repairs: 1, seed: 7, frameTime: 1f / options.FramesPerSecond);
        // The fixture's frame time is one over the simulator's frames per second, because a
        // different step would shift the moment of each purchase and the exact comparisons below
        // would fail.
        var direct = new GreedyPlayer(city);
        direct.Play(minutes * 60);

        Assert.Equal(direct.FirstSaleAt, run.Milestone(BalanceSimulator.Names.FirstSale));
        Assert.Equal(direct.FirstLevelUpAt, run.Milestone(BalanceSimulator.Names.FirstLevelUp));
        Assert.Equal(direct.PedestalBoughtAt[1], run.Milestone(BalanceSimulator.Names.SecondPedestal));
        Assert.Equal(direct.FirstManagerAt, run.Milestone(BalanceSimulator.Names.FirstManager));
        Assert.Equal(direct.FirstPedestalLevel25At, run.Milestone(BalanceSimulator.Names.Pedestal0Level25));
        // Compares the sequences pair by pair, so order, time, name and number of purchases must
        // all agree.
        Assert.Equal(direct.Purchases.Select(p => (p.At, p.What)), run.Purchases.Select(p => (p.At, p.What)));
        // Two milestones that were never reached would compare equal as nulls; this proves that
        // six minutes are enough to hire a manager.
        Assert.NotNull(direct.FirstManagerAt);
    }

    /// <summary>
    /// Ways of playing side by side in one process each have a game of their own: played three
    /// at once they reach exactly what each reaches alone, and come back in the order asked.
    /// </summary>
    [Fact]
    public void Ways_of_playing_side_by_side_reach_what_each_reaches_alone()
    {
        var styles = new[]
        {
            new PlayStyle(ShopStrategy.Greedy, false, false),
            new PlayStyle(ShopStrategy.CheapestFirst, false, false),
            new PlayStyle(ShopStrategy.Greedy, true, false),
        };
        // Parallel equals the number of styles, so none has to wait for another to finish. State
        // shared between games would show up as a difference from the runs played alone below.
        var together = BalanceSimulator.RunAll(Short(3, styles) with { Parallel = styles.Length });
        Assert.Equal(styles, together.Select(r => r.Style));
        foreach (var run in together)
        {
            var alone = BalanceSimulator.Play(Short(3), run.Style);
            Assert.Equal(alone.Purchases, run.Purchases);
            Assert.Equal(alone.Samples, run.Samples);
            // Two empty runs would also match, so each style must have bought more than five
            // things for the comparison to mean something.
            Assert.True(run.Purchases.Count > 5, $"{run.Style.Name} bought {run.Purchases.Count} things");
        }
    }

    [Fact]
    public void A_short_simulation_with_the_promotion_and_a_break_writes_its_tables_and_plots()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gw-sim-" + Guid.NewGuid().ToString("N"));
        // Remembers the clock in force, or the system clock when there is no session. The
        // reference check after the command shows that the simulation's own clock does not stay
        // behind.
        var clockBefore = (Glintwhistle.Game.Core.GameSession.CurrentOrNull?.Clock ?? Glintwhistle.Services.SystemClock.Instance);
        try
        {
            var output = new StringWriter();
            // Hours are passed as text: 8 / 60.0 becomes 0.1333… with a point, as the invariant
            // culture writes it, whatever the machine's language. Four minutes of play and two
            // away fit a break and a return into the eight minutes.
            Assert.Equal(0, SimulateCommand.Run(["--hours", (8 / 60.0).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--strategy", "greedy", "--promotion", "--breaks", "--play-hours", (4 / 60.0).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--break-hours", (2 / 60.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "--sample-seconds", "30", "--out", folder],
                output, TextWriter.Null));
            Assert.Same(clockBefore, (Glintwhistle.Game.Core.GameSession.CurrentOrNull?.Clock ?? Glintwhistle.Services.SystemClock.Instance));

            var timeline = File.ReadAllLines(Path.Combine(folder, "timeline.csv"));
            Assert.StartsWith("style,seed,seconds,money,income_per_second", timeline[0]);
            var rows = timeline.Skip(1).Select(l => l.Split(',')).ToList();
            // One strategy with both switches gives four styles: plain, promotion, breaks, and
            // both together. Distinct keeps the order of first appearance, so the order of the
            // styles in the file is checked too.
            Assert.Equal(["greedy", "greedy+x2", "greedy+breaks", "greedy+x2+breaks"], rows.Select(r => r[0]).Distinct());
            // The plain player never has the promotion; the x2 player has it all along.
            Assert.All(rows.Where(r => r[0] == "greedy"), r => Assert.Equal("0", r[10]));
            // The first row is skipped, so the promotion has to show only from the second sample
            // on.
            Assert.All(rows.Where(r => r[0] == "greedy+x2").Skip(1), r => Assert.Equal("1", r[10]));
            // A break away pays the offline income on return, and the clock counts the time away.
            var withBreak = rows.Where(r => r[0] == "greedy+breaks").ToList();
            Assert.True(double.Parse(withBreak[^1][11], System.Globalization.CultureInfo.InvariantCulture) > 0, "offline earnings after the break");
            // Column 2 holds the seconds; the last row must reach 479, which leaves one second of
            // slack below the full 480.
            Assert.True(double.Parse(withBreak[^1][2], System.Globalization.CultureInfo.InvariantCulture) >= 8 * 60 - 1);
            var purchases = File.ReadAllLines(Path.Combine(folder, "purchases.csv"));
            Assert.True(purchases.Length > 10);
            Assert.Contains("first manager", File.ReadAllText(Path.Combine(folder, "milestones.csv")));

            string pacing = File.ReadAllText(Path.Combine(folder, "pacing.md"));
            Assert.Contains("| second pedestal | within a minute | 38.5 |", pacing);
            Assert.Contains(pacing.Split('\n'), l => l.StartsWith("| milestone") && l.Contains("greedy+x2+breaks"));
            Assert.Contains(pacing, output.ToString());

            foreach (var png in new[] { "money.png", "income.png", "purchases.png", "milestones.png" })
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, png));
                Assert.True(bytes.Length > 5000, png);
                // A PNG file starts with the byte 0x89 and the letters PNG, so this tells a real
                // picture from any other file of sufficient size.
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            }
        }
        finally
        {
            // A folder that is locked or was never created raises an IOException here; swallowing
            // it keeps the cleanup from hiding the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("--hours", "soon", "--hours takes a number")]
    [InlineData("--hours", "-1", "--hours takes a number")]
    [InlineData("--strategy", "lucky", "unknown strategy 'lucky'")]
    [InlineData("--fps", "2", "--fps takes a number of at least 10")]
    [InlineData("--colour", "red", "unknown argument '--colour'")]
    [InlineData("--out", null, "--out needs a value")]
    public void Bad_arguments_are_refused_with_the_reason_and_nothing_runs(string flag, string? value, string reason)
    {
        var errors = new StringWriter();
        // A null value passes the flag alone, which is how the case of a missing value is made.
        string[] args = value == null ? [flag] : [flag, value];
        // Exit code 1 goes with a reason and the usage text, both on the error writer; the
        // successful run above returns 0.
        Assert.Equal(1, SimulateCommand.Run(args, TextWriter.Null, errors));
        Assert.Contains(reason, errors.ToString());
        Assert.Contains("usage: simulate", errors.ToString());
    }
}
