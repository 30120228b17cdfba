namespace Glintwhistle.Engine;

/// <summary>
/// Display pacing of the running loop, which the window backend applies: 0 = no vertical sync, 1 =
/// every refresh, 2 = every second refresh. Read here; set on the loop (<see cref="GameLoop.VSyncCount"/>,
/// <see cref="GameLoop.TargetFrameRate"/>).
/// </summary>
public static class QualitySettings
{
    public static int vSyncCount => GameLoop.Current.VSyncCount;

    /// <summary>The frame rate while the window has lost the focus: the game keeps earning in the background, at little cost to the machine.</summary>
    public const int BackgroundFrameRate = 10;

    /// <summary>The most frames per second the window backend draws; -1 (or 0) leaves it to the display's pacing.</summary>
    public static int targetFrameRate => GameLoop.Current.TargetFrameRate;
}
