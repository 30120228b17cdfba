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
    // The loop this flow of work runs: set by the loop's constructor and at the start of each of
    // its frames, and carried into the tasks and continuations started from it. It is the one
    // ambient pointer of the engine; everything a loop owns hangs off the loop itself, so several
    // loops (tests in parallel, a preview beside the game) run in one process side by side.
    static readonly AsyncLocal<GameLoop?> running = new();
    // The loop whose frame this thread is inside: the same answer, found without asking the flow's context.
    [ThreadStatic] static GameLoop? framing;

    /// <summary>The loop this code runs under. Tests create one per test and dispose it.</summary>
    public static GameLoop Current => framing ?? running.Value ?? throw new InvalidOperationException("no game loop is running; create a GameLoop or a HeadlessHost first");
    public static bool HasCurrent => CurrentOrNull != null;
    /// <summary>The loop this code runs under, or null.</summary>
    public static GameLoop? CurrentOrNull => framing ?? running.Value;

    readonly BehaviourList behaviours = new(BehaviourList.All);
    readonly BehaviourList fixedSteppers = new(BehaviourList.Fixed);
    readonly BehaviourList frameUpdaters = new(BehaviourList.Frame);
    readonly BehaviourList lateUpdaters = new(BehaviourList.Late);
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startScratch = new();
    readonly List<ILoopSystem> systems = new();
    readonly SynchronizationContext? previousContext;
    double fixedAccumulator;
    bool disposed;
    EngineObject?[] singletons = new EngineObject?[16];
    readonly Dictionary<Type, object> services = new();
    Font? interfaceFont;
    IFontMetrics? fontMetrics;

    /// <summary>This loop's clocks.</summary>
    public FrameClock Clock { get; } = new();
    /// <summary>This loop's random numbers, seeded so a headless run replays exactly.</summary>
    public Random Random { get; private set; }
    /// <summary>This loop's data folder and preferences.</summary>
    public DeviceStorage Storage { get; }
    /// <summary>The size of the drawing area in pixels, as of this frame.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>The display's refresh rate in hertz, as the window backend reports it (60 without a display).</summary>
    public int RefreshRate { get; set; } = 60;
    /// <summary>Display pacing the window backend applies: 0 = no vertical sync, 1 = every refresh, 2 = every second refresh (at most 4).</summary>
    public int VSyncCount { get => vSyncCount; set => vSyncCount = Math.Clamp(value, 0, 4); }
    int vSyncCount = 1;
    /// <summary>The most frames per second the window backend draws; -1 (or 0) leaves it to the display's pacing.</summary>
    public int TargetFrameRate { get => targetFrameRate; set => targetFrameRate = value <= 0 ? -1 : value; }
    int targetFrameRate = -1;
    /// <summary>The window's full screen, cursor and focus, on a platform that has a window to control.</summary>
    public IWindowControl? WindowControl => Platform as IWindowControl;
    /// <summary>The full-screen colour drawn over everything (scene fades).</summary>
    public Color OverlayColor { get; set; } = Color.black;
    public float OverlayAlpha { get; set; }

    // What the scene's components register with the loop that runs them.
    internal readonly List<Collider> colliders = new();
    // The same colliders by their object's layer, and a bit for each layer that has any.
    internal readonly List<Collider>?[] collidersByLayer = new List<Collider>?[32];
    internal int colliderLayers;
    internal readonly List<RaycastHit> raycastScratch = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<MeshRenderer> renderers = new();
    internal Routine? sceneLoad;
    // Counts changes to parents and canvas gates, so caches of what a pointer may reach know when they are stale.
    internal int hierarchyVersion;
    internal int gateChanges;
    // Counts every change that can alter what the pointer's ray through the interface meets: a
    // rect moved, resized or re-ordered, an object switched on or off, a component added, removed,
    // enabled or disabled, a graphic's or group's hit flag. The event system casts the ray again
    // only when this or the pointer moved.
    internal int interfaceChanges;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Kept until a camera is switched on or off, changes its depth or an object its tag:
            // the looks ask for it dozens of times a frame.
            if (mainCameraAt == cameraChanges) return mainCamera;
            mainCamera = FindMainCamera();
            mainCameraAt = cameraChanges;
            return mainCamera;
        }
    }

    // Counts what decides the main camera: the enabled cameras, their depths and the objects' tags.
    internal int cameraChanges;
    int mainCameraAt = -1;
    Camera? mainCamera;

    Camera? FindMainCamera()
    {
        Camera? best = null;
        foreach (var c in cameras)
            if (c.CompareTag(Camera.MainCameraTag) && (best == null || c.depth < best.depth)) best = c;
        if (best != null) return best;
        foreach (var c in cameras)
            if (best == null || c.depth < best.depth) best = c;
        return best;
    }

    /// <summary>The light that lights the scene: the first enabled one, or null for none.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The font of the interface; null uses the window's own.</summary>
    public Font? InterfaceFont
    {
        get => interfaceFont;
        set
        {
            if (ReferenceEquals(interfaceFont, value)) return;
            interfaceFont = value;
            InterfaceFontChanged?.Invoke(value);
        }
    }

    public event Action<Font?>? InterfaceFontChanged;

    /// <summary>How text is measured for layout: the platform's font, else an estimate.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics ?? Platform.FontMetrics ?? EstimatedFontMetrics.Instance;
        set => fontMetrics = value;
    }

    /// <summary>The system clipboard as the platform offers it; a clipboard of this loop's own otherwise.</summary>
    public IClipboard Clipboard { get; set; }

    public IPlatform Platform { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public MainThreadSynchronizationContext MainThread { get; } = new();
    public InputState InputState { get; } = new();
    /// <summary>The UI of the current frame, filled by the UI system and drawn after the 3D scene.</summary>
    public UiDrawList UiDrawList { get; } = new();
    /// <summary>Draw calls issued by the last rendered frame.</summary>
    public int LastDrawCalls { get; set; }
    /// <summary>Vertices of the 3D scene the last rendered frame sent to the driver.</summary>
    public int LastSceneVertices { get; set; }
    /// <summary>Set by a benchmark to learn where the frame's time goes; null in the game.</summary>
    public FrameProfile? Profile { get; set; }
    public bool IsHeadless => Platform.IsHeadless;

    /// <summary>
    /// The most frames per second the window should draw now: <see cref="QualitySettings.targetFrameRate"/>
    /// while the window has the focus (-1 for the display's pace), <see cref="QualitySettings.BackgroundFrameRate"/>
    /// once it lost it. The game runs on either way; only its pace drops.
    /// </summary>
    public int FrameCap => Window.isFocused ? TargetFrameRate : QualitySettings.BackgroundFrameRate;

    /// <summary>
    /// A loop on <paramref name="platform"/> with random numbers from <paramref name="seed"/> and its
    /// files in <paramref name="storage"/> (the user's usual folder when null). It becomes the
    /// running loop of the calling code.
    /// </summary>
    public GameLoop(IPlatform platform, int seed = 1, DeviceStorage? storage = null)
    {
        if (running.Value is { disposed: false }) throw new InvalidOperationException("a game loop is already running here; dispose it first");
        running.Value = this;
        Platform = platform;
        Storage = storage ?? new DeviceStorage();
        Random = new Random(seed);
        Clipboard = platform.Clipboard ?? new MemoryClipboard();
        ScreenWidth = platform.ScreenWidth;
        ScreenHeight = platform.ScreenHeight;
        if (platform.RefreshRate > 0) RefreshRate = platform.RefreshRate;
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        Routines = new RoutineRunner(Clock, Fail);
        MainThread.Failed = Fail;
        Scenes = new SceneManager(this);
    }

    /// <summary>Seeds this loop's random numbers again.</summary>
    public void Seed(int seed) => Random = new Random(seed);

    /// <summary>Makes this the running loop of the calling code (a test driving it from another thread).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(running.Value, this)) running.Value = this;
        if (!ReferenceEquals(SynchronizationContext.Current, MainThread)) SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>The game's session object this loop runs (the engine knows nothing of it).</summary>
    public object? Session { get; set; }

    /// <summary>
    /// Asks whether the player wants less motion (the game's setting); while it says yes, tweens
    /// that move, turn or scale jump to their end (see <see cref="Tweener"/>). Unset: full motion.
    /// </summary>
    public Func<GameLoop, bool>? MotionReduced { get; set; }

    /// <summary>The player's text size as a factor of the designed one (the game's setting); unset: 1.</summary>
    public Func<GameLoop, float>? TextScaleSource { get; set; }

    /// <summary>The factor texts are drawn at (see <see cref="Text"/>), from <see cref="TextScaleSource"/>, within 0.5 to 2.</summary>
    public float TextScale => TextScaleSource is { } source ? Math.Clamp(source(this), 0.5f, 2f) : 1f;

    /// <summary>True while <see cref="MotionReduced"/> says the player wants less motion.</summary>
    public bool ReducesMotion => MotionReduced?.Invoke(this) ?? false;

    /// <summary>Hands a game-wide service to this loop, one per type, for the code it runs to find.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal EngineObject? Singleton(int slot) => slot < singletons.Length ? singletons[slot] : null;

    internal void SetSingleton(int slot, EngineObject? value)
    {
        if (slot >= singletons.Length) Array.Resize(ref singletons, Math.Max(slot + 1, singletons.Length * 2));
        singletons[slot] = value;
    }

    public void AddSystem(ILoopSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    public void RemoveSystem(ILoopSystem system) => systems.Remove(system);
    public T? GetSystem<T>() where T : class, ILoopSystem { foreach (var s in systems) if (s is T t) return t; return null; }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        var outer = framing;
        framing = this;
        try { RunFrame(realDelta); }
        finally { framing = outer; }
    }

    void RunFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        MakeCurrent();
        var clock = Clock;
        clock.frameCount++;
        clock.unscaledDeltaTime = realDelta;
        clock.unscaledTimeAsDouble += realDelta;
        float scaled = MathF.Min(realDelta, clock.maximumDeltaTime) * clock.timeScale;
        clock.SetFrameDelta(scaled);
        clock.timeAsDouble += scaled;
        ScreenWidth = Platform.ScreenWidth;
        ScreenHeight = Platform.ScreenHeight;

        long mark = Profile != null ? Stopwatch.GetTimestamp() : 0;
        // The UI of the last frame is gone; whoever draws this frame adds to an empty list.
        UiDrawList.Clear();
        MainThread.Pump();
        Scenes.Tick();
        InputState.BeginFrame();
        Platform.PollInput(InputState);
        InputState.FinishPoll();
        RunStarts();
        Lap("start", ref mark);

        fixedAccumulator += scaled;
        float step = clock.fixedDeltaTime;
        while (step > 0 && fixedAccumulator >= step - 1e-9)
        {
            fixedAccumulator -= step;
            clock.fixedTimeAsDouble += step;
            clock.inFixedStep = true;
            try { ForEachLive(fixedSteppers, static b => b.FixedUpdate(), "fixed"); }
            finally { clock.inFixedStep = false; }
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

    /// <summary>A component became live or not, started, or began or stopped resting from its Update.</summary>
    internal void PhaseStateChanged(Behaviour b)
    {
        fixedSteppers.Refresh(b);
        frameUpdaters.Refresh(b);
        lateUpdaters.Refresh(b);
    }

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
            catch (Exception e) { Fail($"{b.GetType().Name}.Start on '{SafeName(b)}'", e); }
        }
    }

    void ForEachLive(BehaviourList list, Action<Behaviour> call, string phase)
    {
        int n = list.Count;
        var profile = Profile;
        for (int i = 0; i < n; i++)
        {
            if (!list.Runs(i)) continue;
            var b = list[i]!;
            long before = profile != null ? Stopwatch.GetTimestamp() : 0;
            try { call(b); }
            catch (Exception e) { Fail($"{b.GetType().Name} on '{SafeName(b)}'", e); }
            profile?.Add(phase, b.GetType(), Stopwatch.GetTimestamp() - before);
        }
    }

    /// <summary>
    /// Raised when a component, a system, a routine or a main-thread callback threw: the loop logs
    /// it and goes on with the frame, so one broken component does not stop the game, and whoever
    /// watches the loop (a test host) learns what failed.
    /// </summary>
    public event Action<string, Exception>? Failed;

    internal void Fail(string what, Exception e)
    {
        Log.Error($"{what} failed: {e}");
        Failed?.Invoke(what, e);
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
            catch (Exception e) { Fail(s.GetType().Name, e); }
            Profile?.Add("system", s.GetType(), Stopwatch.GetTimestamp() - before);
        }
    }

    // A write that fails is kept in memory, logged and tried again by the storage itself.
    void SavePreferences(bool tryNow = false) => Storage.SavePreferences(tryNow);

    void Compact()
    {
        behaviours.Compact();
        fixedSteppers.Compact();
        frameUpdaters.Compact();
        lateUpdaters.Compact();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        MakeCurrent();
        try
        {
            Scenes.ActiveScene.DestroyAll();
            Scenes.PersistentScene.DestroyAll();
        }
        catch (Exception e) { Fail("tear-down", e); }
        Routines.StopAll();
        SavePreferences(tryNow: true);
        // The application's session ends with its loop, still under it, so what it closes can ask for the loop.
        try { (Session as IDisposable)?.Dispose(); }
        catch (Exception e) { Fail("the session's end", e); }
        SavePreferences(tryNow: true);
        Platform.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        running.Value = null;
    }
}
