/*
 * Fills a page with play statistics: a table for this city and all cities, gold earned and spent,
 * and an income graph. BuildContent lays the controls out once and keeps the number texts and
 * buttons in lists. Refresh then writes into those lists by position, so the order of the keys and
 * the order of the values have to agree. Show, the range and metric choices, a language or
 * notation change and a one-second timer in Update all lead to Refresh, which reads the save anew
 * each time.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The statistics page: this city's counters beside every city's together, the gold by where it
/// came from and what it went on, and this city's income history as a graph over the last hour,
/// day or week of play (income per second or money). Every number is read from the save when the
/// page opens and once a second while it is open. Opened from the HUD, the settings and its key.
/// </summary>
public sealed class StatisticsUIController : PanelUI, ISceneSingleton<StatisticsUIController>
{
    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static StatisticsUIController? instance => ISceneSingleton<StatisticsUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static StatisticsUIController? In(GameLoop? loop) => ISceneSingleton<StatisticsUIController>.In(loop);

    public const float RefreshSeconds = 1f;
    const float RowHeight = 50f, TableTop = -222f, LabelWidth = 400f, ValueWidth = 210f;

    /// <summary>
    /// When set, this city is shown in preference to the one the running GameController holds.
    /// </summary>
    public CityContext? context;

    /// <summary>One line of the table: its word key and the two numbers as shown.</summary>
    public sealed record Row(string Key, Text City, Text All);
    /// <summary>
    /// In the order of RowKeys; Refresh pairs each line with its value by index alone.
    /// </summary>
    readonly List<Row> rows = new();
    /// <summary>
    /// All gold sources come first and the uses after them, an order Refresh relies on to tell
    /// earned from spent.
    /// </summary>
    readonly List<(string key, Text value)> goldRows = new();
    readonly List<(HistoryRange range, Button button)> rangeButtons = new();
    readonly List<(GraphMetric metric, Button button)> metricButtons = new();
    IncomeGraph? graph;
    Text? cityHeader;
    /// <summary>
    /// The unscaled time from which Update may refresh again; each Refresh moves it one second
    /// ahead.
    /// </summary>
    float nextRefresh;

    public HistoryRange Range { get; private set; } = HistoryRange.Hour;
    public GraphMetric Metric { get; private set; } = GraphMetric.Income;
    public IncomeGraph? Graph => graph;
    /// <summary>The table's lines in their order: the word key, this city's number and all cities'.</summary>
    public IEnumerable<(string key, string city, string all)> Lines => rows.Select(r => (r.Key, r.City.text, r.All.text));
    /// <summary>The gold lines: the word key and the amount.</summary>
    public IEnumerable<(string key, string amount)> GoldLines => goldRows.Select(g => (g.key, g.value.text));
    /// <summary>The heading of this city's column: the city's name.</summary>
    public string CityHeading => cityHeader?.text ?? "";

    protected override string TitleKey => "stats_title";
    protected override Vector2 CardSize => new(1740f, 990f);

    CityContext? City => context ?? GameController.In(Loop)?.Context;

    public static void ShowPanel() => instance?.Show();

    /// <summary>
    /// These 13 keys must keep the same order and number as cityValues and allValues in Refresh. A
    /// key moved here alone would label the wrong number, and a key added here alone would make
    /// Refresh read past the end of those arrays.
    /// </summary>
    static readonly string[] RowKeys =
    [
        "stats_earned_overall", "stats_earned_run", "stats_best_run", "stats_sales", "stats_repairs", "stats_customers",
        "stats_managers", "stats_levels", "stats_prestiges", "stats_multiplier", "stats_time_played", "stats_time_away", "stats_largest_welcome",
    ];

    static readonly (string key, GoldSource source)[] Sources =
        [("stats_gold_purchases", GoldSource.Purchases), ("stats_gold_free", GoldSource.FreeGold), ("stats_gold_rewards", GoldSource.Rewards), ("stats_gold_contests", GoldSource.Contests)];
    static readonly (string key, GoldUse use)[] Uses =
        [("stats_spent_money", GoldUse.Money), ("stats_spent_points", GoldUse.SalesPoints), ("stats_spent_welcome", GoldUse.WelcomeBack)];

    protected override void BuildContent(RectTransform card)
    {
        const float left = 50f;
        // The city column starts at 50 + 400 = 450 and the all-cities column at 450 + 210 + 20 =
        // 680. The table thus ends at 890, left of the graph at 930.
        float cityX = left + LabelWidth, allX = cityX + ValueWidth + 20f;
        cityHeader = Header(card, "", new Vector2(cityX, -170f), ValueWidth);
        Header(card, "stats_all_cities", new Vector2(allX, -170f), ValueWidth);
        for (int i = 0; i < RowKeys.Length; i++)
        {
            // Positions go down from the card's top: the first row is centred at -222 and the
            // thirteenth at -222 - 12 * 50 = -822.
            float y = TableTop - i * RowHeight;
            // Every second row gets a stripe to guide the eye across. It is created before the
            // row's texts so that it lies behind them, and runs from 40 to 900, a little past the
            // table on both sides.
            if (i % 2 == 0)
            {
                var stripe = UiKit.Panel("Stripe", card, UiKit.TopLeft, new Vector2(allX + ValueWidth - left + 20f, RowHeight), new Vector2(left - 10f, y), UiPalette.SheetShade.WithAlpha(0.55f), 10f, new Vector2(0, 0.5f));
                stripe.raycastTarget = false;
            }
            var label = UiKit.Label("Label", card, UiKit.TopLeft, new Vector2(LabelWidth - 10f, RowHeight), new Vector2(left, y), "", 30, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            label.Word(RowKeys[i]);
            // Translated labels differ in length, so each is fitted into its box and does not
            // spill into the numbers.
            MultilanguageSmartText.FitIntoBox(label, 30);
            var city = Value(card, new Vector2(cityX, y), ValueWidth);
            var all = Value(card, new Vector2(allX, y), ValueWidth);
            rows.Add(new Row(RowKeys[i], city, all));
        }

        const float graphX = 930f, graphWidth = 770f;
        for (int i = 0; i < IncomeHistory.Ranges.Length; i++)
        {
            // Declared inside the loop, so each button's click handler captures its own range and
            // not the last one.
            var range = IncomeHistory.Ranges[i];
            var button = Choice(card, $"Range {range}", new Vector2(graphX + i * 128f, -170f), 120f, RangeKey(range), () => ChooseRange(range));
            rangeButtons.Add((range, button));
        }
        foreach (var (metric, i) in new[] { (GraphMetric.Income, 0), (GraphMetric.Money, 1) })
        {
            // The two buttons are placed back from the graph's right edge: 1350 for income and
            // 1530 for money, which with a width of 170 ends at 1700, exactly where the graph
            // ends.
            var button = Choice(card, $"Metric {metric}", new Vector2(graphX + graphWidth - 180f * (2 - i) + 10f, -170f), 170f, metric == GraphMetric.Income ? "stats_graph_income" : "stats_graph_money", () => ChooseMetric(metric));
            metricButtons.Add((metric, button));
        }
        // Hung by its top left corner at -212 and 430 high, so it ends at -642, above the legend
        // at -668.
        graph = new IncomeGraph(Session.Words, card, UiKit.TopLeft, new Vector2(graphWidth, 430f), new Vector2(graphX, -212f), new Vector2(0, 1));
        Legend(card, new Vector2(graphX + 10f, -668f));

        float goldTop = -730f;
        var goldIcon = UiKit.Icon("Gold", card, UiIcons.Gold, UiKit.TopLeft, 44f, new Vector2(graphX + 22f, goldTop), UiKit.Centre);
        goldIcon.raycastTarget = false;
        Header(card, "stats_gold_earned", new Vector2(graphX + 60f, goldTop), 330f, TextAnchor.MiddleLeft);
        Header(card, "stats_gold_spent", new Vector2(graphX + 400f, goldTop), 330f, TextAnchor.MiddleLeft);
        // Earned lines are added before spent ones. Rows step down by 46, so the fourth source
        // lies at -778 - 138 = -916, still inside the 990-high card.
        for (int i = 0; i < Sources.Length; i++) goldRows.Add((Sources[i].key, GoldRow(card, Sources[i].key, new Vector2(graphX, goldTop - 48f - i * 46f))));
        for (int i = 0; i < Uses.Length; i++) goldRows.Add((Uses[i].key, GoldRow(card, Uses[i].key, new Vector2(graphX + 400f, goldTop - 48f - i * 46f))));
    }

    /// <summary>
    /// Anything other than hour or day is labelled as a week.
    /// </summary>
    static string RangeKey(HistoryRange range) => range switch
    {
        HistoryRange.Hour => "stats_range_hour",
        HistoryRange.Day => "stats_range_day",
        _ => "stats_range_week",
    };

    /// <summary>A column's heading: a word, or (with no key) a text the page writes itself.</summary>
    static Text Header(RectTransform card, string key, Vector2 at, float width, TextAnchor alignment = TextAnchor.MiddleRight)
    {
        var label = UiKit.Label("Header", card, UiKit.TopLeft, new Vector2(width, 44f), at, "", 26, UiPalette.TextDark.WithAlpha(0.8f), alignment, new Vector2(0, 0.5f));
        // With no key the label is not tied to a word, so the city name that Refresh writes is not
        // replaced by a translation.
        if (key.Length == 0) return label.Fitted();
        label.Word(key);
        MultilanguageSmartText.FitIntoBox(label, 26);
        return label;
    }

    /// <summary>
    /// Shows "0" until the first Refresh writes the real number.
    /// </summary>
    static Text Value(RectTransform card, Vector2 at, float width)
        => UiKit.Label("Value", card, UiKit.TopLeft, new Vector2(width, RowHeight), at, "0", 32, UiPalette.Ink, TextAnchor.MiddleRight, new Vector2(0, 0.5f)).Fitted();

    /// <summary>
    /// Returns only the amount, the part Refresh rewrites; the label is tied to its word key. The
    /// amount ends at 265 + 110 = 375, inside the 400 between the two gold columns.
    /// </summary>
    static Text GoldRow(RectTransform card, string key, Vector2 at)
    {
        var label = UiKit.Label("Label", card, UiKit.TopLeft, new Vector2(250f, 44f), at + new Vector2(10f, 0), "", 28, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        label.Word(key);
        MultilanguageSmartText.FitIntoBox(label, 28);
        return UiKit.Label("Amount", card, UiKit.TopLeft, new Vector2(110f, 44f), at + new Vector2(265f, 0), "0", 30, UiPalette.Ink, TextAnchor.MiddleRight, new Vector2(0, 0.5f)).Fitted();
    }

    static Button Choice(RectTransform card, string name, Vector2 at, float width, string key, Action onClick)
    {
        var button = UiKit.Button(name, card, UiKit.TopLeft, new Vector2(width, 58f), at, UiPalette.PanelLight, UiPalette.Ink, onClick, new Vector2(0, 0.5f));
        var label = UiKit.Label("Label", UiKit.Face(button).transform, "", 26, UiPalette.Text);
        // Leaves 8 free on each side of the text, so a range button 120 wide has 104 for its word.
        label.rectTransform.sizeDelta = new Vector2(-16, 0);
        label.Word(key);
        MultilanguageSmartText.FitIntoBox(label, 26);
        return button;
    }

    /// <summary>
    /// Explains the graph's marks: a blue tick for a purchase and the prestige icon for a prestige.
    /// </summary>
    static void Legend(RectTransform card, Vector2 at)
    {
        var tick = UiKit.Panel("Purchase Key", card, UiKit.TopLeft, new Vector2(6f, 30f), at + new Vector2(8f, 0), UiPalette.Blue, 0f, new Vector2(0, 0.5f));
        tick.raycastTarget = false;
        UiKit.Label("Purchase", card, UiKit.TopLeft, new Vector2(320f, 36f), at + new Vector2(26f, 0), "", 24, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("stats_mark_purchase").Fitted();
        UiKit.Icon("Prestige Key", card, UiIcons.Prestige, UiKit.TopLeft, 34f, at + new Vector2(370f, 0), new Vector2(0, 0.5f));
        UiKit.Label("Prestige", card, UiKit.TopLeft, new Vector2(340f, 36f), at + new Vector2(412f, 0), "", 24, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("stats_mark_prestige").Fitted();
    }

    // Times and counts follow the language, amounts the money notation: both are written again at once.
    protected override void OnEnable()
    {
        // Each subscription has its counterpart in OnDisable, so a disabled page stops listening.
        Session.Words.LanguageChanged += RefreshIfOpen;
        this.Session.MoneyStyle.NotationChanged += RefreshIfOpen;
    }

    protected override void OnDisable()
    {
        Session.Words.LanguageChanged -= RefreshIfOpen;
        this.Session.MoneyStyle.NotationChanged -= RefreshIfOpen;
    }

    void RefreshIfOpen()
    {
        // A closed page can skip this, because Show refreshes it on opening.
        if (IsOpen) Refresh();
    }

    public override void Show()
    {
        base.Show();
        // Refreshed at once, so the page does not open on old numbers and wait for the timer.
        Refresh();
    }

    public void ChooseRange(HistoryRange range)
    {
        // The choice is stored first, because Refresh reads it for the button colours as well as
        // the graph. ChooseMetric works the same way.
        Range = range;
        Refresh();
    }

    public void ChooseMetric(GraphMetric metric)
    {
        Metric = metric;
        Refresh();
    }

    public override void Update()
    {
        if (!IsOpen) return;
        // Unscaled time keeps the numbers moving even if the game's time is slowed or stopped. The
        // pointer is passed to the graph on every frame, not just on a refresh.
        if (Time.unscaledTime >= nextRefresh) Refresh();
        graph?.PointAt(Input.mousePosition);
    }

    /// <summary>Writes every number and the graph from the save as it is now.</summary>
    public void Refresh()
    {
        // Set before the check below, so with no city or save the page tries again a second later
        // and not on every frame. The texts keep what they last showed.
        nextRefresh = Time.unscaledTime + RefreshSeconds;
        var city = City;
        var save = Session.Saves.GameSave;
        if (city == null || save == null) return;
        if (cityHeader != null) cityHeader.text = NameOf(city).ToUpperInvariant();
        var mine = city.Statistics.Stats;
        var all = GameStatistics.Totals(save);
        var record = city.Record;
        // One value per entry of RowKeys, in its order. The second, for stats_earned_run, comes
        // from the city's record and not from its statistics. A multiplier below 1 is shown as 1,
        // so a stored 0 reads "x1".
        string[] cityValues =
        [
            Money(mine.earnedAllTime), Money(record.earnedOverall), Money(city.Statistics.BestRun), Count(mine.sales), Count(mine.repairs), Count(mine.customersServed),
            Count(mine.managersHired), Count(mine.levelsBought), Count(mine.prestiges), "x" + Count(Math.Max(1, record.prestigeMultiplier)),
            Seconds(Session.Words, mine.secondsPlayed), Seconds(Session.Words, mine.secondsAway), Money(mine.largestWelcomeBack),
        ];
        // The same 13 lines for all cities. Most come from the totals, but run, best run and
        // multiplier have their own calculations, and the time away is taken from the game-wide
        // record.
        string[] allValues =
        [
            Money(all.earnedAllTime), Money(GameStatistics.EarnedThisRun(save)), Money(GameStatistics.BestRun(save)), Count(all.sales), Count(all.repairs), Count(all.customersServed),
            Count(all.managersHired), Count(all.levelsBought), Count(all.prestiges), "x" + Count(GameStatistics.HighestMultiplier(save)),
            Seconds(Session.Words, all.secondsPlayed), Seconds(Session.Words, GameStatistics.GameWide(save).secondsAway), Money(all.largestWelcomeBack),
        ];
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].City.text = cityValues[i];
            rows[i].All.text = allValues[i];
        }
        var gold = GameStatistics.GameWide(save);
        // The first indexes are sources and the rest are uses, shifted by the number of sources.
        // With four sources, index 5 is Uses[1], the gold spent on sales points.
        for (int i = 0; i < goldRows.Count; i++)
            goldRows[i].value.text = Count(i < Sources.Length ? gold.Earned(Sources[i].source) : gold.Spent(Uses[i - Sources.Length].use));
        // Recoloured on each refresh, so the chosen range and metric are the blue buttons without
        // any separate selection state.
        foreach (var (range, button) in rangeButtons) ButtonLook.Set(button, true, range == Range ? UiPalette.Blue : UiPalette.PanelLight, range == Range ? UiPalette.BlueShade : UiPalette.Ink);
        foreach (var (metric, button) in metricButtons) ButtonLook.Set(button, true, metric == Metric ? UiPalette.Blue : UiPalette.PanelLight, metric == Metric ? UiPalette.BlueShade : UiPalette.Ink);
        graph?.Show(city.Statistics.History.Span(Range), Range, Metric);
    }

    static string NameOf(CityContext city)
    {
        // Event cities are numbered in a list of their own, so the id is looked up in the list
        // that matches. An id outside that list, such as -1, falls back to the scene's name.
        var catalogue = city.Session.Saves.Catalogue;
        var list = city.IsEvent ? catalogue.eventCities : catalogue.cities;
        return city.CityId >= 0 && city.CityId < list.Count ? list[city.CityId].DisplayName(city.Session.Words) : city.SceneName;
    }

    /// <summary>Money as the page writes it: the player's notation.</summary>
    public static string Money(double amount) => UIController.DoubleToString(amount);

    /// <summary>A count in the language's digits and grouping.</summary>
    public static string Count(long n) => n.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>A time in the game's short form.</summary>
    public static string Seconds(Words words, double seconds) => UIController.FloatToTime(words, (float)seconds);
}
