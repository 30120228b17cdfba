namespace Glintwhistle.Engine;

/// <summary>
/// The running loop's window as the game reads it: full screen, cursor and focus. Without a loop, or
/// on a platform that has no window to control, it reads as a focused windowed screen. Code that
/// changes the window does it through its loop's <see cref="GameLoop.WindowControl"/>.
/// </summary>
public static class Window
{
    static IWindowControl? Control => GameLoop.HasCurrent ? GameLoop.Current.WindowControl : null;

    public static bool isFocused => Control?.IsFocused ?? true;

    public static bool fullScreen => Control?.IsFullScreen ?? false;

    public static CursorShape cursor => Control?.Cursor ?? CursorShape.Arrow;
}
