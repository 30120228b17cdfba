namespace Glintwhistle.Engine;

/// <summary>
/// The clocks of one game loop, advanced once per frame by it. Scaled time stops while
/// <see cref="timeScale"/> is 0; unscaled time keeps running. <see cref="Time"/> reads the clock of
/// the loop running now.
/// </summary>
public sealed class FrameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    internal bool inFixedStep;
    float frameDelta;
    float fixedDelta = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds of this frame; inside a fixed step it is the fixed step.</summary>
    public float deltaTime => inFixedStep ? fixedDelta : frameDelta;
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get => fixedDelta; set => fixedDelta = value; }
    public float fixedUnscaledDeltaTime => fixedDelta;
    public float timeScale { get; set; } = 1f;
    /// <summary>Longest scaled step a single frame may take, so a stall does not run hundreds of fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Scaled seconds since the loop started.</summary>
    public double timeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;
    public double unscaledTimeAsDouble { get; internal set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float realtimeSinceStartup => unscaledTime;
    public double fixedTimeAsDouble { get; internal set; }
    public float fixedTime => (float)fixedTimeAsDouble;
    /// <summary>Frames since the loop started; the same value for every component during one frame.</summary>
    public int frameCount { get; internal set; }
    internal double levelLoadTime;
    public float timeSinceLevelLoad => (float)(timeAsDouble - levelLoadTime);

    internal void SetFrameDelta(float scaled) => frameDelta = scaled;
}
