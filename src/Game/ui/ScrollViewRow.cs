using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// One line of a <see cref="VerticalScrollView"/>: its children sit side by side from the left,
/// with padding round the line and spacing between them. The row's object is a point at the
/// list's pivot, so the children's positions are the list's own coordinates.
/// </summary>
public class ScrollViewRow : GameBehaviour
{
    public List<RectTransform> children = new();
    public List<Vector2> childrenPositions = new();
    public List<float> childrensMinY = new();
    public List<float> childrensMaxY = new();

    float spacingValue, paddingLeftValue, paddingRightValue, paddingTopValue, paddingBottomValue;
    float height = -1f;
    float width = -1f;

    // Changing a gap invalidates the cached size, or the list would keep laying out the old one.
    public float spacing { get => spacingValue; set => SetGap(ref spacingValue, value, nameof(spacing)); }
    public float paddingLeft { get => paddingLeftValue; set => SetGap(ref paddingLeftValue, value, nameof(paddingLeft)); }
    public float paddingRight { get => paddingRightValue; set => SetGap(ref paddingRightValue, value, nameof(paddingRight)); }
    public float paddingTop { get => paddingTopValue; set => SetGap(ref paddingTopValue, value, nameof(paddingTop)); }
    public float paddingBottom { get => paddingBottomValue; set => SetGap(ref paddingBottomValue, value, nameof(paddingBottom)); }

    /// <summary>The tallest child plus the top and bottom padding; worked out once.</summary>
    public float Height
    {
        get
        {
            if (height >= 0f) return height;
            float tallest = 0f;
            foreach (var child in children) tallest = MathF.Max(tallest, child.rect.height);
            height = tallest + paddingTopValue + paddingBottomValue;
            return height;
        }
    }

    /// <summary>The children's widths, the gaps between them and the side padding; worked out once.</summary>
    public float Width
    {
        get
        {
            if (width >= 0f) return width;
            float sum = paddingLeftValue + paddingRightValue + spacingValue * Math.Max(0, children.Count - 1);
            foreach (var child in children) sum += child.rect.width;
            width = sum;
            return width;
        }
    }

    /// <summary>Forgets the cached size, for a row whose children were resized or replaced.</summary>
    public void Invalidate()
    {
        height = -1f;
        width = -1f;
    }

    /// <summary>
    /// Hangs the row at the list's pivot, as a point, and its children under the row, so that a
    /// child's anchored position is its place in the list's own space whatever its anchors.
    /// </summary>
    public void AttachTo(Transform list)
    {
        if (transform.parent != list) transform.SetParent(list, false);
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
        if (transform is RectTransform rect)
        {
            var listPivot = list is RectTransform r ? r.pivot : new Vector2(0.5f, 0.5f);
            rect.anchorMin = listPivot;
            rect.anchorMax = listPivot;
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = Vector2.Zero;
            rect.anchoredPosition = Vector2.Zero;
        }
        else
        {
            transform.localPosition = Vector3.Zero;
        }
        foreach (var child in children)
        {
            if (child == null) throw new InvalidOperationException($"row '{name}' has an empty child slot");
            if (child.parent != transform) child.SetParent(transform, false);
        }
    }

    /// <summary>
    /// Places the children with the row's top-left corner at (<paramref name="xOffset"/>,
    /// <paramref name="yOffset"/>) and remembers where each one went and how far it reaches up and down.
    /// </summary>
    public void Layout(float xOffset, float yOffset)
    {
        childrenPositions.Clear();
        childrensMinY.Clear();
        childrensMaxY.Clear();
        float left = xOffset + paddingLeftValue;
        float top = yOffset - paddingTopValue;
        foreach (var child in children)
        {
            var size = child.rect.size;
            var pivot = child.pivot;
            // Pivots differ between children (a centred icon next to a left-aligned label); the
            // edges are what must line up, so each child is placed by its own pivot.
            var at = new Vector2(left + pivot.X * size.X, top - (1f - pivot.Y) * size.Y);
            childrenPositions.Add(at);
            childrensMinY.Add(at.Y - pivot.Y * size.Y);
            childrensMaxY.Add(at.Y - pivot.Y * size.Y + size.Y);
            child.anchoredPosition = at;
            left += size.X + spacingValue;
        }
    }

    /// <summary>
    /// Moves every child by the list's scroll and switches on only those that reach into the
    /// band [<paramref name="viewportMinY"/>, <paramref name="viewportMaxY"/>].
    /// </summary>
    public void Scroll(float shown, float viewportMinY, float viewportMaxY)
    {
        for (int i = 0; i < children.Count && i < childrenPositions.Count; i++)
        {
            var child = children[i];
            var at = childrenPositions[i];
            child.anchoredPosition = new Vector2(at.X, at.Y + shown);
            bool inside = childrensMaxY[i] + shown > viewportMinY && childrensMinY[i] + shown < viewportMaxY;
            if (child.gameObject.activeSelf != inside) child.gameObject.SetActive(inside);
        }
    }

    /// <summary>True while at least one child is switched on.</summary>
    public bool IsShown => children.Any(c => c.gameObject.activeSelf);

    void SetGap(ref float field, float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"a row's {name} must be a finite size of 0 or more");
        if (field == value) return;
        field = value;
        Invalidate();
    }
}
