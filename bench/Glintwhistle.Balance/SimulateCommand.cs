/*
 * Parses the arguments, runs the simulator, prints the pacing table and then writes the report
 * files. Bad arguments return 1 before anything is played, while a failed style surfaces as an
 * exception from RunAll, so no report is written.
 */
using System.Globalization;

namespace Glintwhistle.Balance;

/// <summary>The command line face of the simulator: reads the options, plays every style, prints the pacing table and writes the files.</summary>
public static class SimulateCommand
{
    public static int Run(IEnumerable<string> args, TextWriter output, TextWriter errors)
    {
        SimulationOptions options;
        try { options = SimulationOptions.Parse(args); }
        catch (ArgumentException e)
        {
            errors.WriteLine($"simulate: {e.Message}");
            errors.WriteLine("usage: " + SimulationOptions.Usage);
            return 1;
        }
        // Without --out the files go to a "simulation" folder under the working directory.
        string folder = options.OutputFolder ?? Path.Combine(Directory.GetCurrentDirectory(), "simulation");
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "{0}: {1} game hours from a fresh save, seed {2}, {3} frames per game second", options.Scene, options.Hours, options.Seed, options.FramesPerSecond));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The callback runs on the worker threads under RunAll's lock, so lines appear whole and
        // in finishing order. Speed uses played seconds because breaks simulate no frames.
        var runs = BalanceSimulator.RunAll(options, r => output.WriteLine(string.Format(c,
            "  {0,-22} {1,6:F1} h in {2,5:F1} s ({3:F0} game seconds per second), {4} purchases, money {5:G4}",
            r.Style.Name, r.GameSeconds / 3600, r.WallSeconds, r.PlayedSeconds / r.WallSeconds, r.Purchases.Count, r.Samples[^1].Money)));
        // Repeats RunAll's own clamp: 16 requested for 7 styles reports 7.
        output.WriteLine(string.Format(c, "  {0} ways of playing in {1:F1} s, up to {2} at once", runs.Count, wall.Elapsed.TotalSeconds, Math.Clamp(options.Parallel, 1, Math.Max(1, runs.Count))));
        output.WriteLine();
        output.Write(BalanceReport.PacingTable(runs));
        output.WriteLine();
        foreach (var file in BalanceReport.Write(runs, folder)) output.WriteLine("wrote " + file);
        return 0;
    }
}
