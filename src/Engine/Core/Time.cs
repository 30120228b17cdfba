namespace Glintwhistle.Engine;

/// <summary>
/// The clocks of the loop running now (<see cref="GameLoop.Current"/>): shorthands onto its
/// <see cref="FrameClock"/>, so a component reads <c>Time.deltaTime</c> as usual. Nothing is kept
/// here and nothing is written through it; each loop has a clock of its own, which code that changes
/// the pace sets itself (<c>Loop.Clock.timeScale</c>).
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = FrameClock.DefaultFixedDeltaTime;

    static FrameClock Clock => GameLoop.Current.Clock;

    /// <summary>Scaled seconds of this frame; inside a fixed step it is the fixed step.</summary>
    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float fixedDeltaTime => Clock.fixedDeltaTime;
    public static float fixedUnscaledDeltaTime => Clock.fixedUnscaledDeltaTime;
    public static float timeScale => Clock.timeScale;
    /// <summary>Longest scaled step a single frame may take, so a stall does not run hundreds of fixed steps.</summary>
    public static float maximumDeltaTime => Clock.maximumDeltaTime;
    /// <summary>Scaled seconds since the loop started.</summary>
    public static double timeAsDouble => Clock.timeAsDouble;
    public static float time => Clock.time;
    public static double unscaledTimeAsDouble => Clock.unscaledTimeAsDouble;
    public static float unscaledTime => Clock.unscaledTime;
    public static float realtimeSinceStartup => Clock.realtimeSinceStartup;
    public static double fixedTimeAsDouble => Clock.fixedTimeAsDouble;
    public static float fixedTime => Clock.fixedTime;
    /// <summary>Frames since the loop started; the same value for every component during one frame.</summary>
    public static int frameCount => Clock.frameCount;
    public static float timeSinceLevelLoad => Clock.timeSinceLevelLoad;
}
