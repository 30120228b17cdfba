using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// What a tutorial step looks like: the screen darkened but for a round spotlight on the step's
/// point of the city, a pulsing ring round the spotlight, the step's line sliding in, and one
/// invisible round button under the spotlight that takes the tap. Everything outside the
/// spotlight catches taps and does nothing with them. The overlay runs on real time, since the
/// game is stopped while a step shows, and re-projects the point every frame so the spotlight
/// stays on it whatever the camera and the window do.
/// </summary>
public sealed class TutorialOverlay : GameBehaviour
{
    public const int SortingOrder = 60;
    public const float FadeSeconds = 0.5f;
    public const float DarkAlpha = 0.6f;
    /// <summary>The spotlight's soft edge: the darkness is full this far (viewport units) outside the clear circle.</summary>
    public const float SoftEdge = 0.1f;
    public const float LineSlide = 200f;
    const float RingPulseSeconds = 0.7f;

    /// <summary>The tutorial this overlay draws.</summary>
    public CityTutorial? tutorial;

    public Canvas? tutorialCanvas;
    public SpotlightImage? tutorialImage;
    public Image? blockingImage;
    public Button? tutorialButton;
    public RectTransform? hintRectTransform;
    public Text? hintText;
    RectTransform? ring;
    Tween? ringPulse;
    bool lineAtTop;

    /// <summary>The spotlight's centre on screen, in viewport units from the top left.</summary>
    public Vector2 SpotViewport { get; private set; }
    /// <summary>The tap button's centre in y-down screen pixels, where a tap on the spotlight lands.</summary>
    public Vector2 SpotScreen { get; private set; }
    public bool IsVisible => tutorialCanvas is { enabled: true };
    /// <summary>Whether the spotlight takes its tap now (once the darkness has faded in).</summary>
    public bool TakesTaps => tutorialButton is { interactable: true };

    protected override void Awake()
    {
        if (tutorialCanvas == null) Build();
        if (tutorial != null) tutorial.Overlay = this;
        if (tutorialCanvas != null) tutorialCanvas.enabled = false;
    }

    protected override void OnDestroy()
    {
        ringPulse?.Kill();
        tutorial?.Abandon();
        if (tutorial?.Overlay == this) tutorial.Overlay = null;
    }

    void Build()
    {
        tutorialCanvas = UiKit.Canvas("Tutorial Canvas", SortingOrder, out _);
        tutorialCanvas.transform.SetParent(transform, false);
        var root = tutorialCanvas.transform;

        blockingImage = UiKit.Fill("Blocking", root).gameObject.AddComponent<Image>();
        blockingImage.color = Color.clear;

        var button = UiKit.Rect("Spot Button", root, UiKit.TopLeft, new Vector2(200, 200), Vector2.Zero, UiKit.Centre);
        var face = button.gameObject.AddComponent<Image>();
        face.color = Color.clear;
        face.cornerRadius = 100f;
        tutorialButton = button.gameObject.AddComponent<Button>();
        tutorialButton.onClick.AddListener(() => tutorial?.TutorialButtonClick());
        tutorialButton.interactable = false;

        // Above the button, so its corners outside the circle are covered; the hole lets taps through to it.
        tutorialImage = UiKit.Fill("Darkness", root).gameObject.AddComponent<SpotlightImage>();
        tutorialImage.color = UiPalette.Dim with { a = 0f };

        ring = UiKit.Rect("Ring", root, UiKit.TopLeft, new Vector2(200, 200), Vector2.Zero, UiKit.Centre);
        var ringImage = ring.gameObject.AddComponent<Image>();
        ringImage.color = UiPalette.Accent.WithAlpha(0.9f);
        ringImage.cornerRadius = 100f;
        ringImage.outlineWidth = 6f;
        ringImage.raycastTarget = false;

        hintRectTransform = UiKit.Rect("Hint", root, UiKit.Bottom, new Vector2(1240, 170), new Vector2(0, -LineSlide), UiKit.Bottom);
        var card = UiKit.RaisedPanel("Card", hintRectTransform, UiKit.Bottom, new Vector2(1200, 124), new Vector2(0, 36), UiPalette.Sheet, UiPalette.SheetShade, 9f, UiPalette.Radius, UiKit.Bottom);
        card.raycastTarget = false;
        var badge = UiKit.Panel("Badge", card.transform, new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(26, 0), UiPalette.Accent, 42f, new Vector2(0, 0.5f));
        badge.raycastTarget = false;
        UiKit.Icon("Bulb", badge.transform, UiIcons.Prestige, UiKit.Centre, 56f, Vector2.Zero);
        hintText = UiKit.Label("Text", card.transform, new Vector2(0, 0.5f), new Vector2(1040, 104), new Vector2(130, 0), "", 40, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        hintText.wrap = true;
    }

    /// <summary>Fades the overlay in over <paramref name="step"/>'s spot and slides its line in; the button works once the fade is done.</summary>
    public void Show(CityTutorial step)
    {
        if (tutorialCanvas == null || tutorialImage == null || tutorialButton == null || hintRectTransform == null) return;
        tutorialCanvas.enabled = true;
        if (blockingImage != null) blockingImage.raycastTarget = true;
        tutorialButton.interactable = false;
        tutorialImage.innerRadius = step.ShowingRadius;
        tutorialImage.outerRadius = step.ShowingRadius + SoftEdge;
        Follow(step.ShowingSpot, step.ShowingRadius);
        UiTween.SetAlpha(tutorialImage, 0f);
        var button = tutorialButton;
        UiTween.Fade(tutorialImage, DarkAlpha, FadeSeconds).SetUpdate(true).OnComplete(() => button.interactable = true);
        StartRingPulse();

        if (hintText != null) hintText.text = step.ShowingText;
        // The line sits at the bottom, or at the top when the spot itself is low on the screen.
        lineAtTop = SpotViewport.Y > 0.6f;
        var anchor = lineAtTop ? UiKit.Top : UiKit.Bottom;
        hintRectTransform.anchorMin = hintRectTransform.anchorMax = hintRectTransform.pivot = anchor;
        var card = hintRectTransform.GetChild(0) as RectTransform;
        if (card != null)
        {
            card.anchorMin = card.anchorMax = card.pivot = anchor;
            card.anchoredPosition = new Vector2(0, lineAtTop ? -36 : 36);
        }
        hintRectTransform.anchoredPosition = HiddenLine;
        UiTween.MoveAnchored(hintRectTransform, Vector2.Zero, FadeSeconds, Ease.SineOut).SetUpdate(true);
    }

    Vector2 HiddenLine => new(0, lineAtTop ? LineSlide : -LineSlide);

    /// <summary>Slides the line away and fades the overlay out; <paramref name="done"/> runs once it is gone.</summary>
    public void Hide(Action done)
    {
        if (tutorialCanvas == null || tutorialImage == null || hintRectTransform == null)
        {
            done();
            return;
        }
        if (tutorialButton != null) tutorialButton.interactable = false;
        UiTween.MoveAnchored(hintRectTransform, HiddenLine, FadeSeconds, Ease.SineIn).SetUpdate(true);
        UiTween.Fade(tutorialImage, 0f, FadeSeconds).SetUpdate(true).OnComplete(() =>
        {
            ringPulse?.Kill();
            ringPulse = null;
            tutorialCanvas.enabled = false;
            if (blockingImage != null) blockingImage.raycastTarget = false;
            done();
        });
    }

    void StartRingPulse()
    {
        if (ring == null) return;
        ringPulse?.Kill();
        ring.localScale = Vector3.One;
        ringPulse = ring.TweenScale(new Vector3(1.12f, 1.12f, 1f), RingPulseSeconds).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public override void Update()
    {
        if (!IsVisible || tutorial is not { IsShowing: true } t) return;
        Follow(t.ShowingSpot, t.ShowingRadius);
    }

    /// <summary>Puts the spotlight, the ring and the button on the world point as the main camera sees it now.</summary>
    void Follow(Vector3 world, float radius)
    {
        var camera = CameraController.MainCamera ?? Camera.main;
        if (camera == null || tutorialCanvas == null) return;
        var v = camera.WorldToViewportPoint(world);
        SpotViewport = new Vector2(v.X, v.Y);
        SpotScreen = new Vector2(v.X * Screen.width, v.Y * Screen.height);
        if (tutorialImage != null) tutorialImage.center = SpotViewport;
        var canvas = tutorialCanvas.rectTransform.rect;
        var at = new Vector2(canvas.width * v.X, -canvas.height * v.Y);
        float diameter = 2f * radius * canvas.height;
        foreach (var r in new[] { tutorialButton?.transform as RectTransform, ring })
        {
            if (r == null) continue;
            r.anchoredPosition = at;
            r.sizeDelta = new Vector2(diameter, diameter);
        }
        if (tutorialButton?.gameObject.GetComponent<Image>() is { } face) face.cornerRadius = diameter / 2f;
        if (ring?.gameObject.GetComponent<Image>() is { } ringImage) ringImage.cornerRadius = diameter / 2f;
    }
}
