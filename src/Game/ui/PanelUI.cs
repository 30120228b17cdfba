using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The base of every sliding dialog: it slides up from below, dims and muffles the city, turns
/// off the city's touch input and the HUD's buttons while it is open, and gives all of that back
/// only once it has slid away. A dialog builds its frame and content when it is created; the
/// card sits inside a full-screen holder so sliding by the holder's height takes it off screen.
/// </summary>
public abstract class PanelUI : GameBehaviour
{
    public const float TransitionDuration = 0.3f;
    public const int SortingOrder = 30;
    /// <summary>The close button: its size, how far its centre stands out past the card's corner, and the least gap above it to the screen's top.</summary>
    public const float CloseButtonSize = 96f, CloseButtonOffset = 30f, CloseButtonMargin = 20f;

    public Canvas? mainCanvas;
    public CanvasScaler? mainCanvasScaler;
    public RectTransform? mainPanel;
    public RectTransform? closeButton;
    public RectTransform? closeButtonShadow;

    /// <summary>The visible card inside <see cref="mainPanel"/>.</summary>
    protected RectTransform? card;

    public Canvas? MainCanvas => mainCanvas;
    public RectTransform? MainPanel => mainPanel;
    public RectTransform? CloseButton => closeButton;
    public RectTransform? CloseButtonShadow => closeButtonShadow;

    /// <summary>True from <see cref="Show"/> until the slide-out of <see cref="HidePanel"/> has finished.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True from <see cref="HidePanel"/> until the slide-out has finished.</summary>
    public bool IsClosing { get; private set; }
    /// <summary>Open, and slid all the way in: its controls are where they are drawn.</summary>
    public bool IsInPlace => IsOpen && !IsClosing && mainPanel != null && mainPanel.anchoredPosition == Vector2.Zero;

    // The dialogs in the order they were opened, so the back key closes the one on top.
    List<PanelUI> openOrder => Session.Part<PanelOrderState>().openOrder;

    /// <summary>The dialog of <paramref name="loop"/>'s game opened last that is open and not already on its way out, or null.</summary>
    public static PanelUI? TopmostIn(GameLoop? loop)
    {
        if (loop?.Session is not GameSession session) return null;
        var openOrder = session.Part<PanelOrderState>().openOrder;
        openOrder.RemoveAll(p => p.IsDestroyed || !p.IsOpen);
        for (int i = openOrder.Count - 1; i >= 0; i--)
            if (!openOrder[i].IsClosing) return openOrder[i];
        return null;
    }

    /// <summary>Which currencies the HUD hides while this dialog is open.</summary>
    protected virtual bool HidesCash => true;
    protected virtual bool HidesGold => true;
    protected virtual string Title => "";
    /// <summary>The word key of the title; when set it wins over <see cref="Title"/> and follows a change of language.</summary>
    protected virtual string TitleKey => "";
    protected virtual Vector2 CardSize => new(1000f, 680f);
    protected virtual bool HasCloseButton => true;

    protected override void Awake()
    {
        if (mainCanvas == null) BuildFrame();
        if (mainCanvas != null) mainCanvas.enabled = false;
    }

    void BuildFrame()
    {
        mainCanvas = UiKit.Canvas(name + " Canvas", SortingOrder, out var scaler);
        mainCanvasScaler = scaler;
        mainCanvas.transform.SetParent(transform, false);
        mainPanel = UiKit.Fill("Main Panel", mainCanvas.transform);
        card = UiKit.RaisedPanel("Card", mainPanel, UiKit.Centre, CardSize, Vector2.Zero, UiPalette.Sheet, UiPalette.SheetShade, 14f).rectTransform;
        if (Title.Length > 0 || TitleKey.Length > 0)
        {
            var band = UiKit.Panel("Title Band", card, UiKit.Top, new Vector2(CardSize.X - 60f, 96f), new Vector2(0, -28f), UiPalette.PanelLight, UiPalette.SmallRadius);
            var title = UiKit.Label("Title", band.transform, Title, 50, UiPalette.Text);
            title.rectTransform.sizeDelta = new Vector2(-40, 0);
            if (TitleKey.Length > 0) MultilanguageSmartText.Attach(title, TitleKey);
        }
        if (HasCloseButton)
        {
            var anchor = UiKit.TopRight;
            // Over the card's corner, but never closer to the top of the screen than a margin: a tall card takes it in.
            float up = MathF.Min(CloseButtonOffset, UiKit.ReferenceResolution.Y / 2f - CloseButtonMargin - CloseButtonSize / 2f - CardSize.Y / 2f);
            closeButtonShadow = UiKit.Panel("Close Shadow", card, anchor, new Vector2(CloseButtonSize, CloseButtonSize), new Vector2(CloseButtonOffset, up - 8f), UiPalette.DangerShade, CloseButtonSize / 2f, UiKit.Centre).rectTransform;
            closeButtonShadow.gameObject.GetComponent<Image>()!.raycastTarget = false;
            var close = UiKit.Panel("Close Button", card, anchor, new Vector2(CloseButtonSize, CloseButtonSize), new Vector2(CloseButtonOffset, up), UiPalette.Danger, CloseButtonSize / 2f, UiKit.Centre);
            close.gameObject.AddComponent<Button>().onClick.AddListener(Hide);
            UiKit.Icon("Cross", close.transform, UiIcons.Close, UiKit.Centre, 56f, Vector2.Zero);
            closeButton = close.rectTransform;
        }
        BuildContent(card);
        mainPanel.anchoredPosition = new Vector2(0, -HiddenDrop());
    }

    /// <summary>Fills the card with the dialog's own controls.</summary>
    protected abstract void BuildContent(RectTransform card);

    float HiddenDrop() => mainPanel == null ? 0f : MathF.Max(mainPanel.rect.height, UiKit.ReferenceResolution.Y);

    public virtual void Show()
    {
        if (mainCanvas == null || mainPanel == null) return;
        IsOpen = true;
        IsClosing = false;
        openOrder.Remove(this);
        openOrder.Add(this);
        if (mainCanvasScaler != null) UiKit.Match(mainCanvasScaler);
        GameUIController.In(Loop)?.BlocksRaycasts = false;
        InputController.In(Loop)?.TakesTaps = false;
        mainCanvas.enabled = true;
        GameUIController.In(Loop)?.Dim();
        this.Session.Sound.PlayPanelOpenSound();
        this.Session.Sound.EnableLowpass(TransitionDuration);
        if (closeButton != null)
        {
            closeButton.localScale = Vector3.Zero;
            closeButton.localEulerAngles = new Vector3(0, 0, -90);
            if (closeButtonShadow != null) closeButtonShadow.localScale = Vector3.Zero;
        }
        UiTween.MoveAnchored(mainPanel, Vector2.Zero, TransitionDuration, Ease.QuadOut).OnComplete(PopCloseButton);
        GameController.In(Loop)?.Context.Tutorial.Enabled = false;
        GameUIController.In(Loop)?.Hide(HidesCash, HidesGold);
    }

    void PopCloseButton()
    {
        if (closeButton == null) return;
        UiTween.Scale(closeButton, 1f, TransitionDuration, Ease.SineInOut);
        UiTween.RotateZ(closeButton, 0f, TransitionDuration, Ease.SineInOut);
        if (closeButtonShadow != null) UiTween.Scale(closeButtonShadow, 1f, TransitionDuration, Ease.SineInOut);
    }

    public virtual void Hide()
    {
        if (closeButton == null)
        {
            HidePanel();
            return;
        }
        closeButton.localScale = Vector3.One;
        closeButton.localEulerAngles = Vector3.Zero;
        UiTween.Scale(closeButton, 0f, TransitionDuration, Ease.SineInOut);
        UiTween.RotateZ(closeButton, -90f, TransitionDuration, Ease.SineInOut);
        HidePanel();
        if (closeButtonShadow == null) return;
        closeButtonShadow.localScale = Vector3.One;
        UiTween.Scale(closeButtonShadow, 0f, TransitionDuration, Ease.SineInOut);
    }

    public void HidePanel()
    {
        if (mainPanel == null) return;
        IsClosing = true;
        GameUIController.In(Loop)?.Show();
        GameUIController.In(Loop)?.Undim();
        this.Session.Sound.PlayPanelCloseSound();
        this.Session.Sound.DisableLowpass(TransitionDuration);
        UiTween.MoveAnchored(mainPanel, new Vector2(0, -HiddenDrop()), TransitionDuration, Ease.QuadIn).OnComplete(Closed);
    }

    void Closed()
    {
        if (mainCanvas != null) mainCanvas.enabled = false;
        IsOpen = false;
        IsClosing = false;
        openOrder.Remove(this);
        GameUIController.In(Loop)?.BlocksRaycasts = true;
        InputController.In(Loop)?.TakesTaps = true;
        GameController.In(Loop)?.Context.Tutorial.Enabled = true;
    }

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class PanelOrderState
    {
        public readonly List<PanelUI> openOrder = new();
    }
}
