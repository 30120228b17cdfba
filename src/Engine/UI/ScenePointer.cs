using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// The pointer gesture of this frame as the 3D scene sees it: only presses that began over no
/// UI element count, so a tap on a button never reaches the city behind it. Flags ending in
/// ThisFrame hold for exactly one frame. Positions are y-down screen pixels like
/// <see cref="Input.mousePosition"/>.
/// </summary>
public sealed class ScenePointer
{
    /// <summary>A press began over no UI this frame.</summary>
    public bool pressedThisFrame { get; private set; }
    /// <summary>A scene gesture is in progress (pressed, not yet released).</summary>
    public bool isHeld { get; private set; }
    /// <summary>The held gesture moved beyond the drag threshold.</summary>
    public bool isDragging { get; private set; }
    public bool dragStartedThisFrame { get; private set; }
    /// <summary>The scene gesture ended this frame (after a drag or not).</summary>
    public bool releasedThisFrame { get; private set; }
    /// <summary>The scene gesture ended this frame without ever becoming a drag: a tap.</summary>
    public bool clickedThisFrame { get; private set; }
    public Vector2 position { get; private set; }
    public Vector2 pressPosition { get; private set; }
    /// <summary>Drag movement this frame (zero when not dragging).</summary>
    public Vector2 dragDelta { get; private set; }
    /// <summary>Wheel movement this frame over no UI.</summary>
    public float scrollDelta { get; private set; }

    internal void BeginFrame(Vector2 at)
    {
        pressedThisFrame = dragStartedThisFrame = releasedThisFrame = clickedThisFrame = false;
        dragDelta = Vector2.Zero;
        scrollDelta = 0f;
        position = at;
    }

    internal void Press(Vector2 at) { pressedThisFrame = true; isHeld = true; isDragging = false; pressPosition = at; }
    internal void Drag(Vector2 delta, bool started) { isDragging = true; dragStartedThisFrame |= started; dragDelta += delta; }
    internal void Scroll(float delta) => scrollDelta += delta;

    internal void Release()
    {
        releasedThisFrame = true;
        clickedThisFrame = !isDragging;
        isHeld = false;
        isDragging = false;
    }

    internal void Cancel() { isHeld = false; isDragging = false; }
}
