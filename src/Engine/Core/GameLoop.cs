using System.Diagnostics;
namespace Glintwhistle.Engine;

/// <summary>
/// Steps frames. One frame: advance the clocks; pump main-thread continuations; read input;
/// run pending Starts; run the fixed steps the accumulated scaled time holds (fixed updates, then
/// routines waiting for the fixed step); early systems; updates; routines waiting for a frame or
/// seconds; late updates and late systems (tweens); drawing; end-of-frame routines and systems.
/// </summary>
public sealed class GameLoop : IDisposable
{
    static GameLoop? current;

    /// <summary>The loop of this process. Tests create one per test and dispose it.</summary>
    public static GameLoop Current => current ?? throw new InvalidOperationException("no game loop is running; create a GameLoop or a HeadlessHost first");
    public static bool HasCurrent => current != null;

    readonly BehaviourList behaviours = new(BehaviourList.All);
    readonly BehaviourList fixedSteppers = new(BehaviourList.Fixed);
    readonly BehaviourList frameUpdaters = new(BehaviourList.Frame);
    readonly BehaviourList lateUpdaters = new(BehaviourList.Late);
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startScratch = new();
    readonly List<ILoopSystem> systems = new();
    readonly SynchronizationContext? previousContext;
    double fixedAccumulator;

    public IPlatform Platform { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; } = new();
    public MainThreadSynchronizationContext MainThread { get; } = new();
    public InputState InputState { get; } = new();
    /// <summary>The UI of the current frame, filled by the UI system and drawn after the 3D scene.</summary>
    public UiDrawList UiDrawList { get; } = new();
    /// <summary>Draw calls issued by the last rendered frame.</summary>
    public int LastDrawCalls { get; set; }
    /// <summary>Set by a benchmark to learn where the frame's time goes; null in the game.</summary>
    public FrameProfile? Profile { get; set; }
    public bool IsHeadless => Platform.IsHeadless;

    /// <summary>
    /// The most frames per second the window should draw now: <see cref="QualitySettings.targetFrameRate"/>
    /// while the window has the focus (-1 for the display's pace), <see cref="QualitySettings.BackgroundFrameRate"/>
    /// once it lost it. The game runs on either way; only its pace drops.
    /// </summary>
    public int FrameCap => Window.isFocused ? QualitySettings.targetFrameRate : QualitySettings.BackgroundFrameRate;

    public GameLoop(IPlatform platform, int seed = 1)
    {
        if (current != null) throw new InvalidOperationException("a game loop is already running; dispose it first");
        current = this;
        Platform = platform;
        Time.Reset();
        RandomSource.Seed(seed);
        Input.state = InputState;
        Screen.width = platform.ScreenWidth;
        Screen.height = platform.ScreenHeight;
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        Scenes = new SceneManager();
    }

    public void AddSystem(ILoopSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    public void RemoveSystem(ILoopSystem system) => systems.Remove(system);
    public T? GetSystem<T>() where T : class, ILoopSystem { foreach (var s in systems) if (s is T t) return t; return null; }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        Time.frameCount++;
        Time.unscaledDeltaTime = realDelta;
        Time.unscaledTimeAsDouble += realDelta;
        float scaled = MathF.Min(realDelta, Time.maximumDeltaTime) * Time.timeScale;
        Time.SetFrameDelta(scaled);
        Time.timeAsDouble += scaled;
        Screen.width = Platform.ScreenWidth;
        Screen.height = Platform.ScreenHeight;

        long mark = Profile != null ? Stopwatch.GetTimestamp() : 0;
        // The UI of the last frame is gone; whoever draws this frame adds to an empty list.
        UiDrawList.Clear();
        MainThread.Pump();
        Scenes.Tick();
        InputState.BeginFrame();
        Platform.PollInput(InputState);
        RunStarts();
        Lap("start", ref mark);

        fixedAccumulator += scaled;
        float step = Time.fixedDeltaTime;
        while (step > 0 && fixedAccumulator >= step - 1e-9)
        {
            fixedAccumulator -= step;
            Time.fixedTimeAsDouble += step;
            Time.inFixedStep = true;
            try { ForEachLive(fixedSteppers, static b => b.FixedUpdate(), "fixed"); }
            finally { Time.inFixedStep = false; }
            Lap("fixed", ref mark);
            Routines.RunFixedStep();
            Lap("routines", ref mark);
        }

        RunSystems(LoopPhase.EarlyUpdate);
        Lap("systems", ref mark);
        ForEachLive(frameUpdaters, static b => b.Update(), "update");
        Lap("update", ref mark);
        Routines.RunAfterUpdate();
        Lap("routines", ref mark);
        ForEachLive(lateUpdaters, static b => b.LateUpdate(), "late");
        Lap("late", ref mark);
        RunSystems(LoopPhase.LateUpdate);
        RunSystems(LoopPhase.PreRender);
        Lap("systems", ref mark);

        if (!Platform.IsHeadless) Platform.Render(this);
        Lap("render", ref mark);

        Routines.RunEndOfFrame();
        RunSystems(LoopPhase.EndOfFrame);
        SavePreferences();
        Compact();
        Lap("end", ref mark);
    }

    void Lap(string phase, ref long mark)
    {
        if (Profile == null) return;
        long now = Stopwatch.GetTimestamp();
        Profile.Add(phase, null, now - mark);
        mark = now;
    }

    internal void Register(Behaviour b)
    {
        behaviours.Add(b);
        var (fixedStep, frame, late) = BehaviourList.PhasesOf(b.GetType());
        if (fixedStep) fixedSteppers.Add(b);
        if (frame) frameUpdaters.Add(b);
        if (late) lateUpdaters.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        behaviours.Remove(b);
        fixedSteppers.Remove(b);
        frameUpdaters.Remove(b);
        lateUpdaters.Remove(b);
    }

    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    internal void OnSceneUnloaded()
    {
        foreach (var s in systems.ToArray()) s.OnSceneUnloaded();
    }

    /// <summary>The number of live components the loop updates.</summary>
    public int LiveBehaviourCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < behaviours.Count; i++) if (behaviours[i] is { isLive: true }) n++;
            return n;
        }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startScratch.Clear();
        startScratch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startScratch)
        {
            try { b.RunStart(); }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.Start on '{SafeName(b)}' failed: {e}"); }
        }
    }

    void ForEachLive(BehaviourList list, Action<Behaviour> call, string phase)
    {
        int n = list.Count;
        var profile = Profile;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.isLive || !b.started) continue;
            long before = profile != null ? Stopwatch.GetTimestamp() : 0;
            try { call(b); }
            catch (Exception e) { Log.Error($"{b.GetType().Name} on '{SafeName(b)}' failed: {e}"); }
            profile?.Add(phase, b.GetType(), Stopwatch.GetTimestamp() - before);
        }
    }

    static string SafeName(Behaviour b) { try { return b.name; } catch { return "?"; } }

    void RunSystems(LoopPhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase != phase) continue;
            long before = Profile != null ? Stopwatch.GetTimestamp() : 0;
            try { s.Tick(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
            Profile?.Add("system", s.GetType(), Stopwatch.GetTimestamp() - before);
        }
    }

    static void SavePreferences()
    {
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"preferences could not be written: {e.Message}"); }
    }

    void Compact()
    {
        behaviours.Compact();
        fixedSteppers.Compact();
        frameUpdaters.Compact();
        lateUpdaters.Compact();
    }

    public void Dispose()
    {
        if (current != this) return;
        try
        {
            Scenes.ActiveScene.DestroyAll();
            Scenes.PersistentScene.DestroyAll();
        }
        catch (Exception e) { Log.Error($"tear-down failed: {e}"); }
        Routines.StopAll();
        SavePreferences();
        Platform.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        Input.state = new InputState();
        current = null;
    }
}
