namespace Glintwhistle.Engine;

/// <summary>The pointer's look over what lies under it.</summary>
public enum CursorShape { Arrow, Hand }

/// <summary>
/// The parts of a desktop window the game may change: full screen, where it sits, its cursor, and
/// whether it has the keyboard focus. A platform without a window keeps the same state in memory.
/// </summary>
public interface IWindowControl
{
    bool IsFullScreen { get; }
    void SetFullScreen(bool on);
    /// <summary>The window's top-left corner on the desktop, in screen pixels.</summary>
    (int x, int y) Position { get; }
    void SetPosition(int x, int y);
    /// <summary>The window's size when not full screen.</summary>
    (int width, int height) WindowedSize { get; }
    bool IsFocused { get; }
    CursorShape Cursor { get; set; }
}
