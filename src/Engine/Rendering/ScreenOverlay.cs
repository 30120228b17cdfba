namespace Glintwhistle.Engine;

/// <summary>A full-screen colour drawn over everything, used by scene fades: the running loop's, set on the loop (<see cref="GameLoop.OverlayAlpha"/>).</summary>
public static class ScreenOverlay
{
    public static Color color => GameLoop.Current.OverlayColor;
    /// <summary>0 shows the scene; 1 hides it completely.</summary>
    public static float alpha => GameLoop.Current.OverlayAlpha;
}
