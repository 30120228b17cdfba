using System.Collections;

namespace Glintwhistle.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Calls is static and shared by the tests that use Probe, so each has to clear it before it
    /// counts or compares. The label is set in the initializer and the finished instance handed to
    /// AddComponent, because Awake runs inside that call and already logs the label.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string label = "";
        void Say(string what) => Calls.Add($"{label}:{what}@{Time.frameCount}");
        protected override void Awake() => Say("Awake");
        protected override void OnEnable() => Say("OnEnable");
        protected override void Start() => Say("Start");
        public override void Update() => Say("Update");
        public override void FixedUpdate() => Say("Fixed");
        protected override void OnDisable() => Say("OnDisable");
        protected override void OnDestroy() => Say("OnDestroy");
    }

    [Fact]
    public void Create_update_disable_destroy_run_in_order()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var go = new GameObject("a");
        var p = new Probe { label = "a" };
        go.AddComponent(p);
        Assert.Equal(new[] { "a:Awake@0", "a:OnEnable@0" }, Probe.Calls);

        Probe.Calls.Clear();
        host.RunFrames(1); // 1/60 s: no fixed step yet
        Assert.Equal(new[] { "a:Start@1", "a:Update@1" }, Probe.Calls);

        Probe.Calls.Clear();
        go.SetActive(false);
        host.RunFrames(1);
        go.SetActive(true);
        EngineObject.Destroy(go);
        // The frame number moves only in RunFrames, hence 1 for the disable and 2 for the rest.
        // Frame 2 itself logs nothing, as the object was inactive, and enabling it again repeats
        // neither Awake nor Start. Destroying an active object disables it first.
        Assert.Equal(new[] { "a:OnDisable@1", "a:OnEnable@2", "a:OnDisable@2", "a:OnDestroy@2" }, Probe.Calls);
        Assert.True(go.IsDestroyed);
        Assert.Empty(host.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Deactivating_a_parent_cascades_and_inactive_children_wake_late()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var parent = new GameObject("p");
        var child = GameObject.Create("c", parent.transform);
        child.SetActive(false);
        child.AddComponent(new Probe { label = "c" });
        Assert.Empty(Probe.Calls); // Awake waits until the object is first active

        child.SetActive(true);
        Assert.Equal(new[] { "c:Awake@0", "c:OnEnable@0" }, Probe.Calls);
        Probe.Calls.Clear();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // activeSelf is the object's own switch and stays on; activeInHierarchy also depends on
        // the parents.
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "c:OnDisable@0" }, Probe.Calls);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        new GameObject("f").AddComponent(new Probe { label = "f" });
        host.RunFrames(60); // one second
        Assert.Equal(50, Probe.Calls.Count(c => c.Contains("Fixed")));
        host.Loop.Clock.timeScale = 0;
        Probe.Calls.Clear();
        host.RunFrames(60);
        Assert.DoesNotContain(Probe.Calls, c => c.Contains("Fixed"));
        Assert.Equal(60, Probe.Calls.Count(c => c.Contains("Update")));
    }

    sealed class Rester : Behaviour
    {
        public List<string> calls = null!;
        public string label = "";
        public Rester? wakes;
        public bool Resting { get => RestsFromUpdate; set => RestsFromUpdate = value; }
        public override void Update()
        {
            calls.Add($"{label}@{Time.frameCount}");
            if (wakes != null) wakes.Resting = false;
        }
        public override void LateUpdate() => calls.Add($"{label} late@{Time.frameCount}");
    }

    [Fact]
    public void A_component_resting_from_its_update_keeps_its_place_and_can_be_woken_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Rester Make(string label) => new GameObject(label).AddComponent(new Rester { calls = calls, label = label });
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        host.RunFrames(1);

        b.Resting = true;
        calls.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "a@2", "c@2", "a late@2", "b late@2", "c late@2" }, calls);   // its late update still runs

        // Woken by a component that comes before it, it runs in that same frame, in its own place.
        a.wakes = b;
        calls.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "a@3", "b@3", "c@3" }, calls.Where(x => !x.Contains("late")));

        // Switched off and on while resting, it still rests; switched off, waking does not call it.
        a.wakes = null;
        b.Resting = true;
        b.enabled = false;
        b.enabled = true;
        calls.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "a@4", "c@4" }, calls.Where(x => !x.Contains("late")));
        b.gameObject.SetActive(false);
        b.Resting = false;
        calls.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "a@5", "c@5" }, calls.Where(x => !x.Contains("late")));
        b.gameObject.SetActive(true);
        calls.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "a@6", "b@6", "c@6" }, calls.Where(x => !x.Contains("late")));
    }

    sealed class RoutineOwner : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Body()
        {
            log.Add($"begin@{Time.frameCount}");
            yield return null;
            log.Add($"next@{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"half@{Time.frameCount}");
            yield return new WaitForSecondsRealtime(0.25f);
            log.Add($"real@{Time.frameCount}");
            // The real-time wait ends in frame 46, after that frame's fixed step. The next step,
            // due at 0.78 s, falls in frame 47, which covers 0.767 to 0.783 s.
            yield return new WaitForFixedUpdate();
            log.Add($"fixed@{Time.frameCount}");
        }
    }

    [Fact]
    public void Routines_resume_at_the_frames_their_waits_allow()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("r").AddComponent<RoutineOwner>();
        // The body runs up to its first yield inside this call, which is why the log starts at
        // frame 0.
        owner.StartCoroutine(owner.Body());
        host.RunFrames(100);
        // 0.5 s at 60 fps is frame 31 (time ≥ 0.5 after 30 frames counted from frame 1), real 0.25 s 15 frames later.
        Assert.Equal(new[] { "begin@0", "next@1", "half@31", "real@46", "fixed@47" }, owner.log);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_scaled_waits_pause_with_time()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("r").AddComponent<RoutineOwner>();
        var r = owner.StartCoroutine(owner.Body());
        host.RunFrames(2);
        host.Loop.Clock.timeScale = 0;
        host.RunFrames(120);
        Assert.Equal(2, owner.log.Count);
        owner.gameObject.SetActive(false);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Task_continuations_resume_on_the_loop_thread()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        async Task Work()
        {
            // The sleep makes it very likely that the task is still running when awaited; a
            // finished task would continue straight on and prove nothing about the thread.
            await Task.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var t = Work();
        // RunUntilComplete has to run the loop on this thread while it waits. Blocking on the task
        // here would leave the continuation with no thread to resume on.
        Assert.True(host.RunUntilComplete(t));
        Assert.Equal(mainThread, resumedOn);
    }

    class Ticker : Behaviour { public int ticks; public override void Update() => ticks++; }
    /// <summary>
    /// Declares nothing itself, so it gets ticks only if the search for overridden steps also looks
    /// at base classes.
    /// </summary>
    sealed class DerivedTicker : Ticker { }
    sealed class StartOnly : Behaviour { public bool ran; protected override void Start() => ran = true; }

    [Fact]
    public void Only_overridden_steps_are_called_and_inherited_overrides_count()
    {
        using var host = new HeadlessHost();
        var derived = new GameObject("d").AddComponent<DerivedTicker>();
        var startOnly = new GameObject("s").AddComponent<StartOnly>();
        var removed = new GameObject("r").AddComponent<Ticker>();
        host.RunFrames(2);
        EngineObject.Destroy(removed.gameObject);
        host.RunFrames(3);

        Assert.Equal(5, derived.ticks);
        Assert.True(startOnly.ran);
        // The count stays at the two frames before the destroy. The C# object is still reachable,
        // so its field can be read afterwards.
        Assert.Equal(2, removed.ticks);
    }

    /// <summary>Throws from the one place it is told to; counts its updates.</summary>
    sealed class Breaking : Behaviour
    {
        public string where = "";
        public int updates;
        void ThrowIf(string at) { if (at == where) throw new InvalidOperationException($"broken {at}"); }
        protected override void Start() => ThrowIf("Start");
        public override void Update() { updates++; ThrowIf("Update"); }
        public override void LateUpdate() => ThrowIf("LateUpdate");
    }

    static IEnumerator BreakingRoutine()
    {
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("routine")]
    [InlineData("callback")]
    public void An_exception_the_loop_catches_fails_the_run_of_frames_unless_the_host_lets_it_pass(string where)
    {
        foreach (bool strict in new[] { true, false })
        {
            using var host = new HeadlessHost { ThrowOnFailure = strict };
            var healthy = new Breaking();
            new GameObject("healthy").AddComponent(healthy);
            new GameObject("broken").AddComponent(new Breaking { where = where });
            if (where == "routine") host.Loop.Routines.Start(BreakingRoutine());
            if (where == "callback") host.Loop.MainThread.Post(_ => throw new InvalidOperationException("broken callback"), null);

            if (strict)
            {
                var e = Assert.Throws<InvalidOperationException>(() => host.RunFrames(3));
                Assert.Equal($"broken {where}", e.InnerException?.Message);
            }
            else
            {
                // The loop logs it and goes on: the other component updates on every frame.
                host.RunFrames(3);
                Assert.Equal(3, healthy.updates);
            }
        }
    }
}
