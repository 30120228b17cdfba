using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// A layer of its colour over its whole rect with a round clear hole: fully clear within
/// <see cref="innerRadius"/> of <see cref="center"/>, fading to the full colour at
/// <see cref="outerRadius"/>. The centre is a point of the rect in viewport units (0 to 1 from
/// the top left, like <see cref="Camera.WorldToViewportPoint"/> on a full-screen rect); the radii
/// are fractions of the rect's height, so the hole stays round on any screen shape. It catches
/// presses everywhere except inside the hole, so what lies under the hole can be tapped and
/// nothing else can.
/// </summary>
public sealed class SpotlightImage : Graphic
{
    public Vector2 center { get; set; } = new(0.5f, 0.5f);
    public float innerRadius { get; set; } = 0.2f;
    public float outerRadius { get; set; } = 0.3f;

    /// <summary>Whether a rect point in viewport units lies in the clear hole.</summary>
    public bool InHole(Vector2 viewport, float aspect)
    {
        var d = (viewport - center) * new Vector2(aspect, 1f);
        return d.Length() < innerRadius;
    }

    protected override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        var r = rectTransform.laidOutRect;
        if (r.width <= 0f || r.height <= 0f) return true;
        // Local y runs up; viewport y runs down from the top.
        var viewport = new Vector2((localPoint.X - r.x) / r.width, 1f - (localPoint.Y - r.y) / r.height);
        return !InHole(viewport, r.width / r.height);
    }

    internal override void Emit(UiDrawList list, in UiGeometry geometry, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        list.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Spotlight,
            rect = geometry.rect,
            color = c,
            fillAmount = 1f,
            spotlightCenter = center,
            spotlightRadii = new Vector2(innerRadius, MathF.Max(outerRadius, innerRadius)),
        });
    }
}
