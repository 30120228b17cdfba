using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The HUD's button between the showroom and the service area: its icon and label say where a
/// press goes, an arrow at its right edge says a level-up waits over there, and now and then it
/// dips and bounces to draw the eye. It owns its widgets and their layout; the HUD decides when the
/// area changes and slides the button in and out with the rest of its controls.
/// </summary>
public sealed class AreaSwitch
{
    public const float ArrowWidth = 430f, PlainWidth = 380f;
    /// <summary>The least time between two bounces, in seconds of the scene.</summary>
    public const float BounceInterval = 120f;
    public static readonly Vector2 Shown = new(0, 0), Dip = new(0, -30);

    // The switch from its left edge: icon, then the label, then (when shown) the arrow in a slot
    // of its own at the right edge. The width asked for is a minimum: a longer label ("SHOWROOM")
    // widens the switch so the arrow never sits on its last letters.
    const float LabelLeft = 106f, ArrowSlot = 90f, RightPadding = 34f;

    readonly Sprite repairSprite, showroomSprite;
    float width = PlainWidth;
    float lastBounceAt;

    public RectTransform Rect { get; }
    /// <summary>The raised face the icon, label and arrow sit on (the event city's countdown too).</summary>
    public Transform Face { get; }
    public Image Icon { get; }
    public Text Label { get; }
    public Image Arrow { get; }
    public Tooltip Tooltip { get; }
    /// <summary>The part of the switch that takes presses, which nothing else of the HUD may cover.</summary>
    public RectTransform Holder { get; }
    /// <summary>Whether the switch has bounced since the scene loaded.</summary>
    public bool HasBounced { get; private set; }

    public AreaSwitch(Transform hud, Action pressed, Sprite repairSprite, Sprite showroomSprite)
    {
        this.repairSprite = repairSprite;
        this.showroomSprite = showroomSprite;
        Rect = UiKit.Rect("To Repair", hud, UiKit.Top, new Vector2(PlainWidth, 150), Vector2.Zero, UiKit.Top);
        var face = UiKit.RaisedPanel("Switch", Rect, UiKit.Centre, Vector2.Zero, Vector2.Zero, UiPalette.Accent, UiPalette.AccentShade, 9f);
        Face = face.transform;
        Holder = (RectTransform)face.transform.parent!;
        Holder.anchorMin = Vector2.Zero;
        Holder.anchorMax = Vector2.One;
        Holder.sizeDelta = new Vector2(0, -46);
        Holder.anchoredPosition = new Vector2(0, -8);
        Holder.gameObject.AddComponent<Button>().onClick.AddListener(pressed);
        Tooltip = Holder.gameObject.AddComponent<Tooltip>();
        Icon = UiKit.Icon("Icon", face.transform, UiIcons.Repair, new Vector2(0, 0.5f), 70f, new Vector2(62, 0), UiKit.Centre);
        Label = UiKit.Label("Label", face.transform, new Vector2(0, 0.5f), new Vector2(230, 70), new Vector2(106, 0), hud.Session.Words.Get("hud_service"), 44, UiPalette.Ink, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        Arrow = UiKit.Icon("Arrow", face.transform, UiIcons.ArrowUp, new Vector2(1, 0.5f), 62f, new Vector2(-44, 0), UiKit.Centre);
        Arrow.enabled = false;
    }

    /// <summary>Says where a press goes: to the service area while the showroom is open, else back.</summary>
    public void ShowLabel(bool showroomOpen, GameSession game)
    {
        var words = game.Words;
        Icon.sprite = showroomOpen ? repairSprite : showroomSprite;
        Label.text = words.Get(showroomOpen ? "hud_service" : "hud_showroom");
        Tooltip.text = DesktopShortcuts.WithKeys(game, words.Get("key_area"), DesktopShortcuts.Area);
        Fit();
    }

    /// <summary>The event city's switch shows only its countdown.</summary>
    public void HideForEvent()
    {
        Icon.gameObject.SetActive(false);
        Label.gameObject.SetActive(false);
        Arrow.gameObject.SetActive(false);
    }

    /// <summary>Shows the arrow: faded in (after a bounce) when <paramref name="animated"/>, else at once.</summary>
    public void ShowArrow(bool animated, float now, float fadeSeconds)
    {
        if (animated) Bounce(now, fadeSeconds);
        if (Arrow.enabled) return;
        if (animated)
        {
            Arrow.enabled = true;
            Fit();
            UiTween.SetAlpha(Arrow, 0f);
            UiTween.Fade(Arrow, 1f, fadeSeconds);
            return;
        }
        width = ArrowWidth;
        SetArrow(true, 1f);
    }

    /// <summary>Takes the arrow away: faded out when <paramref name="animated"/>, else at once.</summary>
    public void HideArrow(bool animated)
    {
        if (!Arrow.enabled) return;
        if (animated)
        {
            var arrow = Arrow;
            UiTween.SetAlpha(arrow, 1f);
            UiTween.Fade(arrow, 0f, 0.2f).OnComplete(() =>
            {
                arrow.enabled = false;
                Fit();
            });
            return;
        }
        width = PlainWidth;
        SetArrow(false, 0f);
    }

    public void SetArrow(bool on, float alpha)
    {
        Tween.Kill(Arrow);
        Arrow.enabled = on;
        UiTween.SetAlpha(Arrow, alpha);
        Fit();
    }

    /// <summary>The width the switch keeps at the least.</summary>
    public void SetWidth(float least)
    {
        width = least;
        Fit();
    }

    void Fit()
    {
        float label = 0f;
        if (Label.gameObject.activeSelf)
        {
            label = FontMetrics.Measure(Label.text, Label.fontSize).X;
            var labelRect = Label.rectTransform;
            labelRect.sizeDelta = labelRect.sizeDelta with { X = label + 4f };
        }
        bool arrow = Arrow.enabled && Arrow.gameObject.activeSelf;
        float needed = LabelLeft + label + (arrow ? ArrowSlot : RightPadding);
        Rect.sizeDelta = Rect.sizeDelta with { X = MathF.Max(width, needed) };
    }

    /// <summary>Draws the eye to the switch, at most once every <see cref="BounceInterval"/> seconds.</summary>
    void Bounce(float now, float dipSeconds)
    {
        if (now - lastBounceAt <= BounceInterval) return;
        lastBounceAt = now;
        HasBounced = true;
        var rect = Rect;
        UiTween.MoveAnchored(rect, Dip, dipSeconds, Ease.CubicIn)
            .OnComplete(() => UiTween.MoveAnchored(rect, Shown, 0.4f, Ease.BounceOut));
    }
}
