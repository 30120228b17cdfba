/*
 * Builds a widget tree in code once, then changes only texts and the dial's fill in place. Awake
 * makes the canvas, hangs panels and labels from it through Panel and Label, and keeps references
 * to the widgets that change later. After that, Update drives the dial and the debug line each
 * frame, while a click on the button reaches Sell through its listener. The kept references are
 * null until Awake has run, and the code that uses them checks for that.
 */
using Glintwhistle.Engine;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>
/// The showcase's interface, built from real canvas widgets: a title panel with a sales timer
/// dial, a "Sell" button that counts what it sold, and the draw-call and frame-rate line.
/// </summary>
public sealed class ShowcaseOverlay : Behaviour
{
    static readonly Color PanelColor = new(0.09f, 0.11f, 0.16f, 0.86f);
    static readonly Color Accent = new(1f, 0.72f, 0.18f);
    static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    static readonly Color Muted = new(0.72f, 0.77f, 0.86f);

    Image? dialFill;
    Text? soldText;
    Text? debugText;
    Text? subtitleText;
    int sold;
    /// <summary>
    /// No real reading is -1, so the first comparison in UpdateDebugLine cannot match and the line
    /// gets written.
    /// </summary>
    int shownCalls = -1, shownFps = -1;
    float smoothedDelta = 1f / 60f;

    public int Sold => sold;

    /// <summary>The line under the title.</summary>
    public string subtitle
    {
        get => subtitleText?.text ?? "";
        // A value set before Awake has made the label is dropped, not kept for later.
        set { if (subtitleText != null) subtitleText.text = value; }
    }
    public Button? SellButton { get; private set; }

    protected override void Awake()
    {
        var canvasGo = GameObject.WithTransform<RectTransform>("Showcase Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvasGo.transform;

        var panel = Panel("Title panel", root, new Vector2(24, -20), new Vector2(380, 100), new Vector2(0, 1), PanelColor, 14);
        Panel("Accent", panel.transform, new Vector2(0, 0), new Vector2(8, 100), new Vector2(0, 1), Accent, 4);
        Label("Title", panel.transform, new Vector2(26, -10), new Vector2(280, 44), "Glintwhistle Motors", 30, TextColor);
        subtitleText = Label("Subtitle", panel.transform, new Vector2(26, -56), new Vector2(280, 30), "Showroom", 18, Muted);

        var disc = new Sprite(MakeDisc(64), name: "dial");
        var dialBack = Panel("Dial", panel.transform, new Vector2(304, -20), new Vector2(60, 60), new Vector2(0, 1), new Color(1, 1, 1, 0.18f), 0);
        dialBack.sprite = disc;
        // The fill is a child of the dim disc, with the same size, corner and sprite, so it covers
        // its parent exactly as it grows.
        dialFill = Panel("Dial fill", dialBack.transform, Vector2.Zero, new Vector2(60, 60), new Vector2(0, 1), Accent, 0);
        dialFill.sprite = disc;
        dialFill.type = Image.Type.Filled;
        dialFill.fillMethod = FillMethod.Radial360;
        dialFill.raycastTarget = false;

        // Offsets point inwards from the chosen corner. For the bottom right corner, (1, 0), that
        // is a negative x and a positive y; for a top corner, y is negative.
        var button = Panel("Sell button", root, new Vector2(-24, 24), new Vector2(220, 64), new Vector2(1, 0), Accent, 18);
        SellButton = button.gameObject.AddComponent<Button>();
        SellButton.onClick.AddListener(Sell);
        soldText = Label("Sell label", button.transform, Vector2.Zero, new Vector2(220, 64), "Sell a car", 24, new Color(0.12f, 0.1f, 0.06f), TextAnchor.MiddleCenter);

        var badge = Panel("Debug badge", root, new Vector2(-24, -20), new Vector2(236, 36), new Vector2(1, 1), PanelColor, 10);
        debugText = Label("Debug line", badge.transform, Vector2.Zero, new Vector2(236, 36), "", 16, TextColor, TextAnchor.MiddleCenter);
    }

    void Sell()
    {
        sold++;
        if (soldText != null) soldText.text = sold == 1 ? "1 car sold" : sold.ToString(CultureInfo.InvariantCulture) + " cars sold";
    }

    public override void Update()
    {
        // One turn takes three seconds and then starts again from empty: at 7.5 s, 7.5 / 3 = 2.5,
        // which repeats to 0.5, a half-filled dial.
        if (dialFill != null) dialFill.fillAmount = Mathf.Repeat(Time.time / 3f, 1f);
        UpdateDebugLine();
    }

    // Pinned to a corner of the parent: anchor and pivot share the corner, so the position is the inset.
    static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Vector2 corner, Color color, float radius)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name, parent).transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>
    /// Unlike Panel, this pins to the parent's top left corner whatever the alignment, which only
    /// places the text inside its own rectangle. Labels ignore raycasts, so one laid over a button
    /// does not take the button's clicks.
    /// </summary>
    static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name, parent).transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var text = rt.gameObject.AddComponent<Text>();
        text.text = value;
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = alignment;
        text.wrap = false;
        text.raycastTarget = false;
        return text;
    }

    static Texture2D MakeDisc(int size)
    {
        var t = new Texture2D(size, size, "dial");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre. Alpha is the radius minus
                // that distance, clamped, which softens the rim over one pixel: at size 64, pixel
                // (0, 32) is about 31.5 away, so its alpha is about 0.5, while the corner pixel
                // gets 0.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                t.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(r - d)));
            }
        t.Apply();
        return t;
    }

    // Rebuilt twice a second at most and only when a number changed, so the overlay does not allocate every frame.
    void UpdateDebugLine()
    {
        // Runs every frame, before the early return, so the average misses no frame. Each frame
        // moves it 5% of the way: from 16.7 ms, a single 50 ms frame gives about 18.3 ms, shown as
        // 55 fps. The floor of 1e-4 keeps a zero delta from pulling the divisor below towards
        // zero.
        smoothedDelta = Mathf.Lerp(smoothedDelta, Math.Max(Time.unscaledDeltaTime, 1e-4f), 0.05f);
        // An empty text skips the wait, so the first line appears at once; later ones wait for a
        // frame number divisible by 30.
        if (debugText == null || (debugText.text.Length > 0 && Time.frameCount % 30 != 0)) return;
        int fps = (int)MathF.Round(1f / smoothedDelta);
        int calls = GameLoop.Current.LastDrawCalls;
        if (fps == shownFps && calls == shownCalls) return;
        shownFps = fps;
        shownCalls = calls;
        debugText.text = $"{calls} draw calls · {fps} fps";
    }
}
