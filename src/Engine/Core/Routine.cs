using System.Collections;

namespace Glintwhistle.Engine;

/// <summary>
/// A frame-stepped routine: an iterator resumed by the game loop whenever what it yielded is
/// satisfied. Yield null for the next frame, a <see cref="WaitForSeconds"/>, a
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFixedUpdate"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a
/// <see cref="Task"/>, another <see cref="Routine"/>, a nested iterator or a scene load.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Behaviour? owner;
    internal RoutineWait wait;
    internal double waitUntilTime;
    internal int yieldedFrame;
    internal object? waitObject;

    public bool IsRunning { get; internal set; } = true;
    /// <summary>The exception that ended the routine, if it failed.</summary>
    public Exception? Error { get; internal set; }

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        stack.Push(body);
        this.owner = owner;
    }
}

internal enum RoutineWait { None, NextFrame, ScaledSeconds, RealSeconds, FixedStep, EndOfFrame, Until, While, Task, Routine, SceneLoad }
