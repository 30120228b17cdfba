using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The one small pane that shows a <see cref="Tooltip"/>'s text under its control once the
/// pointer has rested there for a moment. It hides when the pointer leaves, when the control is
/// pressed (until the pointer has left it), when the control goes away and while the HUD is slid
/// out for a dialog, so it never hangs over a dialog. Where the place under its control would
/// cover another of the HUD's buttons or counters, it moves along beside them.
/// </summary>
public sealed class TooltipPane : GameBehaviour, ISceneSingleton<TooltipPane>
{
    /// <summary>How long the pointer rests on a control before its help shows (real seconds).</summary>
    public const float HoverDelay = 0.3f;
    public const int FontSize = 30;
    const float Padding = 22f, Gap = 14f, EdgeMargin = 10f;

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static TooltipPane? instance => ISceneSingleton<TooltipPane>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static TooltipPane? In(GameLoop? loop) => ISceneSingleton<TooltipPane>.In(loop);

    RectTransform? pane;
    Text? label;
    Canvas? canvas;
    Tooltip? hovered;
    // Pressed while its help showed or was coming: that help stays away until the pointer has moved
    // off it (a control that slides from under a still pointer and back does not bring it back).
    Tooltip? dismissed;
    Vector2 dismissedAt;
    const float MovedAway = 4f;
    float hoveredSince;
    readonly List<Rect> hudRects = new();

    /// <summary>The tooltip being shown, or null while none is on screen.</summary>
    public Tooltip? Showing { get; private set; }
    public string ShownText => Showing == null ? "" : label?.text ?? "";
    public RectTransform? Pane => pane;

    /// <summary>Builds the pane on <paramref name="parent"/>, which must lie on a canvas above the controls it explains.</summary>
    public static TooltipPane Create(Transform parent)
    {
        var root = UiKit.Fill("Tooltips", parent);
        var tooltips = root.gameObject.AddComponent<TooltipPane>();
        var face = UiKit.Panel("Tooltip", root, UiKit.TopLeft, new Vector2(300, 60), Vector2.Zero, UiPalette.Ink.WithAlpha(0.94f), UiPalette.SmallRadius, UiKit.Top);
        face.raycastTarget = false;
        var edge = UiKit.Fill("Edge", face.transform).gameObject.AddComponent<Image>();
        edge.color = UiPalette.Accent.WithAlpha(0.8f);
        edge.cornerRadius = UiPalette.SmallRadius;
        edge.outlineWidth = 2f;
        edge.raycastTarget = false;
        tooltips.label = UiKit.Label("Text", face.transform, "", FontSize, UiPalette.Text);
        tooltips.pane = face.rectTransform;
        face.gameObject.SetActive(false);
        return tooltips;
    }

    public void Hover(Tooltip tooltip)
    {
        if (hovered == tooltip) return;
        hovered = tooltip;
        hoveredSince = Time.unscaledTime;
        Hide();
    }

    public void Leave(Tooltip tooltip)
    {
        if (hovered != tooltip) return;
        hovered = null;
        Hide();
    }

    public override void LateUpdate()
    {
        if (hovered != null && (hovered.IsDestroyed || !hovered.isActiveAndEnabled)) hovered = null;
        if (hovered != null && (Input.GetMouseButtonDown(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2)))
        {
            dismissed = hovered;
            dismissedAt = Input.mousePosition;
        }
        else if (dismissed != null && hovered != dismissed && Vector2.Distance(Input.mousePosition, dismissedAt) > MovedAway) dismissed = null;
        bool wanted = hovered != null && hovered != dismissed && hovered.text.Length > 0 && (GameUIController.In(Loop) is { IsActive: true } || hovered.overDialogs)
            && Time.unscaledTime - hoveredSince >= HoverDelay;
        if (!wanted)
        {
            Hide();
            return;
        }
        Show(hovered!);
    }

    void Show(Tooltip tooltip)
    {
        if (pane == null || label == null) return;
        if (Showing != tooltip)
        {
            Showing = tooltip;
            label.text = tooltip.text;
            var size = FontMetrics.Measure(tooltip.text, FontSize);
            pane.sizeDelta = new Vector2(size.X + 2f * Padding, size.Y + Padding);
            pane.gameObject.SetActive(true);
        }
        Place(tooltip);
    }

    // Under the control, centred on it, kept inside the screen; placed every frame so it follows a
    // control that slides and a window that changes size.
    void Place(Tooltip tooltip)
    {
        canvas ??= gameObject.GetComponentInParent<Canvas>();
        if (pane == null || canvas == null) return;
        float scale = canvas.scaleFactor;
        if (!(scale > 0f)) scale = 1f;
        var target = tooltip.Rect.GetScreenRect();
        float width = pane.sizeDelta.X, height = pane.sizeDelta.Y, screenWidth = Screen.width / scale;
        float lowest = width / 2f + EdgeMargin, highest = MathF.Max(lowest, screenWidth - width / 2f - EdgeMargin);
        float x = Math.Clamp(target.center.X / scale, lowest, highest), top = target.yMax / scale + Gap;
        pane.anchoredPosition = Clear(tooltip, new Vector2(x, top), width, height, scale, lowest, highest) is { } clear
            ? new Vector2(clear.X, -clear.Y)
            : new Vector2(x, -top);
    }

    // The place nearest under the control where the pane covers none of the HUD's other buttons and
    // counters: along the row under it, stepped right past each it would cover, then left; failing
    // that the same a row lower, under what it covered. Null when no such place is near.
    Vector2? Clear(Tooltip tooltip, Vector2 at, float width, float height, float scale, float lowest, float highest)
    {
        hudRects.Clear();
        GameUIController.In(Loop)?.SolidRects(hudRects);
        var own = ((RectTransform)tooltip.transform).GetScreenRect();
        var below = tooltip.Rect.GetScreenRect();
        hudRects.RemoveAll(r => r.Overlaps(own) || r.Overlaps(below));
        float screenHeight = Screen.height / scale;
        for (int row = 0; row < 3 && at.Y + height + EdgeMargin <= screenHeight; row++)
        {
            if (Along(at, width, height, scale, lowest, highest) is { } x) return new Vector2(x, at.Y);
            var first = PaneAt(at.X, at.Y, width, height, scale);
            float next = at.Y;
            foreach (var r in hudRects)
                if (r.Overlaps(first)) next = MathF.Max(next, r.yMax / scale + Gap);
            if (next <= at.Y) break;
            at.Y = next;
        }
        return null;
    }

    float? Along(Vector2 at, float width, float height, float scale, float lowest, float highest)
    {
        foreach (int direction in new[] { 1, -1 })
        {
            float x = at.X;
            for (int step = 0; step <= hudRects.Count; step++)
            {
                var pane = PaneAt(x, at.Y, width, height, scale);
                int hit = hudRects.FindIndex(r => r.Overlaps(pane));
                if (hit < 0) return x;
                var r = hudRects[hit];
                x = direction > 0 ? r.xMax / scale + Gap + width / 2f : r.x / scale - Gap - width / 2f;
                if (x > highest || x < lowest) break;
            }
        }
        return null;
    }

    static Rect PaneAt(float x, float top, float width, float height, float scale) => new((x - width / 2f) * scale, top * scale, width * scale, height * scale);

    void Hide()
    {
        if (Showing == null) return;
        Showing = null;
        pane?.gameObject.SetActive(false);
    }
}
