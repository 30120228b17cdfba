namespace Glintwhistle.Engine;

/// <summary>A full-screen colour drawn over everything, used by scene fades.</summary>
public static class ScreenOverlay
{
    public static Color color { get; set; } = Color.black;
    /// <summary>0 shows the scene; 1 hides it completely.</summary>
    public static float alpha { get; set; }
}
