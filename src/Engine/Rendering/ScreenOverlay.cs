namespace Glintwhistle.Engine;

/// <summary>A full-screen colour drawn over everything, used by scene fades: the running loop's.</summary>
public static class ScreenOverlay
{
    public static Color color { get => GameLoop.Current.OverlayColor; set => GameLoop.Current.OverlayColor = value; }
    /// <summary>0 shows the scene; 1 hides it completely.</summary>
    public static float alpha { get => GameLoop.Current.OverlayAlpha; set => GameLoop.Current.OverlayAlpha = value; }
}
