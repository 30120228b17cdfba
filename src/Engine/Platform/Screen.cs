namespace Glintwhistle.Engine;

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi => 96f;
}
