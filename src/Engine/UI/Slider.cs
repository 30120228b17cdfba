/*
 * Turns presses and drags along a track into a number, and lays out the fill and handle to match
 * it. OnPointerDown and OnDrag pass the screen point to MoveTo, which converts it to a fraction of
 * the track and assigns normalizedValue. That assignment, like a change of value or range, ends in
 * Set, which stores the number, calls UpdateVisuals and then notifies. The pointer code never
 * moves the graphics itself, so they follow the stored value even after clamping or rounding.
 */
using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or
/// dragging along the track. The track is the parent of the handle (or of the fill, or the
/// slider itself); the fill's anchors and the handle's position follow the value. Grabbing the
/// handle keeps the grab point under the finger instead of jumping the handle to it.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float minValueField, maxValueField = 1f, valueField;
    bool wholeNumbersField;
    RectTransform? fill, handle;
    Direction directionField;
    Vector2 grabOffset;

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// Changing a bound cleans the stored value again and can raise the event, so order matters:
    /// from 0 to 1 at 0.5, minValue = 2 gives 1, then maxValue = 10 gives 2, two events.
    /// </summary>
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, notify: true); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, notify: true); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, notify: true); } }
    public Direction direction { get => directionField; set { directionField = value; UpdateVisuals(); } }
    public RectTransform? fillRect { get => fill; set { fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }

    public float value { get => valueField; set => Set(value, notify: true); }

    public float normalizedValue
    {
        get => minValueField == maxValueField ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    bool Horizontal => directionField is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    float Clean(float v)
    {
        // NaN would survive the clamp and, being unequal to itself, count as a change on each
        // call.
        if (float.IsNaN(v)) v = minValueField;
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Mathf.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 gives 2, 3.5 gives 4.
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clean(v);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        // Comes last so listeners see the new value and layout; setting an equal value stays
        // silent.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable() => UpdateVisuals();

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fill != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed fills grow from the far end: n = 0.25 spans 0.75 to 1.
            if (Reversed) Axis(ref min, axis) = 1f - n;
            else Axis(ref max, axis) = n;
            fill.anchorMin = min;
            fill.anchorMax = max;
        }
        if (handle != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Axis(ref min, axis) = at;
            Axis(ref max, axis) = at;
            handle.anchorMin = min;
            handle.anchorMax = max;
        }
    }

    /// <summary>
    /// Returns a reference, so assigning to the result writes into the caller's vector.
    /// </summary>
    static ref float Axis(ref Vector2 v, int axis) => ref axis == 0 ? ref v.X : ref v.Y;

    RectTransform Track() => handle?.parent as RectTransform ?? fill?.parent as RectTransform ?? rectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // Follow the finger from the first pixel rather than after the drag threshold.
        eventData.useDragThreshold = false;
        grabOffset = Vector2.Zero;
        if (handle != null && handle.ScreenPointToLocalPoint(eventData.position, out var onHandle) && handle.rect.Contains(onHandle))
        {
            // The value stays put here; MoveTo subtracts this offset on later drags.
            grabOffset = onHandle - handle.rect.center;
            return;
        }
        MoveTo(eventData.position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked again because the control may be disabled mid-drag.
        if (!IsInteractable()) return;
        MoveTo(eventData.position);
    }

    void MoveTo(Vector2 screen)
    {
        var track = Track();
        if (!track.ScreenPointToLocalPoint(screen, out var local)) return;
        local -= grabOffset;
        var r = track.rect;
        // With r.x = -100 and width 200, local.X = 50 gives 0.75, or 0.25 once reversed.
        float t = Horizontal
            ? (r.width == 0f ? 0f : (local.X - r.x) / r.width)
            : (r.height == 0f ? 0f : (local.Y - r.y) / r.height);
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
