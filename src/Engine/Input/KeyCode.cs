namespace Glintwhistle.Engine;

/// <summary>The keys the game reads. Escape is the back key.</summary>
public enum KeyCode
{
    None, Escape, Enter, Space, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, LeftControl,
    /// <summary>The letter F (a development shortcut).</summary>
    F,
    /// <summary>Letters and digits of the desktop shortcuts.</summary>
    U, M, S, Alpha1, Alpha2, Alpha3, Alpha4, RightControl,
    /// <summary>The other letters and digits, which a player may bind to an action.</summary>
    A, B, C, D, E, G, H, I, J, K, L, N, O, P, Q, R, T, V, W, X, Y, Z,
    Alpha0, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, RightShift, Insert, PageUp, PageDown,
}
