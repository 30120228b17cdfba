using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// A city's income history as a line drawn with the interface's own pieces: a dark plate, grid
/// lines, the value axis written in the player's money notation, the time axis from the start of
/// the span to now, one thin rotated bar per step of the line, and a mark at every period in
/// which something was bought (a short blue tick) or the city was sold (a tall gold bar with a star).
/// The newest sample sits at the right edge; a span not yet full starts part-way along.
/// </summary>
public sealed class IncomeGraph
{
    public const float LineWidth = 5f;
    const float AxisWidth = 150f, BottomBand = 54f, TopPad = 24f, RightPad = 28f;
    const int GridLines = 4;

    readonly Words words;
    readonly RectTransform plot;
    readonly Vector2 plotSize;
    readonly List<Image> segments = new();
    readonly List<Image> purchaseMarks = new();
    readonly List<Image> prestigeMarks = new();
    readonly Text[] valueLabels = new Text[GridLines + 1];
    readonly Text startLabel, endLabel, emptyLabel, readout;
    readonly Image cursor;
    HistorySpan? shown;
    HistoryRange shownRange;
    GraphMetric shownMetric;

    /// <summary>The points of the line as drawn, in the plot's units from its bottom left.</summary>
    public IReadOnlyList<Vector2> Points => points;
    readonly List<Vector2> points = new();
    /// <summary>The value at the top of the axis.</summary>
    public double Top { get; private set; }
    /// <summary>The texts of the value axis, from 0 up.</summary>
    public IEnumerable<string> ValueTexts => valueLabels.Select(l => l.text);
    public string StartText => startLabel.text;
    public string EndText => endLabel.text;
    /// <summary>The sample indices marked as a purchase and as a prestige.</summary>
    public IReadOnlyList<int> PurchasesMarked => purchasesMarked;
    public IReadOnlyList<int> PrestigesMarked => prestigesMarked;
    readonly List<int> purchasesMarked = new(), prestigesMarked = new();
    /// <summary>True while the span has too few samples for a line and the plate says so.</summary>
    public bool ShowsEmpty => emptyLabel.gameObject.activeSelf;
    public RectTransform Plot => plot;
    /// <summary>What the pointer's sample says: its value and how long ago it was taken; empty while the pointer is off the line.</summary>
    public string ReadoutText => readout.transform.parent!.gameObject.activeSelf ? readout.text : "";

    public IncomeGraph(Words words, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot)
    {
        this.words = words;
        var plate = UiKit.Panel("Graph", parent, anchor, size, position, UiPalette.Ink, UiPalette.SmallRadius, pivot);
        plate.raycastTarget = false;
        plotSize = new Vector2(size.X - AxisWidth - RightPad, size.Y - BottomBand - TopPad);
        plot = UiKit.Rect("Plot", plate.transform, UiKit.BottomLeft, plotSize, new Vector2(AxisWidth, BottomBand), UiKit.BottomLeft);
        for (int i = 0; i <= GridLines; i++)
        {
            float y = plotSize.Y * i / GridLines;
            var grid = UiKit.Panel($"Grid {i}", plot, UiKit.BottomLeft, new Vector2(plotSize.X, i == 0 ? 3f : 1.5f), new Vector2(0, y), i == 0 ? UiPalette.TextMuted : UiPalette.PanelEdge.WithAlpha(0.6f), 0f, new Vector2(0, 0.5f));
            grid.raycastTarget = false;
            valueLabels[i] = UiKit.Label($"Value {i}", plot, UiKit.BottomLeft, new Vector2(AxisWidth - 16f, 36f), new Vector2(-14f, y), "0", 26, UiPalette.TextMuted, TextAnchor.MiddleRight, new Vector2(1, 0.5f)).Fitted();
        }
        var axis = UiKit.Panel("Time Axis", plot, UiKit.BottomLeft, new Vector2(3f, plotSize.Y), Vector2.Zero, UiPalette.TextMuted, 0f, new Vector2(0.5f, 0));
        axis.raycastTarget = false;
        startLabel = UiKit.Label("Start", plot, UiKit.BottomLeft, new Vector2(360f, 36f), new Vector2(0, -28f), "", 26, UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        endLabel = UiKit.Label("Now", plot, UiKit.BottomRight, new Vector2(240f, 36f), new Vector2(0, -28f), "", 26, UiPalette.TextMuted, TextAnchor.MiddleRight, new Vector2(1, 0.5f)).Fitted();
        endLabel.Word("stats_now");
        emptyLabel = UiKit.Label("Empty", plot, UiKit.Centre, new Vector2(plotSize.X - 60f, plotSize.Y - 40f), Vector2.Zero, "", 30, UiPalette.Text, TextAnchor.MiddleCenter).Fitted();
        emptyLabel.wrap = true;
        for (int i = 0; i < IncomeHistory.Samples; i++)
        {
            purchaseMarks.Add(Bar($"Purchase {i}", new Vector2(4f, 30f), UiPalette.Blue, UiKit.Bottom));
            var prestige = Bar($"Prestige {i}", new Vector2(5f, plotSize.Y), UiPalette.Accent.WithAlpha(0.85f), UiKit.Bottom);
            prestigeMarks.Add(prestige);
            UiKit.Icon("Star", prestige.transform, UiIcons.Prestige, UiKit.Top, 40f, new Vector2(0, 4f), UiKit.Centre);
        }
        // The line over the marks, so a mark never hides it.
        for (int i = 0; i < IncomeHistory.Samples - 1; i++)
            segments.Add(Bar($"Line {i}", new Vector2(10f, LineWidth), UiPalette.Money, new Vector2(0, 0.5f)));
        cursor = Bar("Cursor", new Vector2(2f, plotSize.Y), UiPalette.Text.WithAlpha(0.7f), UiKit.Bottom);
        var readoutPlate = UiKit.Panel("Readout", plot, UiKit.TopLeft, new Vector2(440f, 40f), new Vector2(10f, -6f), UiPalette.PanelLight.WithAlpha(0.92f), UiPalette.SmallRadius, UiKit.TopLeft);
        readoutPlate.raycastTarget = false;
        readout = UiKit.Label("Text", readoutPlate.transform, "", 24, UiPalette.Text).Fitted();
        readout.rectTransform.sizeDelta = new Vector2(-16f, 0);
        readoutPlate.gameObject.SetActive(false);
    }

    // Square-cornered, so a turned one is drawn turned (see the line's steps).
    Image Bar(string name, Vector2 size, Color color, Vector2 pivot)
    {
        var bar = UiKit.Panel(name, plot, UiKit.BottomLeft, size, Vector2.Zero, color, 0f, pivot);
        bar.raycastTarget = false;
        bar.gameObject.SetActive(false);
        return bar;
    }

    /// <summary>Draws <paramref name="metric"/> of <paramref name="span"/>, a span of <paramref name="range"/>.</summary>
    public void Show(HistorySpan span, HistoryRange range, GraphMetric metric)
    {
        shown = span;
        shownRange = range;
        shownMetric = metric;
        int n = span.Count;
        double[] values = metric == GraphMetric.Income ? span.income : span.money;
        double max = 0;
        for (int i = 0; i < n; i++) max = Math.Max(max, values[values.Length - n + i]);
        Top = NiceTop(max);
        for (int i = 0; i <= GridLines; i++)
        {
            string amount = UIController.DoubleToString(Top * i / GridLines);
            valueLabels[i].text = metric == GraphMetric.Income && i > 0 ? words.Format("hud_per_second", amount) : amount;
        }
        float length = (float)(IncomeHistory.PeriodOf(range) * IncomeHistory.Samples);
        startLabel.text = words.Format("stats_ago", UIController.FloatToTime(words, length));

        points.Clear();
        purchasesMarked.Clear();
        prestigesMarked.Clear();
        float step = plotSize.X / (IncomeHistory.Samples - 1);
        for (int i = 0; i < n; i++)
        {
            int slot = IncomeHistory.Samples - n + i;
            double v = values[values.Length - n + i];
            float y = Top > 0 ? (float)(Math.Clamp(v / Top, 0, 1) * plotSize.Y) : 0f;
            points.Add(new Vector2(slot * step, y));
            int marks = span.marks[span.marks.Length - n + i];
            Place(purchaseMarks[i], (marks & IncomeHistory.PurchaseMark) != 0, slot * step);
            Place(prestigeMarks[i], (marks & IncomeHistory.PrestigeMark) != 0, slot * step);
            if ((marks & IncomeHistory.PurchaseMark) != 0) purchasesMarked.Add(i);
            if ((marks & IncomeHistory.PrestigeMark) != 0) prestigesMarked.Add(i);
        }
        for (int i = n; i < IncomeHistory.Samples; i++)
        {
            purchaseMarks[i].gameObject.SetActive(false);
            prestigeMarks[i].gameObject.SetActive(false);
        }
        for (int i = 0; i < segments.Count; i++)
        {
            var bar = segments[i];
            if (i + 1 >= points.Count) { bar.gameObject.SetActive(false); continue; }
            var a = points[i];
            var d = points[i + 1] - a;
            var r = bar.rectTransform;
            r.anchoredPosition = a;
            r.sizeDelta = new Vector2(d.Length() + LineWidth / 2f, LineWidth);
            r.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
            bar.color = metric == GraphMetric.Income ? UiPalette.Money : UiPalette.Gold;
            bar.gameObject.SetActive(true);
        }
        bool empty = n < 2;
        emptyLabel.gameObject.SetActive(empty);
        if (empty) emptyLabel.text = words.Format("stats_graph_empty", UIController.FloatToTime(words, (float)IncomeHistory.PeriodOf(range)));
    }

    /// <summary>
    /// With the pointer at <paramref name="screen"/> over the plot, marks the sample under it and
    /// writes its value and age; off the plot, or where there is no sample yet, shows neither.
    /// </summary>
    public void PointAt(Vector2 screen)
    {
        int index = -1, n = shown?.Count ?? 0;
        float step = plotSize.X / (IncomeHistory.Samples - 1);
        if (n > 0 && plot.ContainsScreenPoint(screen) && plot.ScreenPointToLocalPoint(screen, out var local))
            index = (int)MathF.Round(local.X / step) - (IncomeHistory.Samples - n);
        bool on = index >= 0 && index < n;
        cursor.gameObject.SetActive(on);
        readout.transform.parent!.gameObject.SetActive(on);
        if (!on) return;
        var span = shown!;
        float x = (IncomeHistory.Samples - n + index) * step;
        cursor.rectTransform.anchoredPosition = new Vector2(x, 0);
        // The readout stands on the far side of the plot from the pointer, off the part being looked at.
        var plate = (RectTransform)readout.transform.parent!;
        plate.anchoredPosition = plate.anchoredPosition with { X = x < plotSize.X / 2f ? plotSize.X - plate.sizeDelta.X - 10f : 10f };
        double[] values = shownMetric == GraphMetric.Income ? span.income : span.money;
        string amount = UIController.DoubleToString(values[values.Length - n + index]);
        if (shownMetric == GraphMetric.Income) amount = words.Format("hud_per_second", amount);
        // The newest sample was taken the running period's time ago; each before it a period earlier.
        double age = span.elapsed + (n - 1 - index) * IncomeHistory.PeriodOf(shownRange);
        readout.text = amount + "  \u00B7  " + words.Format("stats_ago", UIController.FloatToTime(words, (float)age));
    }

    static void Place(Image mark, bool shown, float x)
    {
        mark.gameObject.SetActive(shown);
        if (shown) mark.rectTransform.anchoredPosition = new Vector2(x, 0);
    }

    /// <summary>The top of the value axis: the largest value rounded up to 1, 2, 4, 6 or 8 times a power of ten, so the grid lines fall on round amounts.</summary>
    public static double NiceTop(double max)
    {
        if (!(max > 0) || !double.IsFinite(max)) return double.IsPositiveInfinity(max) ? double.MaxValue : 1;
        double power = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (double m in new[] { 1, 2, 4, 6, 8, 10 })
            if (m * power >= max) return double.IsFinite(m * power) ? m * power : max; // no round amount above the largest double
        return max;
    }
}
