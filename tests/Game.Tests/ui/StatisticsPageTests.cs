/*
 * Drives the statistics page and its income graph in a running city and compares the texts and
 * points shown with the save they come from. Play time is what makes the data: Run adds sales,
 * played seconds and one graph sample per period, so the lengths of the runs decide the expected
 * counts. Page reaches the single page instance, and Count and Money put the expected numbers
 * through the interface's own formatters. Two further classes check the sample scene used for
 * screenshots and the rounding of the graph's top value.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The statistics page and its graph in the running city: reached from the HUD, the settings and its key, its numbers read from the save.</summary>
public sealed class StatisticsPageTests : IDisposable
{
    /// <summary>
    /// Frames of a quarter second make long stretches cheap: 300 seconds of play take 1,200 frames.
    /// </summary>
    readonly CityFixture fx = new(pedestals: 3, repairs: 2, managers: true, level: 10, frameTime: 0.25f);
    static StatisticsUIController Page => StatisticsUIController.instance!;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The half second after the input lets the page finish its slide, which IsInPlace asks for.
    /// </summary>
    void Tap(RectTransform target)
    {
        fx.Host.Tap(target.GetScreenRect().center);
        fx.Host.FlushInput();
        fx.Run(0.5);
    }

    void Press(KeyCode key)
    {
        fx.Host.PressKey(key);
        fx.Host.FlushInput();
        fx.Run(0.5);
    }

    [Fact]
    public void The_hud_button_the_settings_and_the_key_open_it_and_the_key_and_escape_close_it()
    {
        fx.Run(2);
        Tap((RectTransform)GameUIController.instance!.sideButtons!.Find("Statistics")!);
        Assert.True(Page.IsInPlace, "the HUD's STATS button opened the page");
        Press(KeyCode.T);
        Assert.False(Page.IsOpen, "T closed it");

        SettingsUIController.ShowPanel();
        fx.Run(0.5);
        SettingsUIController.instance!.OpenStatistics();
        fx.Run(0.5);
        // The settings must have gone by themselves, since the page takes their place and does not
        // lie over them.
        Assert.False(SettingsUIController.instance.IsOpen);
        Assert.True(Page.IsInPlace, "the settings' STATISTICS button opened the page in their place");
        Press(KeyCode.Escape);
        Assert.False(Page.IsOpen, "Escape closed it");

        Press(KeyCode.T);
        Assert.True(Page.IsOpen, "T opened it");
        // T does not open it over another dialog.
        Page.Hide();
        // The page has to be fully gone before the settings open, so that only the settings can be
        // what holds back the key.
        fx.Run(0.5);
        SettingsUIController.ShowPanel();
        fx.Run(0.5);
        Press(KeyCode.T);
        Assert.False(Page.IsOpen);
        Assert.Contains(KeyboardHelpUIController.instance!.Lines, l => l.keys == "T" && l.action == Multilanguage.GetWord("key_stats"));
    }

    [Fact]
    public void After_play_the_page_shows_the_saved_counters_of_this_city_and_of_all_cities_and_the_gold()
    {
        // A second city with known counters, so each "all cities" figure is this city's value plus
        // a fixed amount: sales + 1000, repairs + 10.
        var berlin = fx.Save.cities[1];
        berlin.stats = new CityStats { sales = 1000, repairs = 10, earnedAllTime = 5e6, secondsPlayed = 7200, largestWelcomeBack = 1e12, prestiges = 2 };
        berlin.prestigeMultiplier = 3;
        fx.Run(300);
        fx.City.Wallet.Gold = 30;
        // The page shows gold earned by source, not the balance: 40 from contests is expected
        // although the wallet holds 30.
        GameStats.Earn(fx.Save, GoldSource.Contests, 40);
        // The game's own time away is set below the other city's 200,000 seconds, so neither a sum
        // nor the largest city could give the expected 90,000.
        fx.Save.stats!.secondsAway = 90_000;
        berlin.stats.secondsAway = 200_000;
        Page.Show();
        fx.Run(0.5);
        var record = fx.City.Record;
        var stats = record.stats!;
        Assert.True(stats.sales > 0 && stats.repairs > 0);

        Assert.Equal("NEW YORK", Page.CityHeading);
        var lines = Page.Lines.ToDictionary(l => l.key, l => (l.city, l.all));
        Assert.Equal((Count(stats.sales), Count(stats.sales + 1000)), lines["stats_sales"]);
        Assert.Equal((Count(stats.repairs), Count(stats.repairs + 10)), lines["stats_repairs"]);
        Assert.Equal((Money(stats.earnedAllTime), Money(stats.earnedAllTime + 5e6)), lines["stats_earned_overall"]);
        // The earnings of this run come from the city's record and not from its statistics, which
        // count over all runs.
        Assert.Equal(Money(record.earnedOverall), lines["stats_earned_run"].city);
        Assert.Equal(("x1", "x3"), lines["stats_multiplier"]);
        Assert.Equal((Count(0), Count(2)), lines["stats_prestiges"]);
        Assert.Equal((UIController.FloatToTime(GameSession.Of(fx.Host.Loop).Words, (float)stats.secondsPlayed), UIController.FloatToTime(GameSession.Of(fx.Host.Loop).Words, (float)(stats.secondsPlayed + 7200))), lines["stats_time_played"]);
        // The 300 seconds played above, and the further half second does not show.
        Assert.Equal("5 min 0 s", lines["stats_time_played"].city);
        // This figure is the largest over the cities and not a sum, so the other city's 1e12
        // appears unchanged.
        Assert.Equal(Money(1e12), lines["stats_largest_welcome"].all);
        // The cities' times away overlap: all cities' is the game's own, not their sum.
        Assert.Equal((UIController.FloatToTime(GameSession.Of(fx.Host.Loop).Words, 0f), UIController.FloatToTime(GameSession.Of(fx.Host.Loop).Words, 90_000f)), lines["stats_time_away"]);
        Assert.Equal(Count(40), Page.GoldLines.Single(g => g.key == "stats_gold_contests").amount);

        // The numbers follow the play while the page is open.
        long before = stats.sales;
        // The counters object is the live one, so its sales grow during these 30 seconds, and the
        // open page must follow without being shown again.
        fx.Run(30);
        Assert.True(stats.sales > before);
        Assert.Equal(Count(stats.sales), Page.Lines.Single(l => l.key == "stats_sales").city);
    }

    [Fact]
    public void The_graph_draws_each_sample_its_marks_and_an_axis_in_the_money_notation()
    {
        double period = IncomeHistory.PeriodOf(HistoryRange.Hour);
        // Four full periods and one second: samples 0 to 3 are closed and the fifth period has
        // just begun, so the purchase below falls into sample 4.
        fx.Run(period * 4 + 1);
        // Enough money to make sure the level-up goes through; a refused one would leave no mark.
        fx.Money = 1e9;
        UpdateUIController.instance!.ShowPedestalPanel(fx.Pedestal(0));
        UpdateUIController.instance.LevelUpPedestal();
        UpdateUIController.instance.HidePedestalPanel();
        fx.Run(period * 2);
        Page.Show();
        fx.Run(0.5);
        var graph = Page.Graph!;
        var span = fx.City.Record.history!.hour;
        // Four periods before the purchase and two after it make six samples, and the second left
        // over is not yet a sample.
        Assert.Equal(6, span.Count);
        Assert.Equal(span.Count, graph.Points.Count);
        Assert.False(graph.ShowsEmpty);
        // The newest sample at the right edge, each sample's height its share of the axis.
        Assert.Equal(graph.Plot.rect.width, graph.Points[^1].X, 2);
        // A point's height is its value as a share of the axis top, so an income of half the top
        // stands at half the plot's height.
        for (int i = 0; i < span.Count; i++)
            Assert.Equal((float)(span.income[i] / graph.Top * graph.Plot.rect.height), graph.Points[i].Y, 1);
        // The axis must hold the largest value without squeezing the line into the lower part of
        // the plot.
        Assert.True(graph.Top >= span.income.Max() && graph.Top < span.income.Max() * 2.5);
        Assert.Equal([4], graph.PurchasesMarked);
        Assert.Empty(graph.PrestigesMarked);
        Assert.Equal(GameSession.Current.Words.Format("hud_per_second", UIController.DoubleToString(graph.Top)), graph.ValueTexts.Last());

        // The pointer over the line reads out the sample under it: the newest at the right edge, the first purchase's period to its left.
        var plot = graph.Plot.GetScreenRect();
        fx.Host.MovePointer(new System.Numerics.Vector2(plot.xMax - 2, plot.center.Y));
        fx.Run(0.1);
        // (The age is the running period's time, a moment old by now.)
        Assert.StartsWith(GameSession.Current.Words.Format("hud_per_second", UIController.DoubleToString(span.income[^1])) + "  \u00B7  ", graph.ReadoutText, StringComparison.Ordinal);
        Assert.EndsWith(" s ago", graph.ReadoutText, StringComparison.Ordinal);
        // The samples are spread over Samples - 1 gaps, so two gaps to the left of the newest
        // point is the third from the end.
        fx.Host.MovePointer(new System.Numerics.Vector2(plot.xMax - 2 - 2 * plot.width / (IncomeHistory.Samples - 1), plot.center.Y));
        fx.Run(0.1);
        Assert.StartsWith(GameSession.Current.Words.Format("hud_per_second", UIController.DoubleToString(span.income[^3])), graph.ReadoutText, StringComparison.Ordinal);
        Assert.Contains("  \u00B7  2 min ", graph.ReadoutText, StringComparison.Ordinal); // two periods and a moment ago
        // Six samples fill only the right end of the plot; at the left edge there is nothing to
        // read out, and the text is empty.
        fx.Host.MovePointer(new System.Numerics.Vector2(plot.x + 2, plot.center.Y));
        fx.Run(0.1);
        Assert.Equal("", graph.ReadoutText);

        // The notation is changed before the metric is chosen, because choosing redraws the axis
        // texts that are compared next.
        GameSession.Of(fx.Host.Loop).MoneyStyle.Notation = MoneyNotation.Scientific;
        Page.ChooseMetric(GraphMetric.Money);
        Assert.Equal(MoneyText.Format(graph.Top, MoneyNotation.Scientific), graph.ValueTexts.Last());
        Assert.Contains("e", graph.ValueTexts.Last(), StringComparison.Ordinal);
        for (int i = 0; i < span.Count; i++)
            Assert.Equal((float)(span.money[i] / graph.Top * graph.Plot.rect.height), graph.Points[i].Y, 1);

        // A day of play has no sample yet after these minutes: the plate says when the first comes.
        Page.ChooseRange(HistoryRange.Day);
        Assert.True(graph.ShowsEmpty);
        Assert.Empty(graph.Points);
    }

    /// <summary>
    /// The expected texts use the page's own formatting, so these tests check which number stands
    /// where, not how numbers are written.
    /// </summary>
    static string Count(long n) => StatisticsUIController.Count(n);
    static string Money(double m) => UIController.DoubleToString(m);
}

/// <summary>The screenshot scene of the page: a sample week whose graph shows its purchases and its prestige.</summary>
public sealed class StatisticsSampleSceneTests
{
    [Fact]
    public void The_sample_scene_opens_the_page_on_a_full_week_with_purchases_and_a_prestige_marked()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gw-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes the
            // folder it works in.
            using var host = new HeadlessHost(dataDir: dir);
            Glintwhistle.Game.Scenes.GameScenes.RegisterDevelopmentScenes(host.Scenes);
            host.Scenes.LoadScene(Glintwhistle.Game.Scenes.CityPreview.StatisticsScene);
            Assert.True(host.RunUntil(() => StatisticsUIController.instance is { IsInPlace: true }, 600), "waited for the statistics page to open");
            var page = StatisticsUIController.instance!;
            Assert.Equal(HistoryRange.Week, page.Range);
            var graph = page.Graph!;
            // A full week has as many points as a range can hold, in contrast to the six samples
            // of the short run.
            Assert.Equal(IncomeHistory.Samples, graph.Points.Count);
            Assert.Single(graph.PrestigesMarked);
            Assert.True(graph.PurchasesMarked.Count >= 5, $"{graph.PurchasesMarked.Count} purchases marked");
            Assert.Equal("x2", page.Lines.Single(l => l.key == "stats_multiplier").city);
            // The other ranges are filled too, so switching the range in this scene never shows an
            // empty graph.
            Assert.All(IncomeHistory.Ranges, r => Assert.Equal(IncomeHistory.Samples, GameSession.Of(host.Loop).Saves.GameSave!.cities[0].history!.Span(r).Count));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>The graph's value axis ends on a round amount.</summary>
public sealed class GraphAxisTests
{
    /// <summary>
    /// A maximum that is already round stays, as 1 does; others go up to the next step of their own
    /// power of ten: 1.01 to 2, 3,100 to 4,000, 8,500 to 10,000. The edges must still give a usable
    /// axis: zero and NaN give 1, and infinity gives the largest double. 1.5e308 stays as it is,
    /// because 2e308 would overflow. The tolerance is relative to the top, since a fixed one could
    /// not suit both 0.4 and 1.5e308.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0.3, 0.4)]
    [InlineData(1, 1)]
    [InlineData(1.01, 2)]
    [InlineData(3_100, 4_000)]
    [InlineData(5_000, 6_000)]
    [InlineData(8_500, 10_000)]
    [InlineData(1.5e308, 1.5e308)]
    [InlineData(double.PositiveInfinity, double.MaxValue)]
    [InlineData(double.NaN, 1)]
    public void The_top_is_the_largest_value_rounded_up_to_a_round_amount(double max, double top)
        => Assert.Equal(top, IncomeGraph.NiceTop(max), top * 1e-12);
}
