/*
 * Turns finished simulation runs into CSV text, a Markdown table and PNG plots. Write is the entry
 * that touches the output folder: it builds the four texts, then the four plots, and hands back
 * their paths. The text builders only return strings, so SimulateCommand can print PacingTable on
 * its own before calling Write. Runs keep the order they are given in, which fixes the row order
 * in the CSV files, the columns of the table and the legends of the plots.
 */
using Glintwhistle.Game;
using ScottPlot;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Glintwhistle.Balance;

/// <summary>
/// Writes the simulator's runs: timeline.csv (one row per look at the city), purchases.csv,
/// milestones.csv, PNG plots of money, income per second, purchases and milestones over time
/// per style, and pacing.md, the pacing note's promises beside what each style reached.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// Keeps the decimal point a point on any machine; a decimal comma would split a CSV field in
    /// two.
    /// </summary>
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The files written, in the order written.</summary>
    public static IReadOnlyList<string> Write(IReadOnlyList<SimulationRun> runs, string folder)
    {
        Directory.CreateDirectory(folder);
        // The initialiser runs top to bottom, so if PacingTable throws, the three CSV files are
        // already on disk and no plot has been drawn.
        var files = new List<string>
        {
            WriteText(folder, "timeline.csv", Timeline(runs)),
            WriteText(folder, "purchases.csv", PurchasesCsv(runs)),
            WriteText(folder, "milestones.csv", MilestonesCsv(runs)),
            WriteText(folder, "pacing.md", PacingTable(runs)),
        };
        // Money and income use a log scale, which drops samples at or below zero; purchases stay
        // linear, so their zero start shows.
        files.Add(Plot(folder, "money.png", "Money", "money", runs, s => s.Money, log: true));
        files.Add(Plot(folder, "income.png", "Income per second", "money per second", runs, s => s.IncomePerSecond, log: true));
        files.Add(Plot(folder, "purchases.png", "Purchases", "purchases made", runs, s => s.Purchases, log: false));
        files.Add(MilestonePlot(folder, runs));
        return files;
    }

    static string WriteText(string folder, string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Quotes a field only when it holds a comma or a quote, doubling inner quotes: 5" pipe, long
    /// becomes "5"" pipe, long".
    /// </summary>
    static string Csv(string text) => text.Contains(',') || text.Contains('"') ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
    /// <summary>
    /// The "R" format writes enough digits for the text to parse back to the same double.
    /// </summary>
    static string N(double v) => v.ToString("R", C);

    public static string Timeline(IEnumerable<SimulationRun> runs)
    {
        // The header and the row below must list the same columns in the same order; nothing
        // checks that they agree.
        var b = new StringBuilder("style,seed,seconds,money,income_per_second,spent,purchases,pedestals,repair_points,managers,promotion,offline_earned,taps\n");
        foreach (var r in runs)
            foreach (var s in r.Samples)
                b.Append(C, $"{Csv(r.Style.Name)},{r.Seed},{N(s.At)},{N(s.Money)},{N(s.IncomePerSecond)},{N(s.Spent)},{s.Purchases},{s.Pedestals},{s.RepairPoints},{s.Managers},{(s.PromotionActive ? 1 : 0)},{N(s.OfflineEarned)},{s.Taps}\n");
        return b.ToString();
    }

    public static string PurchasesCsv(IEnumerable<SimulationRun> runs)
    {
        var b = new StringBuilder("style,seed,played_seconds,area,kind,what,cost,money_before\n");
        foreach (var r in runs)
            foreach (var p in r.Purchases)
                b.Append(C, $"{Csv(r.Style.Name)},{r.Seed},{N(p.At)},{p.Area},{p.Kind},{Csv(p.What)},{N(p.Cost)},{N(p.MoneyBefore)}\n");
        return b.ToString();
    }

    public static string MilestonesCsv(IEnumerable<SimulationRun> runs)
    {
        // A milestone that was not reached still gets its row, with the last field empty, so it
        // can't be mistaken for one reached at 0 seconds.
        var b = new StringBuilder("style,seed,milestone,played_seconds\n");
        foreach (var r in runs)
            foreach (var m in r.Milestones)
                b.Append(C, $"{Csv(r.Style.Name)},{r.Seed},{Csv(m.Name)},{(m.At is double at ? N(at) : "")}\n");
        return b.ToString();
    }

    /// <summary>One promise of the pacing note: a milestone, what the note asks of it and the name under _measured.</summary>
    sealed record Promise(string Milestone, string Asked, Func<double, bool> Holds, string? MeasuredKey);

    /// <summary>
    /// Limits are in seconds and inclusive, so 25 to 45 minutes is 1500 to 2700. The array order is
    /// the row order of the table, and a null key leaves the recorded column blank.
    /// </summary>
    static readonly Promise[] Promises =
    [
        new(BalanceSimulator.Names.FirstLevelUp, "within seconds", t => t <= 30, "firstLevelUp"),
        new(BalanceSimulator.Names.SecondPedestal, "within a minute", t => t <= 60, "secondPedestal"),
        new(BalanceSimulator.Names.FirstManager, "within four minutes", t => t <= 240, "firstManager"),
        new(BalanceSimulator.Names.NothingAffordable5Min, "at most 20 s", t => t <= 20, null),
        new(BalanceSimulator.Names.AllPedestals, "after 25 to 45 minutes", t => t is >= 1500 and <= 2700, "allPedestals"),
    ];

    /// <summary>
    /// The pacing table in Markdown: each promise of data/economy.json's pacing note, the figure its
    /// pacing test last recorded, and each style's time (a mark where the promise does not hold),
    /// then the balance of the two areas.
    /// </summary>
    public static string PacingTable(IReadOnlyList<SimulationRun> runs)
    {
        var measured = ReadMeasured();
        var b = new StringBuilder();
        b.Append("| milestone (s of play) | the note asks | recorded |");
        foreach (var r in runs) b.Append(' ').Append(r.Style.Name).Append(" |");
        // Needs one separator per header cell, three fixed ones plus one per run, or Markdown
        // won't read the lines as a table.
        b.Append("\n|---|---|---|").Append(string.Concat(runs.Select(_ => "---|"))).Append('\n');
        foreach (var p in Promises)
        {
            b.Append(C, $"| {p.Milestone} | {p.Asked} | {(p.MeasuredKey != null && measured.TryGetValue(p.MeasuredKey, out var m) ? m.ToString("0.#", C) : "")} |");
            // The promise is tested on the unrounded time, so 30.4 s against a limit of 30 prints
            // as "30 ✗". A null time counts as a broken promise.
            foreach (var r in runs)
                b.Append(r.Milestone(p.Milestone) is double t ? $" {t.ToString("F0", C)}{(p.Holds(t) ? "" : " ✗")} |" : " never ✗ |");
            b.Append('\n');
        }
        // These milestones have no promise to meet, so their rows carry no mark.
        foreach (var name in new[] { BalanceSimulator.Names.FirstSale, BalanceSimulator.Names.Pedestal0Level25, BalanceSimulator.Names.EighthPedestal, BalanceSimulator.Names.AllRepairPoints, BalanceSimulator.Names.AllManagers, BalanceSimulator.Names.LongestWait5Min })
        {
            b.Append($"| {name} | | |");
            foreach (var r in runs) b.Append(r.Milestone(name) is double t ? $" {t.ToString("F0", C)} |" : " never |");
            b.Append('\n');
        }
        b.Append("| showroom over service income | at most 2 either way | |");
        foreach (var r in runs)
        {
            // The 1e-9 floor avoids dividing by zero: with no service income the ratio becomes
            // huge and is marked, and with no income at all it is 0 and also marked. Earnings of
            // 300 against 100 give 3.00 ✗.
            double ratio = r.ShowroomEarned / Math.Max(1e-9, r.ServiceEarned);
            b.Append(C, $" {ratio:F2}{(ratio is >= 0.5 and <= 2 ? "" : " ✗")} |");
        }
        b.Append("\n| showroom share of spending | at most two thirds either way | |");
        foreach (var r in runs)
        {
            // A style that spent nothing gets a share of 0 and a mark. Spending 500 of 800 on the
            // showroom gives 0.625, inside the band of one third to two thirds.
            double share = r.ShowroomSpent / Math.Max(1e-9, r.ShowroomSpent + r.ServiceSpent);
            b.Append(C, $" {share:P0}{(share is >= 1 / 3.0 and <= 2 / 3.0 ? "" : " ✗")} |");
        }
        b.Append("\n| money at the end | | |");
        // Needs at least one sample per run; the simulator takes a last one after its loop ends.
        foreach (var r in runs) b.Append(C, $" {r.Samples[^1].Money:G4} |");
        b.Append("\n| offline earnings | | |");
        foreach (var r in runs) b.Append(C, $" {r.OfflineEarned:G4} ({r.Breaks} breaks) |");
        b.Append("\n| simulated in (wall s) | | |");
        foreach (var r in runs) b.Append(C, $" {r.WallSeconds:F1} for {r.GameSeconds / 3600:F1} h |");
        b.Append('\n');
        return b.ToString();
    }

    /// <summary>
    /// Collects the numeric entries of _measured and skips other kinds of value. Without that
    /// section the result is empty and the recorded column stays blank, but a missing economy.json
    /// throws.
    /// </summary>
    static Dictionary<string, double> ReadMeasured()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(DataFolder.File("economy.json")));
        var result = new Dictionary<string, double>();
        if (doc.RootElement.TryGetProperty("_measured", out var m))
            foreach (var p in m.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number) result[p.Name] = p.Value.GetDouble();
        return result;
    }

    static string Plot(string folder, string name, string title, string yLabel, IReadOnlyList<SimulationRun> runs, Func<SimulationSample, double> value, bool log)
    {
        var plot = new Plot();
        foreach (var r in runs)
        {
            // The logarithm of zero is minus infinity, so such samples are left out and the line
            // joins their neighbours directly.
            var points = r.Samples.Where(s => !log || value(s) > 0).ToArray();
            if (points.Length == 0) continue;
            // On a log plot the exponent itself is plotted: 1000 becomes 3, which the tick
            // formatter below labels "1e3".
            var line = plot.Add.ScatterLine(points.Select(s => s.At / 3600).ToArray(), points.Select(s => log ? Math.Log10(value(s)) : value(s)).ToArray());
            line.LegendText = r.Style.Name;
            line.LineWidth = 2;
        }
        if (log)
        {
            var ticks = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = v => "1e" + v.ToString("0.#", C), IntegerTicksOnly = true };
            plot.Axes.Left.TickGenerator = ticks;
        }
        plot.Title(title);
        plot.XLabel("game hours");
        plot.YLabel(log ? yLabel + " (log10)" : yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        string path = Path.Combine(folder, name);
        plot.SavePng(path, 1200, 700);
        return path;
    }

    static string MilestonePlot(string folder, IReadOnlyList<SimulationRun> runs)
    {
        // Names starting with "longest" hold a duration rather than a moment, so they have no
        // place on a time axis. A name's index in this list is its row, including names no run
        // reached.
        var names = runs.SelectMany(r => r.Milestones).Where(m => !m.Name.StartsWith("longest")).Select(m => m.Name).Distinct().ToList();
        var plot = new Plot();
        for (int i = 0; i < runs.Count; i++)
        {
            var reached = runs[i].Milestones.Where(m => m.At != null && names.Contains(m.Name)).ToList();
            if (reached.Count == 0) continue;
            // Each style a little above or below the row, so markers at the same moment stay apart.
            double offset = (i - (runs.Count - 1) / 2.0) * 0.6 / Math.Max(1, runs.Count);
            // With three runs the offsets are -0.2, 0 and 0.2, well inside the row's own band.
            var dots = plot.Add.ScatterPoints(reached.Select(m => m.At!.Value / 3600).ToArray(), reached.Select(m => names.IndexOf(m.Name) + offset).ToArray());
            dots.LegendText = runs[i].Style.Name;
            dots.MarkerSize = 9;
        }
        plot.Axes.Left.SetTicks(Enumerable.Range(0, names.Count).Select(i => (double)i).ToArray(), names.ToArray());
        plot.Title("Milestones");
        // Milestones count played time only, while the samples in the other plots include breaks
        // away, so the two time axes don't line up for styles with breaks.
        plot.XLabel("game hours played");
        plot.ShowLegend(Alignment.LowerRight);
        string path = Path.Combine(folder, "milestones.png");
        plot.SavePng(path, 1200, 700);
        return path;
    }
}
