using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Reads the running loop's pointer and keyboard state of this frame. Mouse button 0 and a touch are the same pointer.</summary>
public static class Input
{
    static InputState state => GameLoop.Current.InputState;

    public static Vector2 mousePosition => state.pointerPosition;
    public static float mouseScrollDelta => state.scrollDelta;
    public static bool GetMouseButton(int button) => button == 0 ? state.pointerHeld : button is 1 or 2 && state.panHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && state.pointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && state.pointerReleased;
    public static bool GetKey(KeyCode key) => state.keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => state.keysPressed.Contains(key);
    /// <summary>Every key that went down this frame.</summary>
    public static IReadOnlyCollection<KeyCode> keysDown => state.keysPressed;
    public static IReadOnlyList<char> inputString => state.typedCharacters;
    /// <summary>Either Control key is down.</summary>
    public static bool ControlHeld => state.keysHeld.Contains(KeyCode.LeftControl) || state.keysHeld.Contains(KeyCode.RightControl);
    /// <summary>The back key: Escape on the desktop, B on a game controller.</summary>
    public static bool BackPressed => state.keysPressed.Contains(KeyCode.Escape) || state.padPressed.Contains(PadButton.B);
    public static bool GetPadButton(PadButton button) => state.padHeld.Contains(button);
    public static bool GetPadButtonDown(PadButton button) => state.padPressed.Contains(button);
    /// <summary>The pad's left stick (y down, as on the screen).</summary>
    public static Vector2 padStick => state.padStick;
    public static bool PadConnected => state.padConnected;
    /// <summary>The pad was used last (rather than the keyboard or mouse): prompts show its buttons.</summary>
    public static bool PadInUse => state.padInUse;
}
