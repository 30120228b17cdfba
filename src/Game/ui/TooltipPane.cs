using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The one small pane that shows a <see cref="Tooltip"/>'s text under its control once the
/// pointer has rested there for a moment. It hides when the pointer leaves, when the control goes
/// away and while the HUD is slid out for a dialog, so it never hangs over a dialog.
/// </summary>
public sealed class TooltipPane : GameBehaviour
{
    /// <summary>How long the pointer rests on a control before its help shows (real seconds).</summary>
    public const float HoverDelay = 0.3f;
    public const int FontSize = 30;
    const float Padding = 22f, Gap = 14f, EdgeMargin = 10f;

    public static TooltipPane? instance => ThisGame.instance;

    RectTransform? pane;
    Text? label;
    Canvas? canvas;
    Tooltip? hovered;
    float hoveredSince;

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

    protected override void Awake() => ThisGame.instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) ThisGame.instance = null;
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
        bool wanted = hovered != null && hovered.text.Length > 0 && (GameUIController.IsActive || hovered.overDialogs)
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
        float width = pane.sizeDelta.X, screenWidth = Screen.width / scale;
        float x = Math.Clamp(target.center.X / scale, width / 2f + EdgeMargin, MathF.Max(width / 2f + EdgeMargin, screenWidth - width / 2f - EdgeMargin));
        pane.anchoredPosition = new Vector2(x, -(target.yMax / scale + Gap));
    }

    void Hide()
    {
        if (Showing == null) return;
        Showing = null;
        pane?.gameObject.SetActive(false);
    }

    static TooltipPaneState ThisGame => GameSession.Current.Part<TooltipPaneState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class TooltipPaneState
    {
        public TooltipPane? instance;
    }
}
