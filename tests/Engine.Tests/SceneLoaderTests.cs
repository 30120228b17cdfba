namespace Glintwhistle.Engine.Tests;

public class SceneLoaderTests
{
    static void RegisterScenes(HeadlessHost host, List<string> built)
    {
        host.Scenes.Register("WorldMap", s => { built.Add("WorldMap"); new GameObject("planet"); });
        host.Scenes.Register("NewYork", s => { built.Add("NewYork"); new GameObject("showroom"); });
    }

    [Fact]
    public void A_faded_load_darkens_switches_while_dark_and_ends_clear_even_when_paused()
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        RegisterScenes(host, built);
        host.Loop.Clock.timeScale = 0;   // the fade runs on real time
        host.Loop.OverlayAlpha = 0;
        float alphaAtSwitch = -1;
        host.Scenes.SceneLoaded += _ => alphaAtSwitch = ScreenOverlay.alpha;

        var routine = SceneLoader.Load("NewYork", 0.5f);
        var again = SceneLoader.Load("WorldMap", 0.5f);   // a second tap while loading
        Assert.Same(routine, again);
        host.RunFrames(15);
        Assert.InRange(ScreenOverlay.alpha, 0.4f, 0.6f);
        Assert.Empty(built);

        Assert.True(host.RunUntil(() => !routine.IsRunning, 200));
        Assert.Equal(new[] { "NewYork" }, built);
        Assert.Equal(1f, alphaAtSwitch);
        Assert.Equal(0f, ScreenOverlay.alpha);
        Assert.Equal("NewYork", host.Scenes.ActiveScene.name);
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
        Assert.Equal(1f, ScreenOverlay.alpha);
        Assert.True(host.RunUntil(() => built.Count > 0, 5));
        Assert.Equal(1f, alphaAtSwitch);
        // Half the fade-in later the city shows through half the overlay.
        host.RunFrames(15);
        Assert.InRange(ScreenOverlay.alpha, 0.4f, 0.6f);
        Assert.True(host.RunUntil(() => !routine.IsRunning, 60));
        Assert.Equal(0f, ScreenOverlay.alpha);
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
        Assert.True(host.RunUntil(() => !routine.IsRunning, 100));
        Assert.Equal(0f, ScreenOverlay.alpha);
        Assert.True(log.Contains("scene 'Broken' failed to build"));
    }
}
