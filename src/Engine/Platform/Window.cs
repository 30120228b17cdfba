namespace Glintwhistle.Engine;

/// <summary>
/// The running loop's window, for the game: full screen, cursor and focus. Without a loop, or on a
/// platform that has no window to control, it reads as a focused windowed screen and changes nothing.
/// </summary>
public static class Window
{
    static IWindowControl? Control => GameLoop.HasCurrent ? GameLoop.Current.Platform as IWindowControl : null;

    public static bool isFocused => Control?.IsFocused ?? true;

    public static bool fullScreen
    {
        get => Control?.IsFullScreen ?? false;
        set => Control?.SetFullScreen(value);
    }

    public static CursorShape cursor
    {
        get => Control?.Cursor ?? CursorShape.Arrow;
        set { if (Control is { } c) c.Cursor = value; }
    }
}
