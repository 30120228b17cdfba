using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// One of the x1 / x10 / x50 / MAX selectors of the upgrade and manager sheets: its button, the
/// shadow under it, the frame while it is the chosen one and its label. Pressed, it sinks onto its
/// shadow and shows its frame; its colours follow the car theme of the sheet, or a plain blue.
/// </summary>
public sealed class LevelSelector
{
    public Button? button;
    public Image? shadow;
    public Image? frame;
    public Text? text;

    public Image? Face => button?.gameObject.GetComponent<Image>();

    public void SetActive(bool flag) => button?.gameObject.SetActive(flag);

    /// <summary>Builds a selector labelled <paramref name="label"/> at <paramref name="at"/> on <paramref name="pane"/>.</summary>
    public static LevelSelector Build(Transform pane, string label, Vector2 at, Action onClick)
    {
        var holder = UiKit.Rect("Selector " + label, pane, UiKit.TopRight, new Vector2(140, 96), at, new Vector2(0, 0.5f));
        var shadow = UiKit.Fill("Shadow", holder).gameObject.AddComponent<Image>();
        shadow.cornerRadius = 20f;
        shadow.raycastTarget = false;
        shadow.rectTransform.anchoredPosition = new Vector2(0, -8);
        var faceGo = UiKit.Fill("Face", holder).gameObject;
        var face = faceGo.AddComponent<Image>();
        face.cornerRadius = 20f;
        var frame = UiKit.Fill("Frame", faceGo.transform).gameObject.AddComponent<Image>();
        frame.cornerRadius = 20f;
        frame.outlineWidth = 5f;
        frame.raycastTarget = false;
        var button = faceGo.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = UiKit.Label("Text", faceGo.transform, label, 40, UiPalette.Text);
        return new LevelSelector { button = button, shadow = shadow, frame = frame, text = text };
    }

    public void RefreshColorless(bool pressed)
    {
        frame?.gameObject.SetActive(pressed);
        shadow?.gameObject.SetActive(!pressed);
        if (text != null)
        {
            text.rectTransform.anchoredPosition = pressed ? Vector2.Zero : new Vector2(0, 10);
            text.color = pressed ? new Color(0.30859375f, 0.35546875f, 0.5546875f) : Color.white;
        }
        if (Face != null) Face.color = pressed ? new Color(0.78515625f, 0.875f, 0.9375f) : new Color(0.64453125f, 0.71484375f, 0.95703125f);
    }

    public void Refresh(bool pressed, CarInfo theme)
    {
        frame?.gameObject.SetActive(pressed);
        shadow?.gameObject.SetActive(!pressed);
        if (pressed)
        {
            if (Face != null) Face.color = theme.PressedButtonColor;
            if (frame != null) frame.color = theme.ButtonFrameColor;
            if (text != null) { text.color = theme.ButtonPressedTextColor; text.rectTransform.anchoredPosition = Vector2.Zero; }
            return;
        }
        if (Face != null) Face.color = theme.ButtonShadowColor;
        if (shadow != null) shadow.color = theme.ReleasedButtonColor;
        if (text != null) { text.color = theme.ButtonReleasedTextColor; text.rectTransform.anchoredPosition = new Vector2(0, 10); }
    }
}
