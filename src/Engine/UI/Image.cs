namespace Glintwhistle.Engine;

/// <summary>
/// A picture or a plain panel. Without a sprite it draws a rectangle of its colour, with
/// rounded corners when <see cref="cornerRadius"/> is set and as a frame when
/// <see cref="outlineWidth"/> is set (both in canvas units). A sliced sprite stretches by its
/// nine-slice border; a filled image shows <see cref="fillAmount"/> of itself cut horizontally
/// (from the left), vertically (from the bottom) or radially (clockwise from the top). Straight
/// cuts of a plain panel are made here by shrinking its rect; a radial cut is passed on in the
/// command's fill amount and method for the window to draw as a pie.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }

    float fill = 1f;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public float fillAmount { get => fill; set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rect.</summary>
    public bool preserveAspect { get; set; }
    public float cornerRadius { get; set; }
    public float outlineWidth { get; set; }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = sprite.rect.size;
    }

    internal override void Emit(UiDrawList list, in UiGeometry geometry, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        bool filled = type == Type.Filled && fillMethod != FillMethod.None;
        if (filled && fill <= 0f) return;
        float amount = filled ? fill : 1f;
        var method = filled ? fillMethod : FillMethod.None;
        var r = geometry.rect;

        if (sprite == null)
        {
            // Straight cuts of a plain rect need no texture work: shrink the rect itself.
            if (method == FillMethod.Horizontal) { r = r with { width = r.width * amount }; amount = 1f; method = FillMethod.None; }
            else if (method == FillMethod.Vertical) { r = r with { y = r.yMax - r.height * amount, height = r.height * amount }; amount = 1f; method = FillMethod.None; }
            list.Add(new UiDrawCommand
            {
                kind = UiDrawKind.Rect,
                rect = r,
                color = c,
                cornerRadius = cornerRadius * geometry.scale,
                outline = outlineWidth * geometry.scale,
                fillAmount = amount,
                fillMethod = method,
                rotation = geometry.rotation,
                pivot = geometry.pivot,
            });
            return;
        }

        if (preserveAspect && sprite.rect.height > 0f && r.height > 0f)
        {
            float aspect = sprite.rect.width / sprite.rect.height;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                r = r with { x = r.x + (r.width - w) * geometry.pivot.X, width = w };
            }
            else
            {
                float h = r.width / aspect;
                r = r with { y = r.y + (r.height - h) * geometry.pivot.Y, height = h };
            }
        }
        list.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Sprite,
            rect = r,
            sprite = sprite,
            color = c,
            fillAmount = amount,
            fillMethod = method,
            rotation = geometry.rotation,
            pivot = geometry.pivot,
            sliceScale = type == Type.Sliced && sprite.IsSliced ? geometry.scale : 0f,
        });
    }
}
