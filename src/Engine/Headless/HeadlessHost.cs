using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Runs the game without a window for tests and benchmarks: fixed 60 frames per second clock,
/// seeded random numbers and injected taps, drags and keys.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public GameLoop Loop { get; }
    public HeadlessPlatform Platform { get; }

    /// <summary>A loop with its files in <paramref name="dataDir"/> (the user's usual folder when null).</summary>
    public HeadlessHost(int seed = 1, int width = 1280, int height = 720, float frameTime = 1f / 60f, string? dataDir = null, string? serviceDir = null)
        : this(seed, width, height, frameTime, new DeviceStorage(dataDir, serviceDir)) { }

    public HeadlessHost(int seed, int width, int height, float frameTime, DeviceStorage storage)
    {
        Platform = new HeadlessPlatform(width, height, frameTime);
        Loop = new GameLoop(Platform, seed, storage);
        Loop.Failed += (what, e) => failure ??= (what, e);
    }

    (string What, Exception Error)? failure;

    /// <summary>
    /// Whether an exception the loop caught (a component's update or start, a system, a routine, a
    /// main-thread callback) is thrown again from the call that ran the frame, so the test that ran
    /// it fails. On by default; a test of how the loop survives a broken component turns it off.
    /// </summary>
    public bool ThrowOnFailure { get; set; } = true;

    /// <summary>Throws the first failure the loop caught since the last check, when <see cref="ThrowOnFailure"/> is on.</summary>
    public void ThrowIfFailed()
    {
        if (failure is not var (what, error)) return;
        failure = null;
        if (ThrowOnFailure) throw new InvalidOperationException($"{what} failed while the game ran: {error.Message}", error);
    }

    void Step()
    {
        Loop.Frame(Platform.NextFrameDelta());
        ThrowIfFailed();
    }

    public DeviceStorage Storage => Loop.Storage;

    public SceneManager Scenes => Loop.Scenes;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Platform.FrameTime - 1e-6);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until the task completes (its continuations run on the loop's main thread).</summary>
    public bool RunUntilComplete(Task task, int maxFrames = 6000, int sleepMsPerFrame = 1)
    {
        for (int i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            Step();
            if (!task.IsCompleted && sleepMsPerFrame > 0) Thread.Sleep(sleepMsPerFrame);
        }
        Step();
        return task.IsCompleted;
    }

    /// <summary>Presses and releases the pointer at one spot over the next two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Platform.Enqueue(s => { s.pointerPosition = screen; s.pointerHeld = true; s.pointerPressed = true; });
        Platform.Enqueue(s => { s.pointerPosition = screen; s.pointerHeld = false; s.pointerReleased = true; });
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over <paramref name="frames"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        Platform.Enqueue(s => { s.pointerPosition = from; s.pointerHeld = true; s.pointerPressed = true; });
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Platform.Enqueue(s => { s.pointerPosition = p; s.pointerHeld = true; });
        }
        Platform.Enqueue(s => { s.pointerPosition = to; s.pointerHeld = false; s.pointerReleased = true; });
    }

    /// <summary>Moves the pointer without pressing (hover).</summary>
    public void MovePointer(Vector2 screen) => Platform.Enqueue(s => s.pointerPosition = screen);

    public void Scroll(Vector2 at, float delta) => Platform.Enqueue(s => { s.pointerPosition = at; s.scrollDelta = delta; });

    public void PressKey(KeyCode key)
    {
        Platform.Enqueue(s => { s.keysPressed.Add(key); s.keysHeld.Add(key); });
        Platform.Enqueue(s => s.keysHeld.Remove(key));
    }

    /// <summary>Holds <paramref name="modifier"/> while <paramref name="key"/> is pressed, as Ctrl+S is.</summary>
    public void PressKeyWith(KeyCode modifier, KeyCode key)
    {
        Platform.Enqueue(s => { s.keysHeld.Add(modifier); s.keysPressed.Add(modifier); });
        Platform.Enqueue(s => { s.keysPressed.Add(key); s.keysHeld.Add(key); });
        Platform.Enqueue(s => { s.keysHeld.Remove(key); s.keysHeld.Remove(modifier); });
    }

    /// <summary>Presses the right (or middle) button at <paramref name="from"/> and drags to <paramref name="to"/>: the pan gesture.</summary>
    public void PanDrag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        Platform.Enqueue(s => { s.pointerPosition = from; s.panHeld = true; });
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Platform.Enqueue(s => { s.pointerPosition = p; s.panHeld = true; });
        }
        Platform.Enqueue(s => { s.pointerPosition = to; s.panHeld = false; });
    }

    public void Type(string text) => Platform.Enqueue(s => s.typedCharacters.AddRange(text));

    /// <summary>Runs frames until every queued input frame has been consumed, plus one.</summary>
    public void FlushInput()
    {
        while (Platform.QueuedInputFrames > 0) RunFrames(1);
        RunFrames(1);
    }

    /// <summary>Ends the loop; a failure it caught on the last frames or while tearing down is thrown then.</summary>
    public void Dispose()
    {
        Loop.Dispose();
        ThrowIfFailed();
    }
}
