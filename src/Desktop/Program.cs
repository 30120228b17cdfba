using System.Diagnostics;
using System.Runtime.InteropServices;
using Glintwhistle.Engine;
using Glintwhistle.Engine.RaylibBackend;
using Glintwhistle.Game;
using Glintwhistle.Game.Art;
#if SANDBOX
using Glintwhistle.Sandbox;
#endif
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Online;
using Glintwhistle.Services.Server;
using Glintwhistle.Game.Language;

// Start-up marks for the benchmark's breakdown: from the process's own start time, so the runtime's
// start counts too.
var startUp = new List<(string what, double ms)>();
var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
void Mark(string what)
{
    startUp.Add((what, (DateTime.UtcNow - processStart).TotalMilliseconds));
    Log.Debug($"[Start-up] {what} at {startUp[^1].ms:F0} ms");
}
Mark("runtime up, arguments read");
// While the window opens, a worker reads the start-up's data files once, so the reads that count run warm.
_ = DataFile.WarmUp(GameScenes.StartUpData);
// The icon is drawn in code; a worker draws it while the window opens.
var icon = Task.Run(() => (IconSize, GameIcon.Rgba(IconSize)));

// Exit codes: 0 done (and --help, --version), 1 bad arguments or a failed screenshot, 2 no display
// to open the window on, 3 stopped by an error (the crash report says which).
// Every option is in one table, read once. The game's own choices are kept as actions and applied
// to its session, which is made with the loop after the window has opened.
var gameChoices = new List<Action>();
var launch = new LaunchChoices();
bool developmentAids = false;
string? serverUrl = null;
var table = new OptionTable { DevelopmentFlag = DevelopmentAids.LaunchOption };
table.AddFlag("Playing", DevelopmentAids.LaunchOption, "offer the development aids: in the settings (open every pedestal, lots of money), the skin store on the F key and the chest room's button in a city, the options below and the development scenes", () => developmentAids = true);
var readLaunchOptions = LaunchOptions.AddTo(table, "Playing", "Folders", "Pictures and measurements");
CityDevelopmentAids.AddTo(table, "Playing", launch);
LanguageOption.AddTo(table, "Playing", launch);
StatusFile.AddTo(table, "Pictures and measurements", gameChoices, () => GameLoop.Current);
table.Add("Playing", GameServerServices.LaunchOption, "URL", "play against our game server at URL (https://host[:port], or http:// on this machine) instead of the embedded services", v => serverUrl = GameServerServices.CheckAddress(v));
LogLevel? logLevel = null;
string? logDir = null;
bool crashTest = false;
table.AddFlag("Log", "--verbose", "write the debugging lines too, to the console and the log file", () => logLevel = LogLevel.Debug);
table.AddFlag("Log", "--quiet", "show only warnings and errors on the console (the log file keeps everything)", () => logLevel = LogLevel.Warning);
table.Add("Log", "--log-dir", "DIR", $"keep the log files and crash reports in DIR instead of {LogFolder.Default()} (with --data-dir: its logs folder)", v => logDir = v.Trim().Length > 0 ? v : throw new ArgumentException("--log-dir needs a value"));
table.AddFlag("Log", "--crash-test", "stop on an error a moment after the start, to see the crash report", () => crashTest = true, developmentAid: true);
LaunchOptions options;
try
{
    switch (table.Parse(args))
    {
        case OptionTable.Outcome.Help:
            Console.Out.Write(table.Help("usage: glintwhistle-motors [options]\n\nGlintwhistle Motors, an idle tycoon of car showrooms in the cities of the world."));
            return 0;
        case OptionTable.Outcome.Version:
            Console.Out.WriteLine(ProgramVersion.Describe("Glintwhistle Motors", typeof(GameLoop).Assembly));
            return 0;
    }
    options = readLaunchOptions();
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"Glintwhistle Motors: {e.Message}");
    Console.Error.WriteLine("glintwhistle-motors --help lists the options");
    return 1;
}
launch.DevelopmentAids = developmentAids;
if (args.Contains("--verbose") && args.Contains("--quiet")) { Console.Error.WriteLine("Glintwhistle Motors: --verbose and --quiet cannot be used together"); return 1; }
if (logLevel is { } chosenLevel) Log.MinimumConsoleLevel = chosenLevel;

// The log file: every line of this run from here on, with what wrote it at the top. A run on a
// data folder of its own (a test's, a measurement's) keeps its log there.
string version = ProgramVersion.Describe("Glintwhistle Motors", typeof(GameLoop).Assembly);
logDir ??= options.DataDir != null ? Path.Combine(options.DataDir, "logs") : LogFolder.Default();
RollingLogFile? logFile = null;
try
{
    logFile = new RollingLogFile(logDir, [version, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}", "arguments: " + string.Join(' ', args)])
    {
        MinimumLevel = logLevel == LogLevel.Debug ? LogLevel.Debug : LogLevel.Info,
    };
    Log.AddSink(logFile);
    launch.LogFolder = logDir;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Glintwhistle Motors: no log file this time, {logDir} cannot be written: {e.Message}");
}
// An error on another thread ends the process; it leaves a report first.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception error) WriteCrashReport(error);
};
string? WriteCrashReport(Exception error)
{
    try
    {
        Log.Error($"[Crash] {error.GetType().Name}: {error.Message}");
        var report = CrashReport.Write(logDir, version, error, logFile?.Recent ?? [], DateTime.UtcNow);
        Console.Error.WriteLine($"Glintwhistle Motors stopped on an error. The crash report is {report}; the log is in {logDir}");
        return report;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Glintwhistle Motors stopped on an error and could not write its crash report ({e.Message}): {error}");
        return null;
    }
}
var storage = new DeviceStorage(options.DataDir, options.ServiceDir);
// With --server the game plays against our game server; without it, on the embedded services.
using var gameServer = serverUrl == null ? null : GameServerServices.Open(serverUrl, storage.UserDataDir, log: m => Log.Warning("[Game Server]: " + m));

if (!RaylibPlatform.HasDisplay(out var noDisplay))
{
    Console.Error.WriteLine($"Glintwhistle Motors cannot start: {noDisplay}");
    return 2;
}

// A run for a picture or a measurement opens at the size it asks for; a player's run opens the
// window as it was left, unless --size says otherwise.
bool remembersWindow = options.Screenshot == null && !options.IsBenchmark;
var placement = remembersWindow && !options.SizeGiven ? WindowPlacement.Remembered(storage.Preferences) : null;
RaylibPlatform platform;
try
{
    platform = new RaylibPlatform(new RaylibWindowOptions
    {
        Width = placement?.Width ?? options.Width,
        Height = placement?.Height ?? options.Height,
        Position = placement is { X: int x, Y: int y } ? (x, y) : null,
        FullScreen = placement?.FullScreen ?? false,
        VSync = !options.IsBenchmark && options.Screenshot == null,
        FontPath = DataFolder.File("fonts/DejaVuSans.ttf"),
        Icon = icon,
        // GLINTWHISTLE_WELD_FACES=1 draws the welded forms, to compare them on another machine's driver.
        WeldFlatFaces = Environment.GetEnvironmentVariable("GLINTWHISTLE_WELD_FACES") == "1",
    });
}
catch (DisplayUnavailableException e)
{
    Console.Error.WriteLine($"Glintwhistle Motors cannot start: {e.Message}");
    return 2;
}

Mark("window open");
Log.Info("GPU renderer: " + platform.Renderer);
// Each launch plays its own customers, wheel chances and default name; a picture or a measurement
// replays the same run every time.
int seed = options.IsBenchmark || options.Screenshot != null ? 1 : Random.Shared.Next();
using var loop = new GameLoop(platform, seed, storage);
var session = GameSession.Of(loop);
session.Provide(launch);
foreach (var choice in gameChoices) choice();
LanguageOption.Apply(session);
LocalPreferences.ApplyMoneyNotation(session.MoneyStyle);
if (gameServer != null)
{
    session.Online.Init(gameServer.Database, gameServer.Auth);
    session.Purchases.ServerStore = gameServer.Store;
}
using var audio = new RaylibAudioOutput();
// A polite stop from the system ends the run as closing the window does: the final save is written
// and waited for. If the loop cannot get there in time the process goes anyway.
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopPolitely);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopPolitely);
bool shutDown = false;
bool ShutDown()
{
    if (shutDown) return true;
    shutDown = true;
    if (remembersWindow) WindowPlacement.Remember(platform, storage.Preferences);
    return GameExit.Shutdown(loop, GameExit.FlushTimeout);
}
try
{
    return Run();
}
catch (Exception error)
{
    // The save goes to the disk first: a crash must not lose play.
    try { if (ShutDown()) Log.Info("[Crash] the save was written before stopping"); }
    catch (Exception during) { Log.Error($"[Crash] the final save failed too: {during.GetType().Name}: {during.Message}"); }
    WriteCrashReport(error);
    return 3;
}
finally
{
    ShutDown();
    if (logFile != null) { Log.RemoveSink(logFile); logFile.Dispose(); }
}

// Runs on the system's signal thread, where no game flows: it asks this game's session directly.
void StopPolitely(PosixSignalContext context)
{
    context.Cancel = true;
    session.Exit.RequestQuit();
    _ = Task.Delay(GameExit.FlushTimeout * 1.5).ContinueWith(_ => Environment.Exit(context.Signal == PosixSignal.SIGTERM ? 143 : 130));
}

int Run()
{
    AudioManager.Current.UseOutput(audio);
    GameScenes.RegisterPlayerScenes(loop.Scenes);
    var playerScenes = loop.Scenes.SceneNames.ToHashSet();
    GameScenes.RegisterDevelopmentScenes(loop.Scenes);
#if SANDBOX
    SandboxScenes.Register(loop.Scenes);
    string benchScene = SandboxScenes.BenchMeshes;
#else
    string benchScene = GameScenes.FirstCity;
#endif
    string scene = options.Scene ?? (options.IsBenchmark ? benchScene : GameScenes.FirstScene);
    if (!loop.Scenes.HasScene(scene))
    {
        Console.Error.WriteLine($"Glintwhistle Motors: there is no scene '{scene}'; the scenes are {string.Join(", ", developmentAids ? loop.Scenes.SceneNames : playerScenes)}");
        return 1;
    }
    if (options.Scene != null && !playerScenes.Contains(scene) && !developmentAids)
    {
        Console.Error.WriteLine($"Glintwhistle Motors: '{scene}' is a development scene: add {DevelopmentAids.LaunchOption} to open it");
        return 1;
    }
    GameScenes.Open(loop.Scenes, scene);
    Mark("scenes registered, first scene opened");

    if (options.BenchFrames is int benchFrames)
    {
        // The first frames upload meshes and compile shaders (and a city waits for its save); they are not what a player sees for long.
        // A city opens through the start-up (sign-in, save load), so the clock starts only once the
        // scene asked for is the one on screen, and its first frames have passed.
        const int warmUp = 120;
        const int startUpFrames = 20_000;
        int startFrames = 0;
        bool fading = false;
        double longestFrame = 0;
        // GLINTWHISTLE_FRAME_PROFILE=1 also says where the longest start-up frame's time goes.
        bool profiling = Environment.GetEnvironmentVariable("GLINTWHISTLE_FRAME_PROFILE") == "1";
        FrameProfile? longestProfile = null;
        for (int i = 0; i < startUpFrames && loop.Scenes.ActiveScene.name != scene && !platform.ShouldClose; i++, startFrames++)
        {
            long before = Stopwatch.GetTimestamp();
            loop.Profile = profiling ? new FrameProfile() : null;
            loop.Frame(platform.NextFrameDelta());
            double took = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            if (took > longestFrame) longestProfile = loop.Profile;
            loop.Profile = null;
            longestFrame = Math.Max(longestFrame, took);
            // The start-up screen fades out once sign-in and the save load are done.
            if (!fading && ScreenOverlay.alpha > 0f) { fading = true; Mark("signed in, save loaded, fade-out begins"); }
        }
        Mark($"'{scene}' active after {startFrames} frames (the longest {longestFrame:F0} ms)");
        loop.Frame(platform.NextFrameDelta());
        Mark("its first frame drawn: interactive");
        double previousMark = 0;
        Console.WriteLine("start-up: " + string.Join(", ", startUp.Select(m => { var part = $"{m.what} at {m.ms:F0} ms (+{m.ms - previousMark:F0})"; previousMark = m.ms; return part; })));
        if (longestProfile != null)
        {
            Console.WriteLine("  the longest start-up frame: " + string.Join(", ", longestProfile.Top(16, phasesOnly: true)));
            Console.WriteLine("  its components: " + string.Join(", ", longestProfile.Top(12, phasesOnly: false)));
        }
        for (int i = 0; i < warmUp && !platform.ShouldClose; i++) loop.Frame(platform.NextFrameDelta());
        // GLINTWHISTLE_FRAME_PROFILE=1 also says where the frame's time goes (the rasteriser is waited for after each part, so frames run slower).
        var profile = Environment.GetEnvironmentVariable("GLINTWHISTLE_FRAME_PROFILE") == "1" ? new FrameProfile() : null;
        loop.Profile = profile;
        var times = new List<double>(benchFrames);
        var calls = new List<int>(benchFrames);
        long vertices = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < benchFrames && !platform.ShouldClose; i++)
        {
            loop.Frame(platform.NextFrameDelta());
            long now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            calls.Add(loop.LastDrawCalls);
            vertices += loop.LastSceneVertices;
            last = now;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        loop.Profile = null;
        if (profile != null)
        {
            Console.WriteLine($"profile over {times.Count} frames: " + string.Join(", ", profile.Top(16, phasesOnly: true)));
            Console.WriteLine("  components: " + string.Join(", ", profile.Top(12, phasesOnly: false)));
        }
        Console.WriteLine($"{scene} at {platform.ScreenWidth}x{platform.ScreenHeight}: {FrameTimeStats.From(times, calls)}, {vertices / Math.Max(1, times.Count)} scene vertices per frame, {allocated / Math.Max(1, times.Count)} bytes allocated per frame");
        return 0;
    }

    int frames = options.Frames ?? (options.Screenshot != null ? 30 : int.MaxValue);
    for (int i = 0; i < frames && !platform.ShouldClose && !session.Exit.QuitRequested; i++)
    {
        loop.Frame(platform.NextFrameDelta());
        if (crashTest && i == CrashTestFrame) throw new InvalidOperationException($"the crash test asked for with --crash-test, at frame {i}");
    }

    if (options.Screenshot != null)
    {
        if (!platform.SaveScreenshot(options.Screenshot))
        {
            Console.Error.WriteLine($"Glintwhistle Motors: the screenshot could not be written to {options.Screenshot}");
            return 1;
        }
        Console.WriteLine($"screenshot written to {Path.GetFullPath(options.Screenshot)}");
    }
    return 0;
}

partial class Program
{
    /// <summary>The window icon's size in pixels; the system scales it for the title bar and the task switcher.</summary>
    const int IconSize = 128;
    /// <summary>The frame --crash-test stops at: late enough for the first city's save to be loaded.</summary>
    const int CrashTestFrame = 240;
}
