/*
 * Builds the object trees that the UI tests run on and reads back what was drawn. The helpers
 * stack: Button adds a control to a Panel, and Panel adds an image to a Rect, so all three share
 * one placement rule, while Stretch fills its parent instead. Screen turns canvas offsets into
 * pointer positions, and SceneProbe logs the pointer events it receives in order of arrival.
 */
using System.Numerics;

namespace Glintwhistle.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests: a canvas, rects placed by anchors, and the widgets on them.</summary>
static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Vector2? reference = null, float match = 0f)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Without a reference resolution no scaler is added and match has no effect.
        if (reference is { } r)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }
        return canvas;
    }

    /// <summary>A rect with both anchors at one point (default: the parent's centre).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name, parent).transform;
        // Both anchors share this point, so sizeDelta is the full size and not a difference from
        // the parent's.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rect stretched over its parent, inset by the given offsets.</summary>
    public static RectTransform Stretch(string name, Transform parent, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name, parent).transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Zeroed first, so that with the default offsets the rect matches its parent exactly.
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Rect(name, parent, position, size).gameObject.AddComponent<Image>();
        // A white default leaves a sprite's own colours unchanged when they are multiplied.
        image.color = color ?? Color.white;
        return image;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var image = Panel(name, parent, position, size);
        // Goes on the image's own object, so the clickable area is the panel's rect. Without a
        // callback the button still exists as a pointer target.
        var button = image.gameObject.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The screen point of a canvas-space offset from the centre of a 1280×720 screen (y up).</summary>
    public static Vector2 Screen(float x, float y) => new(640f + x, 360f - y);

    /// <summary>
    /// Copies the list, so a result kept by a test does not grow or shrink when a later frame is
    /// built.
    /// </summary>
    public static List<UiDrawCommand> Commands(HeadlessHost host) => host.Loop.UiDrawList.Commands.ToList();
}

/// <summary>Records what reaches the 3D scene.</summary>
public sealed class SceneProbe : IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> events = new();
    /// <summary>
    /// Adds up the delta of each drag event, including those that events folds into one entry.
    /// </summary>
    public Vector2 dragSum;
    public void OnPointerDown(PointerEventData e) => events.Add("down");
    public void OnPointerUp(PointerEventData e) => events.Add("up");
    public void OnPointerClick(PointerEventData e) => events.Add("click");
    public void OnBeginDrag(PointerEventData e) => events.Add("begin");
    /// <summary>
    /// A run of drags is logged once: begin, drag, drag, end reads begin, drag, end. The count is
    /// tested first because events[^1] throws on an empty list.
    /// </summary>
    public void OnDrag(PointerEventData e) { dragSum += e.delta; if (events.Count == 0 || events[^1] != "drag") events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => events.Add("end");
    public void OnScroll(PointerEventData e) => events.Add("scroll");
}
