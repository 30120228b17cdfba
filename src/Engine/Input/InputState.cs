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

    /// <summary>A game controller is plugged in.</summary>
    public bool padConnected;
    /// <summary>The pad buttons down this frame; the platform fills it whole each frame.</summary>
    public readonly HashSet<PadButton> padHeld = new();
    /// <summary>The pad buttons that went down this frame (worked out from <see cref="padHeld"/>).</summary>
    public readonly HashSet<PadButton> padPressed = new();
    /// <summary>The left stick, each axis in [-1, 1], x to the right and y down as on the screen.</summary>
    public Vector2 padStick;
    /// <summary>
    /// The pad was used more recently than the keyboard and mouse: prompts show the pad's buttons.
    /// Set by <see cref="FinishPoll"/>.
    /// </summary>
    public bool padInUse;

    /// <summary>How far the stick must lean before it counts as use of the pad.</summary>
    public const float StickDeadZone = 0.5f;

    /// <summary>
    /// Input a development aid plays into the coming frames on top of the platform's (a pad for a
    /// screenshot), one entry a frame, applied before the frame's edges are worked out.
    /// </summary>
    public readonly Queue<Action<InputState>> scriptedFrames = new();

    readonly HashSet<PadButton> padHeldBefore = new();
    Vector2 pointerBefore;

    /// <summary>Starts a new frame: edge flags and typed text clear, held state carries over.</summary>
    public void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        scrollDelta = 0;
        keysPressed.Clear();
        typedCharacters.Clear();
        padHeldBefore.Clear();
        padHeldBefore.UnionWith(padHeld);
        padPressed.Clear();
        pointerBefore = pointerPosition;
    }

    /// <summary>
    /// Ends the platform's poll: the pad's pressed buttons are those held now and not before, and
    /// whichever device did something this frame becomes the one in use (the pad wins a tie).
    /// </summary>
    public void FinishPoll()
    {
        if (scriptedFrames.Count > 0) scriptedFrames.Dequeue()(this);
        if (!padConnected) { padHeld.Clear(); padStick = Vector2.Zero; }
        foreach (var b in padHeld) if (!padHeldBefore.Contains(b)) padPressed.Add(b);
        bool padActed = padPressed.Count > 0 || padStick.Length() >= StickDeadZone;
        bool desktopActed = keysPressed.Count > 0 || pointerPressed || panHeld || scrollDelta != 0f
            || typedCharacters.Count > 0 || Vector2.Distance(pointerBefore, pointerPosition) > 2f;
        if (padActed) padInUse = true;
        else if (desktopActed) padInUse = false;
    }
}
