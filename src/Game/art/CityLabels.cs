using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The level labels over the sales points ("LEVEL 3", "UNLOCK"): texts on one screen canvas,
/// moved each frame to where their point appears, so they stay upright and readable from any
/// camera pose. A label stays wholly on the screen (one whose point is near an edge is pushed in
/// rather than cut off) and is hidden while it would lie under a button or counter of the HUD,
/// which it would otherwise slide under. A label's text is only written when it changes, so a
/// quiet city makes no strings.
/// </summary>
public sealed class CityLabels : GameBehaviour
{
    public const int FontSize = 22;
    /// <summary>How far a label keeps from the screen's edges, in canvas units.</summary>
    public const float EdgeMargin = 6f;
    static readonly Vector2 PictureSize = new(64, 40);
    static readonly Color Ink = new(1f, 1f, 1f);
    static readonly Color Plate = new(0.08f, 0.1f, 0.16f, 0.78f);
    static readonly Color LockPlate = new(0.62f, 0.14f, 0.14f, 0.85f);

    sealed class Label
    {
        public Transform anchor = null!;
        public Vector3 offset;
        public Func<string> text = null!;
        public Func<bool> shown = null!;
        public Func<bool> locked = null!;
        public Func<Sprite?>? picture;
        public Func<double>? price;
        public double priceShown = double.NaN;
        public Image? pictureImage;
        public RectTransform rect = null!;
        public Image plate = null!;
        public Text label = null!;
        public string written = "";
        // The point's own text and its words in the language in use, remade only when either changes.
        public string? source;
        public int sourceLanguage = -1;
        public string inLanguage = "";
        // Where the label was last put, so a still camera does not re-place every label each frame.
        public Vector2 placed = new(float.NaN, float.NaN);
        // Whether the label lay under the HUD, and where it was and which reading of the HUD's rects that was for.
        public bool underHud;
        public Vector2 hudTestedAt = new(float.NaN, float.NaN), hudTestedSize;
        public float hudTestedPicture, hudTestedScale;
        public int hudTestedRead = -1;
    }

    readonly List<Label> labels = new();
    readonly List<Rect> hudRects = new();
    // The HUD's rects are read afresh every few frames (its parts only move when it slides), and at once when the window changes size.
    const int HudRectsFrames = 10;
    int hudRectsFrame = int.MinValue;
    int hudRectsRead;
    (int, int) hudRectsScreen;
    Transform? canvas;
    Canvas? labelCanvas;

    public int Count => labels.Count;

    public static CityLabels Create(Transform parent)
    {
        var canvasGo = GameObject.WithTransform<RectTransform>("City Labels Canvas", parent);
        canvasGo.AddComponent<Canvas>().sortingOrder = -10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var labels = canvasGo.AddComponent<CityLabels>();
        labels.canvas = canvasGo.transform;
        labels.labelCanvas = canvasGo.GetComponent<Canvas>();
        return labels;
    }

    /// <summary>
    /// A label shown at <paramref name="offset"/> above <paramref name="anchor"/> while <paramref name="shown"/> holds,
    /// with <paramref name="picture"/>, when given and not empty, at its left (the car, or the lock of a point for sale).
    /// A point for sale ("UNLOCK") shows its <paramref name="price"/> when given.
    /// </summary>
    public void Add(string name, Transform anchor, Vector3 offset, Func<string> text, Func<bool> shown, Func<bool> locked, Func<Sprite?>? picture = null, Func<double>? price = null)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name, canvas).transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(130, 34);
        var plate = rt.gameObject.AddComponent<Image>();
        plate.color = Plate;
        plate.cornerRadius = 12;
        plate.raycastTarget = false;
        var textRt = (RectTransform)GameObject.WithTransform<RectTransform>("Text", rt).transform;
        textRt.anchorMin = Vector2.Zero;
        textRt.anchorMax = Vector2.One;
        textRt.sizeDelta = Vector2.Zero;
        var label = textRt.gameObject.AddComponent<Text>();
        label.fontSize = FontSize;
        label.color = Ink;
        label.alignment = TextAnchor.MiddleCenter;
        label.wrap = false;
        label.raycastTarget = false;
        // A longer word for "level" or "unlock" shrinks to the plate rather than spill over it.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = FontSize;
        label.resizeTextMinSize = 10;
        Image? pictureImage = null;
        if (picture != null)
        {
            var pictureRt = (RectTransform)GameObject.WithTransform<RectTransform>("Picture", rt).transform;
            pictureRt.anchorMin = pictureRt.anchorMax = new Vector2(0, 0.5f);
            pictureRt.pivot = new Vector2(1, 0.5f);
            pictureRt.sizeDelta = PictureSize;
            pictureRt.anchoredPosition = new Vector2(-2, 0);
            pictureImage = pictureRt.gameObject.AddComponent<Image>();
            pictureImage.preserveAspect = true;
            pictureImage.raycastTarget = false;
        }
        labels.Add(new Label { anchor = anchor, offset = offset, text = text, shown = shown, locked = locked, picture = picture, price = price, pictureImage = pictureImage, rect = rt, plate = plate, label = label });
    }

    public string TextOf(int index) => labels[index].label.text;
    public Sprite? PictureOf(int index) => labels[index].pictureImage is { } image && image.gameObject.activeSelf ? image.sprite : null;

    static void ShowPicture(Image image, Sprite? sprite)
    {
        bool shown = sprite != null;
        if (image.gameObject.activeSelf != shown) image.gameObject.SetActive(shown);
        if (shown && !ReferenceEquals(image.sprite, sprite)) image.sprite = sprite;
    }
    public bool IsShown(int index) => labels[index].rect.gameObject.activeSelf;
    /// <summary>The world point label <paramref name="index"/> follows.</summary>
    public Vector3 WorldPointOf(int index) => labels[index].anchor.position + labels[index].offset;
    public RectTransform RectOf(int index) => labels[index].rect;

    /// <summary>The screen rect (pixels, y down) label <paramref name="index"/> takes, its picture included.</summary>
    public Rect ScreenRectOf(int index)
    {
        var l = labels[index];
        var rect = l.rect.GetScreenRect();
        if (l.pictureImage is { } picture && picture.gameObject.activeSelf)
        {
            var p = picture.rectTransform.GetScreenRect();
            float x = MathF.Min(rect.x, p.x), y = MathF.Min(rect.y, p.y);
            return new Rect(x, y, MathF.Max(rect.xMax, p.xMax) - x, MathF.Max(rect.yMax, p.yMax) - y);
        }
        return rect;
    }

    /// <summary>A point's text ("LEVEL 3", "UNLOCK") in the words of the language in use; other texts stay as they are.</summary>
    public static string InLanguage(Language.Words words, string pointText)
    {
        if (pointText == "UNLOCK") return words.Get("label_unlock");
        if (pointText.StartsWith("LEVEL ", StringComparison.Ordinal)) return words.Format("label_level", pointText["LEVEL ".Length..]);
        return pointText;
    }

    /// <summary>"UNLOCK" with the price of the point for sale, in the words and the money notation in use.</summary>
    public static string UnlockWithPrice(Language.Words words, double price) => words.Format("label_unlock_price", Ui.UIController.DoubleToString(price));

    string InLanguage(Label l, string pointText)
    {
        int language = Session.Words.Version;
        bool forSale = l.price != null && pointText == "UNLOCK";
        double price = forSale ? l.price!() : double.NaN;
        if (l.sourceLanguage == language && (ReferenceEquals(pointText, l.source) || pointText == l.source) && price.Equals(l.priceShown)) return l.inLanguage;
        l.source = pointText;
        l.sourceLanguage = language;
        l.priceShown = price;
        l.inLanguage = forSale ? UnlockWithPrice(Session.Words, price) : InLanguage(Session.Words, pointText);
        return l.inLanguage;
    }

    public override void LateUpdate()
    {
        var camera = Loop.MainCamera;
        // The canvas's pixels per unit for the window as it is this frame: the labels are placed
        // in canvas units, so a projected pixel is divided by it exactly once.
        float scale = labelCanvas?.scaleFactor ?? 1f;
        if (!(scale > 0f)) scale = 1f;
        int pixelsWide = Loop.ScreenWidth, pixelsHigh = Loop.ScreenHeight;
        var screenSize = (pixelsWide, pixelsHigh);
        if (Time.frameCount - hudRectsFrame >= HudRectsFrames || screenSize != hudRectsScreen)
        {
            hudRects.Clear();
            Ui.GameUIController.In(Loop)?.SolidRects(hudRects);
            hudRectsRead++;
            hudRectsFrame = Time.frameCount;
            hudRectsScreen = screenSize;
        }
        float screenWidth = pixelsWide / scale, screenHeight = pixelsHigh / scale;
        foreach (var l in labels)
        {
            string value = InLanguage(l, l.text());
            bool show = l.shown() && value.Length > 0 && camera != null;
            Vector3 screen = default;
            if (show)
            {
                screen = camera!.WorldToScreenPoint(l.anchor.position + l.offset);
                show = screen.Z > 0f && screen.X > -80 && screen.X < pixelsWide + 80 && screen.Y > -40 && screen.Y < pixelsHigh + 40;
            }
            Vector2 place = default;
            Sprite? sprite = null;
            if (show)
            {
                sprite = l.picture?.Invoke();
                place = Inside(new Vector2(screen.X / scale, -screen.Y / scale), l.rect.sizeDelta, sprite != null ? PictureSize.X + 2f : 0f, screenWidth, screenHeight);
                float pictureWidth = sprite != null ? PictureSize.X + 2f : 0f;
                var size = l.rect.sizeDelta;
                // Tested against the HUD again only when the label or the HUD's rects moved.
                if (place != l.hudTestedAt || size != l.hudTestedSize || pictureWidth != l.hudTestedPicture || scale != l.hudTestedScale || hudRectsRead != l.hudTestedRead)
                {
                    l.underHud = UnderHud(place, size, pictureWidth, scale);
                    l.hudTestedAt = place;
                    l.hudTestedSize = size;
                    l.hudTestedPicture = pictureWidth;
                    l.hudTestedScale = scale;
                    l.hudTestedRead = hudRectsRead;
                }
                show = !l.underHud;
            }
            if (l.rect.gameObject.activeSelf != show) l.rect.gameObject.SetActive(show);
            if (!show) continue;
            if (l.pictureImage != null) ShowPicture(l.pictureImage, sprite);
            if (!ReferenceEquals(value, l.written) && value != l.written)
            {
                l.written = value;
                l.label.text = value;
                l.plate.color = l.locked() ? LockPlate : Plate;
            }
            if (place == l.placed) continue;
            l.placed = place;
            l.rect.anchoredPosition = place;
        }
    }

    // A label's centre moved so that its plate, and its picture on the left, lie inside the screen.
    static Vector2 Inside(Vector2 centre, Vector2 size, float pictureWidth, float screenWidth, float screenHeight)
    {
        float left = size.X / 2f + pictureWidth + EdgeMargin, right = screenWidth - size.X / 2f - EdgeMargin;
        float top = -(size.Y / 2f + EdgeMargin), bottom = -(screenHeight - size.Y / 2f - EdgeMargin);
        if (right >= left) centre.X = Math.Clamp(centre.X, left, right);
        if (top >= bottom) centre.Y = Math.Clamp(centre.Y, bottom, top);
        return centre;
    }

    bool UnderHud(Vector2 centre, Vector2 size, float pictureWidth, float scale)
    {
        if (hudRects.Count == 0) return false;
        var rect = new Rect((centre.X - size.X / 2f - pictureWidth) * scale, (-centre.Y - size.Y / 2f) * scale, (size.X + pictureWidth) * scale, size.Y * scale);
        foreach (var hud in hudRects)
            if (hud.Overlaps(rect)) return true;
        return false;
    }
}
