/*
 * Checks scene preparation and the loads that hide a scene change behind the screen overlay. A
 * HeadlessHost supplies the loop, and nothing advances until a test runs frames, so the overlay's
 * alpha can be read at chosen moments. The built list tells when and how often a scene was built,
 * and a SceneLoaded handler captures how dark the screen was at the switch. Scenes must be
 * registered before they are loaded by name.
 */
namespace Glintwhistle.Engine.Tests;

public class SceneLoaderTests
{
    static void RegisterScenes(HeadlessHost host, List<string> built)
    {
        host.Scenes.Register("WorldMap", s => { built.Add("WorldMap"); new GameObject("planet"); });
        host.Scenes.Register("NewYork", s => { built.Add("NewYork"); new GameObject("showroom"); });
    }

    [Fact]
    public void A_preparation_runs_once_off_the_main_thread_and_a_failed_one_leaves_the_build_to_it()
    {
        using var host = new HeadlessHost();
        // preparedOn starts as the main thread's id, so the later inequality also fails if the
        // preparation never ran.
        int mainThread = Environment.CurrentManagedThreadId, runs = 0, preparedOn = mainThread;
        host.Scenes.Register("NewYork", _ => new GameObject("showroom"), prepare: () => { Interlocked.Increment(ref runs); preparedOn = Environment.CurrentManagedThreadId; });
        host.Scenes.Register("Berlin", _ => new GameObject("showroom"), prepare: () => throw new InvalidOperationException("no art today"));
        host.Scenes.Register("WorldMap", _ => new GameObject("planet"));

        var first = host.Scenes.Prepare("NewYork");
        // A repeated request gets the task already made instead of starting a second run.
        Assert.Same(first, host.Scenes.Prepare("NewYork"));
        Assert.True(host.RunUntilComplete(first), "waited six thousand frames for New York's preparation to end");
        Assert.Equal(1, runs);
        Assert.NotEqual(mainThread, preparedOn);

        // A failure is the preparation's own: the task ends cleanly and the scene still builds.
        Assert.True(host.RunUntilComplete(host.Scenes.Prepare("Berlin")), "waited six thousand frames for Berlin's failing preparation to end");
        host.Scenes.LoadScene("Berlin");
        Assert.Equal("Berlin", host.Scenes.ActiveScene.name);
        // With nothing to prepare, or a name nobody registered, the returned task is already
        // complete and does not throw.
        Assert.True(host.Scenes.Prepare("WorldMap").IsCompleted);
        Assert.True(host.Scenes.Prepare("Nowhere").IsCompleted);
    }

    [Fact]
    public void A_faded_load_darkens_switches_while_dark_and_ends_clear_even_when_paused()
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        RegisterScenes(host, built);
        host.Loop.Clock.timeScale = 0;   // the fade runs on real time
        host.Loop.OverlayAlpha = 0;
        // An alpha of -1 cannot occur, so it would show that SceneLoaded never fired.
        float alphaAtSwitch = -1;
        host.Scenes.SceneLoaded += _ => alphaAtSwitch = ScreenOverlay.alpha;

        var routine = SceneLoader.Load("NewYork", 0.5f);
        // The second call names another scene but only gets the running routine back. Its request
        // is dropped, not queued, which is why built holds New York alone at the end.
        var again = SceneLoader.Load("WorldMap", 0.5f);   // a second tap while loading
        Assert.Same(routine, again);
        // At 60 frames a second, 15 frames are 0.25 s, half of the 0.5 s fade, so alpha should be
        // near 0.5 and the scene still unbuilt.
        host.RunFrames(15);
        Assert.InRange(ScreenOverlay.alpha, 0.4f, 0.6f);
        Assert.Empty(built);

        Assert.True(host.RunUntil(() => !routine.IsRunning, 200));
        Assert.Equal(new[] { "NewYork" }, built);
        Assert.Equal(1f, alphaAtSwitch);
        Assert.Equal(0f, ScreenOverlay.alpha);
        Assert.Equal("NewYork", host.Scenes.ActiveScene.name);
        // An unknown name throws from the call itself, before any fade could darken the screen for
        // nothing.
        Assert.Throws<ArgumentException>(() => SceneLoader.Load("Nowhere"));
    }

    [Fact]
    public void A_load_without_a_fade_out_cuts_to_dark_builds_at_once_and_fades_in_over_its_own_time()
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        RegisterScenes(host, built);
        host.Loop.OverlayAlpha = 0;
        float alphaAtSwitch = -1;
        host.Scenes.SceneLoaded += _ => alphaAtSwitch = ScreenOverlay.alpha;

        var routine = SceneLoader.Load("NewYork", fadeOutSeconds: 0f, fadeInSeconds: 0.5f);
        // The overlay is dark as soon as Load returns, before a single frame has run, so the old
        // scene is not seen again.
        Assert.Equal(1f, ScreenOverlay.alpha);
        Assert.True(host.RunUntil(() => built.Count > 0, 5));
        Assert.Equal(1f, alphaAtSwitch);
        // Half the fade-in later the city shows through half the overlay.
        host.RunFrames(15);
        Assert.InRange(ScreenOverlay.alpha, 0.4f, 0.6f);
        Assert.True(host.RunUntil(() => !routine.IsRunning, 60));
        Assert.Equal(0f, ScreenOverlay.alpha);
        // Zero is a valid fade time meaning a cut, but a negative one is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneLoader.Load("WorldMap", -1f, 0.5f));
    }

    [Fact]
    public void A_background_load_waits_for_activation_then_fades_in()
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        RegisterScenes(host, built);
        var op = SceneLoader.LoadInBackground("WorldMap");
        host.RunFrames(30);
        Assert.Empty(built);
        // Progress stops at 0.9 while the load waits for activation, so code that waits for 1
        // before activating would wait forever.
        Assert.Equal(0.9f, op.progress);

        var routine = SceneLoader.Activate(op, 0.2f);
        Assert.True(host.RunUntil(() => !routine.IsRunning, 200));
        Assert.True(op.isDone);
        Assert.Equal(new[] { "WorldMap" }, built);
        Assert.Equal(0f, ScreenOverlay.alpha);
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_the_fade_still_clears()
    {
        using var host = new HeadlessHost();
        using var log = new MemoryLogSink();
        host.Scenes.Register("Broken", _ => throw new InvalidOperationException("layout missing"));
        host.Loop.OverlayAlpha = 0;

        var routine = SceneLoader.Load("Broken", 0.1f);
        // The routine must end although the build threw; otherwise the overlay would stay dark
        // over the game.
        Assert.True(host.RunUntil(() => !routine.IsRunning, 100));
        Assert.Equal(0f, ScreenOverlay.alpha);
        Assert.True(log.Contains("scene 'Broken' failed to build"));
    }
}
