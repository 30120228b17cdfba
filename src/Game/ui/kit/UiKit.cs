using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// Builds the pieces every screen is made of, in one style: canvases matched by the screen's
/// shape, rounded panels, labels, chunky buttons with a darker lip under them, and icons.
/// Positions are anchored positions in canvas units (y up).
/// </summary>
public static class UiKit
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);
    /// <summary>Wider than this (width / height) the canvases match the height, otherwise the width.</summary>
    public const float WideAspect = 1.7877778f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Height (1) on screens wider than <see cref="WideAspect"/>, else width (0).</summary>
    public static float MatchFor(float width, float height) => height > 0 && width / height > WideAspect ? 1f : 0f;

    public static void Match(CanvasScaler scaler) => scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);

    public static Canvas Canvas(string name, int sortingOrder, out CanvasScaler scaler)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        Match(scaler);
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = GameObject.WithTransform<RectTransform>(name, parent);
        var r = (RectTransform)go.transform;
        r.anchorMin = anchor;
        r.anchorMax = anchor;
        r.pivot = pivot ?? anchor;
        r.sizeDelta = size;
        r.anchoredPosition = position;
        return r;
    }

    /// <summary>A rect that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var go = GameObject.WithTransform<RectTransform>(name, parent);
        var r = (RectTransform)go.transform;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.pivot = Centre;
        r.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        r.anchoredPosition = Vector2.Zero;
        return r;
    }

    /// <summary>A rounded panel of <paramref name="color"/> filling its parent: a page or a dimmed cover over a dialog.</summary>
    public static Image FillPanel(string name, Transform parent, Color color, float radius = UiPalette.Radius)
    {
        var image = Fill(name, parent).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius = UiPalette.Radius, Vector2? pivot = null)
    {
        var image = Rect(name, parent, anchor, size, position, pivot).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>
    /// A one-line text field: a light rounded box with a darker edge, its text <paramref name="fontSize"/>
    /// high and <paramref name="inset"/> in from the edge.
    /// </summary>
    public static InputField TextField(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot, int fontSize, float inset)
    {
        var box = Panel(name, parent, anchor, size, position, UiPalette.Text, UiPalette.SmallRadius, pivot);
        var edge = Fill("Edge", box.transform).gameObject.AddComponent<Image>();
        edge.color = UiPalette.SheetShade;
        edge.cornerRadius = UiPalette.SmallRadius;
        edge.outlineWidth = 4f;
        edge.raycastTarget = false;
        var text = Label("Text", Fill("Text Area", box.transform, inset), "", fontSize, UiPalette.TextDark, TextAnchor.MiddleLeft);
        text.wrap = false;
        text.raycastTarget = false;
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        return field;
    }

    /// <summary>A panel with a darker copy under it, offset down, so it stands off the screen.</summary>
    public static Image RaisedPanel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, Color lip, float lipHeight = 8f, float radius = UiPalette.Radius, Vector2? pivot = null)
    {
        var holder = Rect(name, parent, anchor, size, position, pivot);
        var shadow = Fill("Shadow", holder).gameObject.AddComponent<Image>();
        shadow.color = lip;
        shadow.cornerRadius = radius;
        shadow.raycastTarget = false;
        shadow.rectTransform.anchoredPosition = new Vector2(0, -lipHeight);
        var face = Fill("Face", holder).gameObject.AddComponent<Image>();
        face.color = color;
        face.cornerRadius = radius;
        return face;
    }

    public static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Fill(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.wrap = false;
        label.raycastTarget = false;
        return label;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var label = Rect(name, parent, anchor, size, position, pivot).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.wrap = false;
        label.raycastTarget = false;
        return label;
    }

    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 anchor, float size, Vector2 position, Vector2? pivot = null)
    {
        var image = Rect(name, parent, anchor, new Vector2(size, size), position, pivot).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// A chunky button: a coloured face on a darker lip. The face is the button's target graphic;
    /// the returned button's object is the holder with the face and lip as children.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color face, Color lip, Action onClick, Vector2? pivot = null, float radius = UiPalette.SmallRadius)
    {
        var image = RaisedPanel(name, parent, anchor, size, position, face, lip, 7f, radius, pivot);
        var button = image.transform.parent!.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon button (settings, shop, close).</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, Vector2 anchor, float size, Vector2 position, Color face, Color lip, Action onClick, Vector2? pivot = null)
    {
        var button = Button(name, parent, anchor, new Vector2(size, size), position, face, lip, onClick, pivot, size / 2f);
        Icon("Icon", Face(button).transform, icon, Centre, size * 0.62f, Vector2.Zero);
        return button;
    }

    /// <summary>A button's coloured face (its first image above the lip).</summary>
    public static Image Face(Button button) => button.transform.GetChild(1).gameObject.GetComponent<Image>()!;

    public static Image Dimmer(Transform parent)
    {
        var dim = Fill("Black Background", parent).gameObject.AddComponent<Image>();
        dim.color = UiPalette.Dim with { a = 0f };
        return dim;
    }

    /// <summary>Makes a rect cover its parent.</summary>
    public static void Stretch(RectTransform r)
    {
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.pivot = Centre;
        r.sizeDelta = Vector2.Zero;
        r.anchoredPosition = Vector2.Zero;
    }
}
