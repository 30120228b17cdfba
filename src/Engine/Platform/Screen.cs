namespace Glintwhistle.Engine;

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi => 96f;
    /// <summary>The display's refresh rate in hertz, as the window backend reports it (60 without a display).</summary>
    public static int refreshRate { get; internal set; } = 60;
}
