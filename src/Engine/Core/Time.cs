namespace Glintwhistle.Engine;

/// <summary>
/// The clocks of the running game, advanced once per frame by the <see cref="GameLoop"/>.
/// Scaled time stops while <see cref="timeScale"/> is 0; unscaled time keeps running.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    internal static bool inFixedStep;
    static float frameDelta;

    /// <summary>Scaled seconds of this frame; inside a fixed step it is the fixed step.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float fixedUnscaledDeltaTime => fixedDeltaTime;
    public static float timeScale { get; set; } = 1f;
    /// <summary>Longest scaled step a single frame may take, so a stall does not run hundreds of fixed steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Scaled seconds since the loop started.</summary>
    public static double timeAsDouble { get; internal set; }
    public static float time => (float)timeAsDouble;
    public static double unscaledTimeAsDouble { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static float realtimeSinceStartup => unscaledTime;
    public static double fixedTimeAsDouble { get; internal set; }
    public static float fixedTime => (float)fixedTimeAsDouble;
    /// <summary>Frames since the process started; the same value for every component during one frame.</summary>
    public static int frameCount { get; internal set; }
    internal static double levelLoadTime;
    public static float timeSinceLevelLoad => (float)(timeAsDouble - levelLoadTime);

    internal static void SetFrameDelta(float scaled) => frameDelta = scaled;

    internal static void Reset()
    {
        inFixedStep = false;
        frameDelta = 0;
        unscaledDeltaTime = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        fixedTimeAsDouble = 0;
        frameCount = 0;
        levelLoadTime = 0;
    }
}
