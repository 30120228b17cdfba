/*
 * Walks an object's component list once and keeps the first component of each kind, leaving null
 * where there is none. Enabled state is not looked at here, so UiRenderSystem tests it on the
 * parts before drawing, clipping or hit testing.
 */
namespace Glintwhistle.Engine;

/// <summary>The first canvas, canvas group, masks and graphic of one object, the components the UI renderer and ray ask every rect for.</summary>
internal readonly struct UiParts
{
    public readonly Canvas? canvas;
    public readonly CanvasGroup? group;
    public readonly Mask? mask;
    public readonly RectMask? rectMask;
    public readonly Graphic? graphic;

    UiParts(Canvas? canvas, CanvasGroup? group, Mask? mask, RectMask? rectMask, Graphic? graphic)
    {
        this.canvas = canvas;
        this.group = group;
        this.mask = mask;
        this.rectMask = rectMask;
        this.graphic = graphic;
    }

    public static UiParts Of(GameObject go)
    {
        Canvas? canvas = null;
        CanvasGroup? group = null;
        Mask? mask = null;
        RectMask? rectMask = null;
        Graphic? graphic = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The first match in list order stays, even when disabled: with a disabled Graphic
                // ahead of an enabled one, the disabled one is kept and neither is drawn.
                case Canvas c: canvas ??= c; break;
                case CanvasGroup g: group ??= g; break;
                case Mask m: mask ??= m; break;
                case RectMask r: rectMask ??= r; break;
                case Graphic gr: graphic ??= gr; break;
            }
        }
        return new UiParts(canvas, group, mask, rectMask, graphic);
    }
}
