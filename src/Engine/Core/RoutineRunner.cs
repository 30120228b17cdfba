/*
 * Each routine holds a stack of iterators, and `Advance` resumes the top one until it yields
 * something to wait for or the stack runs empty. `SetWait` turns the yielded value into a wait
 * kind plus a time or object, which the three phase methods later test through `RunPhase`.
 * Stopping only clears `IsRunning`; a stopped or finished routine is dropped from the list at the
 * end of the next phase pass.
 */
using System.Collections;

namespace Glintwhistle.Engine;

/// <summary>Runs every frame-stepped routine of the loop at the phase each one waits for.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> routines = new();
    readonly List<Routine> scratch = new();
    readonly FrameClock clock;
    readonly Func<Routine, bool> readyAfterUpdate;
    readonly Action<string, Exception> failed;

    internal RoutineRunner(FrameClock clock, Action<string, Exception> failed)
    {
        this.clock = clock;
        this.failed = failed;
        readyAfterUpdate = IsReadyAfterUpdate;
    }

    /// <summary>
    /// Includes routines already stopped or finished that no phase pass has removed yet.
    /// </summary>
    public int Count => routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first yield. A null owner makes it live until stopped.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        routines.Add(r);
        // The routine may already have ended here, so a caller can get back one with `IsRunning`
        // false and `Error` set.
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsRunning = false;
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var r in routines) if (r.owner == owner) r.IsRunning = false;
    }

    internal void StopAll()
    {
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
    }

    internal void RunFixedStep() => RunPhase(static r => r.wait == RoutineWait.FixedStep);

    internal void RunAfterUpdate() => RunPhase(readyAfterUpdate);

    internal void RunEndOfFrame() => RunPhase(static r => r.wait == RoutineWait.EndOfFrame);

    bool IsReadyAfterUpdate(Routine r)
    {
        // A wait yielded in frame 40 is not ready before frame 41, even for zero seconds or a
        // condition that already holds. The three kinds exempted here make the same frame test in
        // their own cases below.
        if (r.yieldedFrame >= clock.frameCount && r.wait != RoutineWait.Task && r.wait != RoutineWait.Routine && r.wait != RoutineWait.SceneLoad)
            return false;
        switch (r.wait)
        {
            case RoutineWait.NextFrame: return true;
            case RoutineWait.ScaledSeconds: return clock.timeAsDouble >= r.waitUntilTime;
            case RoutineWait.RealSeconds: return clock.unscaledTimeAsDouble >= r.waitUntilTime;
            case RoutineWait.Until: return ((Func<bool>)r.waitObject!)();
            case RoutineWait.While: return !((Func<bool>)r.waitObject!)();
            // A faulted or cancelled task counts as completed too: the routine resumes and its
            // exception is not rethrown here, so the body must look at the task itself.
            case RoutineWait.Task: return ((Task)r.waitObject!).IsCompleted && r.yieldedFrame < clock.frameCount;
            case RoutineWait.Routine: return !((Routine)r.waitObject!).IsRunning && r.yieldedFrame < clock.frameCount;
            case RoutineWait.SceneLoad: return ((SceneLoadOperation)r.waitObject!).isDone && r.yieldedFrame < clock.frameCount;
            default: return false;
        }
    }

    void RunPhase(Func<Routine, bool> ready)
    {
        scratch.Clear();
        // Walking a copy lets a resumed body start routines, which adds to `routines`, without
        // breaking the loop. Those newcomers have already run to their first yield and are not
        // visited in this pass.
        scratch.AddRange(routines);
        foreach (var r in scratch)
        {
            // Checked per routine because one resumed earlier in this pass may have stopped this
            // one.
            if (!r.IsRunning) continue;
            if (r.owner != null && r.owner.IsDestroyed) { r.IsRunning = false; continue; }
            bool isReady;
            try { isReady = ready(r); }
            catch (Exception e) { Fail(r, e); continue; }
            if (isReady) Advance(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            // The body may have stopped its own routine during `MoveNext`; whatever it yielded is
            // then ignored.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            // A nested iterator starts without waiting a frame, and when it ends its parent
            // resumes in the same call.
            if (top.Current is IEnumerator nested) { r.stack.Push(nested); continue; }
            SetWait(r, top.Current);
            return;
        }
    }

    void SetWait(Routine r, object? y)
    {
        r.yieldedFrame = clock.frameCount;
        r.waitObject = null;
        switch (y)
        {
            case null: r.wait = RoutineWait.NextFrame; break;
            // Yielding 0.5 seconds at time 10.0 gives a target of 10.5.
            case WaitForSeconds s: r.wait = RoutineWait.ScaledSeconds; r.waitUntilTime = clock.timeAsDouble + s.seconds; break;
            case WaitForSecondsRealtime s: r.wait = RoutineWait.RealSeconds; r.waitUntilTime = clock.unscaledTimeAsDouble + s.seconds; break;
            case WaitForFixedUpdate: r.wait = RoutineWait.FixedStep; break;
            case WaitForEndOfFrame: r.wait = RoutineWait.EndOfFrame; break;
            case WaitUntil u: r.wait = RoutineWait.Until; r.waitObject = u.condition; break;
            case WaitWhile w: r.wait = RoutineWait.While; r.waitObject = w.condition; break;
            case Task t: r.wait = RoutineWait.Task; r.waitObject = t; break;
            case Routine other: r.wait = RoutineWait.Routine; r.waitObject = other; break;
            case SceneLoadOperation op: r.wait = RoutineWait.SceneLoad; r.waitObject = op; break;
            // An unrecognised value, such as a number, waits like null.
            default: r.wait = RoutineWait.NextFrame; break;
        }
    }

    void Fail(Routine r, Exception e)
    {
        r.IsRunning = false;
        r.Error = e;
        failed($"routine of {(r.owner?.ToString() ?? "the game")}", e);
    }
}
