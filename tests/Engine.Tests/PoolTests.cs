/*
 * Exercises Pool and PoolGeneric: filling, lending, growing, returning and refusing bad settings.
 * An object counts as free once it is inactive, so a borrower gives it back with SetActive(false)
 * and needs no call on the pool. The tests see the effect through CountInUse, Count and the
 * identity of the next object lent. Counter and Rider are probes: one counts template calls, the
 * other records the state at waking.
 */
using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class PoolTests
{
    sealed class Counter
    {
        public int made;
        /// <summary>
        /// Returns a factory, not an object: made rises only when the pool runs the delegate, so it
        /// counts real constructions.
        /// </summary>
        public Func<GameObject> Template(string name) => () => { made++; return new GameObject(name); };
    }

    sealed class Rider : Behaviour
    {
        public int enables;
        public Vector3 placeOnEnable;
        /// <summary>
        /// Keeps the position at the moment of waking, which tells whether the pool placed the
        /// object before or after activating it.
        /// </summary>
        protected override void OnEnable() { enables++; placeOnEnable = transform.position; }
    }

    [Fact]
    public void A_returned_object_is_lent_again_without_making_a_new_one()
    {
        using var host = new HeadlessHost();
        var counter = new Counter();
        var holder = new GameObject("Customers holder").transform;
        var pool = new Pool(new PoolSettings("Customers", counter.Template("Customer"), size: 2, willGrow: false, holder));
        pool.Init();
        // Init builds the objects up front and leaves them inactive: two template calls, two
        // children of the holder, none in use.
        Assert.Equal(2, counter.made);
        Assert.Equal(2, holder.childCount);
        Assert.Equal(0, pool.CountInUse);

        var first = pool.GetPooledObject()!;
        Assert.True(first.activeSelf);
        Assert.Same(holder, first.transform.parent);
        first.SetActive(false);                    // walking off-screen gives it back
        var again = pool.GetPooledObject()!;
        Assert.Same(first, again);
        Assert.Equal(2, counter.made);
        Assert.Equal(1, pool.CountInUse);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void An_exhausted_pool_grows_with_the_e_suffix_up_to_its_cap_or_yields_none()
    {
        using var host = new HeadlessHost();
        var counter = new Counter();
        var growing = new Pool(new PoolSettings("Rows", counter.Template("Row"), size: 1, willGrow: true).WithMaxSize(3));
        // Without a call to Init, the first request fills the pool. Size 1 and a cap of 3 give the
        // prebuilt Row, two grown objects with the suffix, then null.
        var names = Enumerable.Range(0, 4).Select(_ => growing.GetPooledObject()?.name).ToArray();
        Assert.Equal(new[] { "Row", "Row e", "Row e", null }, names);
        Assert.Equal(3, growing.CountInUse);

        var fixedSize = new Pool(new PoolSettings("Plates", counter.Template("Plate"), size: 1, willGrow: false));
        Assert.NotNull(fixedSize.GetPooledObject());
        Assert.Null(fixedSize.GetPooledObject());
    }

    [Fact]
    public void Options_place_the_object_before_it_wakes_and_inactive_requests_stay_free()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("queue").transform;
        parent.position = new Vector3(10, 0, 0);
        var pool = new PoolGeneric<Rider>(new PoolSettings("Riders", () =>
        {
            var go = new GameObject("Rider");
            go.AddComponent<Rider>();
            return go;
        }, size: 1, willGrow: true));

        var request = new PooledObjectSettings(activate: true).SetParrent(parent).SetLocalPosition(new Vector3(1, 0, 0)).SetEulerRotation(new Vector3(0, 90, 0));
        var rider = pool.GetPooledComponent(request)!;
        // The parent stands at x 10 and the local offset is 1, so 11 shows that both were applied
        // before activation.
        Assert.Equal(new Vector3(11, 0, 0), rider.placeOnEnable);
        Assert.Equal(90f, rider.transform.eulerAngles.Y, 3);
        Assert.Equal(2, rider.enables);            // once when built, once when lent

        // The only rider is lent out, so the pool grows. The new one is handed over inactive and
        // still counts as free, so a caller that does not activate it can be given the same object
        // twice.
        var notYet = pool.GetPooledComponent(activateObject: false)!;
        Assert.False(notYet.gameObject.activeSelf);
        Assert.Same(notYet, pool.GetPooledComponent(activateObject: false));   // still free, so handed out again
    }

    [Fact]
    public void Hierarchy_check_counts_an_object_under_an_inactive_parent_as_free()
    {
        using var host = new HeadlessHost();
        var pool = new Pool(new PoolSettings("Cloth", () => new GameObject("Hat"), size: 1, willGrow: true));
        var hat = pool.GetPooledObject()!;
        var body = new GameObject("body");
        hat.transform.SetParent(body.transform);
        body.SetActive(false);
        // The hat's own active flag is still true while its parent is off. Judged by the hierarchy
        // it is free; judged by its own flag it is in use, so the second request makes the pool
        // grow.
        Assert.Same(hat, pool.GetPooledObject(new PooledObjectSettings(true, useActiveOnHierarchy: true)));
        Assert.NotSame(hat, pool.GetPooledObject(new PooledObjectSettings(true, useActiveOnHierarchy: false)));
    }

    [Fact]
    public void Multi_pool_picks_templates_by_weight_and_falls_back_to_the_first()
    {
        using var host = new HeadlessHost(seed: 42);
        var cars = new Pool(new PoolSettings("Cars", new[]
        {
            new PoolTemplate(() => new GameObject("Sedan"), weight: 70),
            new PoolTemplate(() => new GameObject("Van"), weight: 30),
        }, size: 1, willGrow: true));
        var picks = new int[2];
        for (int i = 0; i < 2000; i++) picks[cars.PickTemplateIndex()]++;
        // Weight 70 of 100 over 2000 picks gives about 1400, with a standard deviation near 20, so
        // 100 either side is a wide margin.
        Assert.InRange(picks[0], 1300, 1500);
        Assert.Equal("Van", cars.GetMultiPooledObjectByIndex(1)!.name);
        Assert.Throws<ArgumentOutOfRangeException>(() => cars.GetMultiPooledObjectByIndex(2));

        using var log = new MemoryLogSink();
        var shortWeights = new Pool(new PoolSettings("Workers", new[]
        {
            new PoolTemplate(() => new GameObject("A"), weight: 0),
            new PoolTemplate(() => new GameObject("B"), weight: 0),
        }, size: 1, willGrow: true));
        // With both weights 0 nothing can be drawn by weight, so the first template is used and a
        // log line names the pool.
        Assert.Equal("A", shortWeights.GetPooledObject()!.name);
        Assert.True(log.Contains("is out of weights sum range at pool: \"Workers\""));
    }

    [Fact]
    public void Returning_everything_frees_all_and_destroyed_members_are_dropped()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder").transform;
        var pool = new Pool(new PoolSettings("Items", () => new GameObject("Item"), size: 3, willGrow: false, holder));
        var a = pool.GetPooledObject()!;
        var b = pool.GetPooledObject()!;
        a.transform.SetParent(null);
        pool.ReturnToPoolEverything(resetParrent: true);
        Assert.Equal(0, pool.CountInUse);
        Assert.Same(holder, a.transform.parent);

        EngineObject.Destroy(b);
        Assert.Equal(2, pool.Count);
        // Three were built and one destroyed, so two requests succeed; with growth off the third
        // gets null.
        Assert.NotNull(pool.GetPooledObject());
        Assert.NotNull(pool.GetPooledObject());
        Assert.Null(pool.GetPooledObject());   // the destroyed one is not handed out
    }

    [Fact]
    public void Bad_settings_and_templates_are_refused_with_the_pool_named()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<ArgumentException>(() => new Pool(new PoolSettings("Cars", Array.Empty<PoolTemplate>(), 1, true)));
        Assert.Contains("Cars", e.Message);
        Assert.Throws<ArgumentException>(() => new Pool(new PoolSettings("Rows", () => new GameObject(), size: -1, willGrow: true)));
        var shared = new GameObject("shared");
        var sameEveryTime = new Pool(new PoolSettings("Bad", () => shared, size: 2, willGrow: false));
        // The constructor accepts this template; the repeated object only shows when Init asks for
        // the second of two.
        var ex = Assert.Throws<InvalidOperationException>(() => sameEveryTime.Init());
        Assert.Contains("Bad", ex.Message);
    }
}
