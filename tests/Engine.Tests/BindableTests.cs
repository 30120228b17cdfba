/*
 * Exercises Bindable, a value that tells its listeners the old and new value on a change, and
 * SceneSingleton, which keeps a static reference to a live component. The plain tests collect what
 * listeners hear and compare the sequence, since order matters as much as content. Tests that
 * involve an owner or a singleton create a HeadlessHost first, because they add and destroy game
 * objects.
 */
namespace Glintwhistle.Engine.Tests;

public class BindableTests
{
    sealed class Listener : Behaviour { }

    [Fact]
    public void Tells_old_and_new_value_once_per_real_change()
    {
        var money = new Bindable<double>(5);
        var heard = new List<(double, double)>();
        money.Bind((o, n) => heard.Add((o, n)));
        money.Value = 7;
        money.Value = 7;     // the same value tells nobody
        money.Value = 2;
        Assert.Equal(new[] { (5.0, 7.0), (7.0, 2.0) }, heard);
    }

    [Fact]
    public void Bind_and_run_calls_at_once_with_the_current_value()
    {
        var gold = new Bindable<int>(3);
        var heard = new List<(int, int)>();
        gold.BindAndRun((o, n) => heard.Add((o, n)));
        gold.Value = 4;
        // The immediate call has no earlier value to report, so it passes the current one as both
        // old and new: (3, 3).
        Assert.Equal(new[] { (3, 3), (3, 4) }, heard);
    }

    [Fact]
    public void Unbound_listener_is_not_called_and_others_still_are()
    {
        var flag = new Bindable<bool>();
        int a = 0, b = 0;
        // Kept in a variable because Unbind needs the same delegate that was bound; a second
        // lambda with the same body would be another delegate.
        Bindable<bool>.ChangedHandler first = (_, _) => a++;
        flag.Bind(first);
        flag.Bind((_, _) => b++);
        flag.Value = true;
        flag.Unbind(first);
        flag.Value = false;
        // The first listener hears the change to true and is then unbound; the other hears both
        // changes, giving 1 and 2.
        Assert.Equal((1, 2), (a, b));
        Assert.Equal(1, flag.BindingCount);
    }

    [Fact]
    public void Destroyed_owner_is_unbound_and_never_called_again()
    {
        using var host = new HeadlessHost();
        var value = new Bindable<int>();
        var owner = new GameObject("hud").AddComponent<Listener>();
        int calls = 0;
        value.Bind((_, _) => calls++, owner);
        value.Value = 1;
        EngineObject.Destroy(owner.gameObject);
        Assert.Equal(0, value.BindingCount);   // dropped at once, not held until the next change
        value.Value = 2;
        Assert.Equal(1, calls);

        // Binding an owner that is already gone binds nothing and runs nothing.
        value.BindAndRun((_, _) => calls++, owner);
        value.Value = 3;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Listeners_may_change_the_bindings_and_the_value_while_being_told()
    {
        var value = new Bindable<int>();
        var said = new List<string>();
        Bindable<int>.ChangedHandler late = (o, n) => said.Add($"late {o}->{n}");
        Bindable<int>.ChangedHandler second = (o, n) => said.Add($"second {o}->{n}");
        value.Bind((o, n) =>
        {
            said.Add($"first {o}->{n}");
            // The guard ends the recursion: the nested assignment calls this listener again with n
            // = 0, which skips the block.
            if (n == 1)
            {
                value.Unbind(second);
                value.Bind(late);      // hears from the next change on
                value.Value = 0;       // clamps back, as a wallet rule would
            }
        });
        value.Bind(second);
        value.Value = 1;
        // Setting 1 calls the first listener, whose nested set to 0 tells itself and the late one
        // before the outer round goes on. That outer round then skips the second listener, already
        // unbound, and does not tell the late one about 0->1, since it was bound after that change
        // began.
        Assert.Equal(new[] { "first 0->1", "first 1->0", "late 1->0" }, said);
        Assert.Equal(0, value.Value);
        Assert.Equal(2, value.BindingCount);
    }

    sealed class Only : SceneSingleton<Only>
    {
        public Only? seenInAwake;
        /// <summary>
        /// This override does not call the base method, yet the test expects the reference to be
        /// filled here. The registration must therefore happen before Awake and cannot depend on
        /// subclasses calling base.Awake.
        /// </summary>
        protected override void Awake() => seenInAwake = instance;
    }

    [Fact]
    public void Scene_singleton_is_the_newest_live_one_and_cleared_when_destroyed()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("a").AddComponent<Only>();
        Assert.Same(first, Only.instance);
        Assert.Same(first, first.seenInAwake);
        var second = new GameObject("b").AddComponent<Only>();
        Assert.Same(second, Only.instance);
        EngineObject.Destroy(first.gameObject);
        Assert.Same(second, Only.instance);   // an older one going does not clear the newer
        EngineObject.Destroy(second.gameObject);
        Assert.Null(Only.instance);
    }
}
