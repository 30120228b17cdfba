using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Where a UI element lands on the screen: its unrotated rectangle in y-down pixels, placed so
/// that turning it by <see cref="rotation"/> about <see cref="pivot"/> gives the element.
/// </summary>
internal readonly struct UiGeometry
{
    public readonly Rect rect;
    /// <summary>Degrees, clockwise on screen.</summary>
    public readonly float rotation;
    /// <summary>The pivot as a fraction of <see cref="rect"/>, measured from its top left.</summary>
    public readonly Vector2 pivot;
    /// <summary>Screen pixels per canvas unit along the element's vertical axis (font sizes scale by it).</summary>
    public readonly float scale;
    /// <summary>Axis-aligned bounds of the turned rectangle.</summary>
    public readonly Rect bounds;

    UiGeometry(Rect rect, float rotation, Vector2 pivot, float scale, Rect bounds)
    {
        this.rect = rect;
        this.rotation = rotation;
        this.pivot = pivot;
        this.scale = scale;
        this.bounds = bounds;
    }

    public bool IsEmpty => rect.width <= 0f || rect.height <= 0f;

    public static UiGeometry Of(RectTransform rt, Rect local)
    {
        var m = rt.localToWorldMatrix;
        // Row vectors: the first two rows are where the local x and y axes point in the canvas.
        var right = new Vector2(m.M11, m.M12);
        var up = new Vector2(m.M21, m.M22);
        float sx = right.Length(), sy = up.Length();
        float screenHeight = Screen.height;
        var origin = m.Translation;
        var pivotOnScreen = new Vector2(origin.X, screenHeight - origin.Y);

        var fraction = local.width == 0f || local.height == 0f
            ? new Vector2(0.5f, 0.5f)
            : new Vector2(-local.x / local.width, 1f + local.y / local.height);
        float w = local.width * sx, h = local.height * sy;
        var rect = new Rect(pivotOnScreen.X - fraction.X * w, pivotOnScreen.Y - fraction.Y * h, w, h);
        float rotation = sx == 0f ? 0f : -MathF.Atan2(right.Y, right.X) * Mathf.Rad2Deg;

        Rect bounds = rect;
        if (MathF.Abs(rotation) > 0.001f || MathF.Abs(up.X) > 0.0001f)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector3(i is 0 or 1 ? local.x : local.xMax, i is 0 or 3 ? local.y : local.yMax, 0f);
                var w3 = Vector3.Transform(corner, m);
                float x = w3.X, y = screenHeight - w3.Y;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
            bounds = new Rect(minX, minY, maxX - minX, maxY - minY);
        }
        return new UiGeometry(rect, rotation, fraction, sy, bounds);
    }

    /// <summary>A y-down screen point in the element's local space; false when the element is squashed flat.</summary>
    public static bool ScreenToLocal(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        if (!rt.TryGetWorldToLocal(out var inverse) || float.IsNaN(inverse.M11))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screen.X, Screen.height - screen.Y, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.x, b.x), y = MathF.Max(a.y, b.y);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }
}
