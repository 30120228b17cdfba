using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Something a canvas draws: a rectangle of colour, a picture or text. A graphic is also what
/// pointer presses hit: with <see cref="raycastTarget"/> on it catches presses over its rect
/// (whatever its colour, even fully transparent), and the press goes to the nearest handler on
/// it or its parents.
/// </summary>
public abstract class Graphic : Behaviour
{
    // A control's state colour (Button tint) and a toggle's show/hide multiply the colour without touching it.
    internal Color tint = Color.white;
    internal float fadeAlpha = 1f;

    public Color color { get; set; } = Color.white;
    bool raycastTargetValue = true;

    public bool raycastTarget
    {
        get => raycastTargetValue;
        set { if (raycastTargetValue == value) return; raycastTargetValue = value; InterfaceChanged(); }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a RectTransform; create the object with GameObject.WithTransform<RectTransform>");

    /// <summary>The canvas this graphic is drawn by, or null when it is not under one.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c.rootCanvas;
            }
            return null;
        }
    }

    protected override void Awake() => _ = rectTransform;

    /// <summary>Whether a y-down screen point is over this graphic.</summary>
    public bool Raycast(Vector2 screen)
        => rectTransform.ScreenPointToLocalPoint(screen, out var local) && rectTransform.rect.Contains(local) && IsRaycastLocationValid(local);

    /// <summary>Refines a hit inside the rect (a round button can refuse its corners); every point counts by default.</summary>
    protected virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    internal bool HitsLaidOut(Vector2 screen)
        => UiGeometry.ScreenToLocal(rectTransform, screen, out var local) && rectTransform.laidOutRect.Contains(local) && IsRaycastLocationValid(local);

    /// <summary>The colour as drawn: own colour, control tint, toggle fade and the groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        return c with { a = c.a * fadeAlpha * groupAlpha };
    }

    /// <summary>Adds this graphic's commands to the frame's list; the rect transform is already laid out.</summary>
    internal abstract void Emit(UiDrawList list, in UiGeometry geometry, float groupAlpha);
}
