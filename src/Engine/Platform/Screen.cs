namespace Glintwhistle.Engine;

/// <summary>The size of the running loop's drawing area in pixels (shorthands onto <see cref="GameLoop"/>).</summary>
public static class Screen
{
    public static int width => GameLoop.Current.ScreenWidth;
    public static int height => GameLoop.Current.ScreenHeight;
    public static float dpi => 96f;
    /// <summary>The display's refresh rate in hertz, as the window backend reports it (60 without a display).</summary>
    public static int refreshRate => GameLoop.Current.RefreshRate;
}
