using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// The pointer as a handler sees it. Positions and deltas are screen pixels with the origin at
/// the top left and y DOWN, the same as <see cref="Input.mousePosition"/>, so they can go straight
/// into a camera's screen ray; dragging the finger up gives a negative delta.y. The drag deltas of
/// one gesture add up to the distance from the press point to the release point.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Movement since the previous drag event (for the first one: since the press).</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Wheel movement this frame; y positive away from the player.</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>True once the press moved far enough to be a drag; such a press never clicks.</summary>
    public bool dragging { get; internal set; }
    /// <summary>
    /// A handler may clear this in its pointer-down handler to get drag events from the first
    /// pixel of movement (a slider does); the press then no longer counts as a tap once it moves.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;
    /// <summary>The object that took the press (its pointer-down or click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The topmost UI object under the pointer, or null.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>What the pointer hit this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    /// <summary>What the pointer hit when it was pressed.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }
    /// <summary>True for a gesture that began over no UI and belongs to the 3D scene.</summary>
    public bool isScenePointer { get; internal set; }
}
