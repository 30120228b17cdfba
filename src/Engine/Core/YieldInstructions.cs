namespace Glintwhistle.Engine;

/// <summary>Resume after this many seconds of scaled time (never sooner than the next frame).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Resume after this many seconds of unscaled time; it keeps running while the game is paused.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume on the first frame, from the next one on, where the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Resume on the first frame, from the next one on, where the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}
