namespace Glintwhistle.Server.Tests.Support;

/// <summary>
/// The server's clock in a test: it moves only when told to. With <paramref name="timersFollowClock"/>
/// its timers (and so Task.Delay on it) fire when the clock is moved past them, not by real time;
/// without it they run on real time, as deadlines of connections in the tests do.
/// </summary>
public sealed class ManualTime(DateTimeOffset start, bool timersFollowClock = false) : TimeProvider
{
    readonly Lock gate = new();
    readonly List<ClockTimer> timers = new();
    DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() { lock (gate) return now; }
    public void Advance(TimeSpan by) { lock (gate) now += by; FireDue(); }
    public void Set(DateTimeOffset to) { lock (gate) now = to; FireDue(); }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        if (!timersFollowClock) return base.CreateTimer(callback, state, dueTime, period);
        var timer = new ClockTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    void FireDue()
    {
        while (true)
        {
            ClockTimer? due;
            lock (gate) due = timers.Where(t => t.Due <= now).MinBy(t => t.Due);
            if (due == null) return;
            due.Fire();
        }
    }

    sealed class ClockTimer(ManualTime clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due;
        TimeSpan period = Timeout.InfiniteTimeSpan;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                this.period = period;
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = clock.now + dueTime;
                clock.timers.Add(this);
            }
            if (dueTime <= TimeSpan.Zero) clock.FireDue();
            return true;
        }

        public void Fire()
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                if (period != Timeout.InfiniteTimeSpan && period > TimeSpan.Zero) { Due += period; clock.timers.Add(this); }
            }
            callback(state);
        }

        public void Dispose() { lock (clock.gate) clock.timers.Remove(this); }
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
