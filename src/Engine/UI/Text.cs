namespace Glintwhistle.Engine;

/// <summary>
/// A text label. Sizes are in canvas units and scale with the canvas. With
/// <see cref="resizeTextForBestFit"/> the label picks the largest whole size between
/// <see cref="resizeTextMinSize"/> and <see cref="resizeTextMaxSize"/> at which the text fits
/// its rect, measured with the installed <see cref="FontMetrics"/>.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    int fontSizeValue = 14;
    // Best-fit search is the costly part of a label; it reruns only when its inputs change.
    string? fitText;
    float fitWidth = float.NaN, fitHeight = float.NaN;
    int fitMin, fitMax, fitResult;
    bool fitWrap;
    IFontMetrics? fitMetrics;

    public string text { get => value; set => this.value = value ?? ""; }

    public int fontSize
    {
        get => fontSizeValue;
        set => fontSizeValue = Math.Max(1, value);
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>A font of this text's own; null (the usual) draws with <see cref="Font.Interface"/>.</summary>
    public Font? font { get; set; }
    /// <summary>Breaks lines at spaces to keep within the rect's width.</summary>
    public bool wrap { get; set; } = true;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>The size the text is drawn at, in canvas units: the best fit when asked for, else <see cref="fontSize"/>.</summary>
    public int fittedFontSize => resizeTextForBestFit ? FitFor(rectTransform.rect) : fontSizeValue;

    /// <summary>Width of the text on one line at <see cref="fontSize"/>, in canvas units.</summary>
    public float preferredWidth => FontMetrics.Measure(value, fontSizeValue).X;

    /// <summary>Height of the text at <see cref="fontSize"/>, wrapped to the current width when wrapping.</summary>
    public float preferredHeight => TextLayout.Measure(value, fontSizeValue, wrap, rectTransform.rect.width).Y;

    int FitFor(Rect r)
    {
        int min = Math.Max(1, resizeTextMinSize), max = Math.Max(min, resizeTextMaxSize);
        var metrics = FontMetrics.Current;
        if (ReferenceEquals(fitText, value) && fitWidth == r.width && fitHeight == r.height && fitMin == min && fitMax == max
            && fitWrap == wrap && ReferenceEquals(fitMetrics, metrics))
            return fitResult;
        fitResult = TextLayout.BestFit(value, min, max, wrap, r.size);
        fitText = value; fitWidth = r.width; fitHeight = r.height; fitMin = min; fitMax = max; fitWrap = wrap; fitMetrics = metrics;
        return fitResult;
    }

    internal override void Emit(UiDrawList list, in UiGeometry geometry, float groupAlpha)
    {
        if (value.Length == 0) return;
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        int size = resizeTextForBestFit ? FitFor(rectTransform.laidOutRect) : fontSizeValue;
        list.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Text,
            rect = geometry.rect,
            text = value,
            fontSize = size * geometry.scale,
            color = c,
            alignment = alignment,
            wrap = wrap,
            font = font,
            rotation = geometry.rotation,
            pivot = geometry.pivot,
            fillAmount = 1f,
        });
    }
}
