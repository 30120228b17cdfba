using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// What the player did this frame, filled by the platform before the frame's updates.
/// Screen coordinates are pixels with the origin at the top left and y growing downwards.
/// </summary>
public sealed class InputState
{
    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public float scrollDelta;
    /// <summary>The right or middle mouse button: it only pans, so the two are one.</summary>
    public bool panHeld;
    public readonly HashSet<KeyCode> keysHeld = new();
    public readonly HashSet<KeyCode> keysPressed = new();
    public readonly List<char> typedCharacters = new();

    /// <summary>Starts a new frame: edge flags and typed text clear, held state carries over.</summary>
    public void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        scrollDelta = 0;
        keysPressed.Clear();
        typedCharacters.Clear();
    }
}
