using Glintwhistle.Engine.Tests.UI;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Engine.Tests;

/// <summary>The window as the game sees it: the pace while out of focus and the pointer's shape.</summary>
public sealed class WindowTests
{
    sealed class Ticker : Behaviour
    {
        public int updates;
        public bool waited;
        public override void Update() => updates++;
        public IEnumerator WaitTwoSeconds() { yield return new WaitForSeconds(2f); waited = true; }
    }

    [Fact]
    public void Out_of_focus_the_game_runs_on_at_a_low_cap_and_gets_its_own_pace_back_with_the_focus()
    {
        using var host = new HeadlessHost();
        var ticker = new GameObject("Ticker").AddComponent<Ticker>();
        host.RunFrames(1);
        Assert.Equal(QualitySettings.targetFrameRate, host.Loop.FrameCap);

        host.Platform.IsFocused = false;
        Assert.False(Window.isFocused);
        Assert.Equal(QualitySettings.BackgroundFrameRate, host.Loop.FrameCap);
        int updates = ticker.updates;
        ticker.StartCoroutine(ticker.WaitTwoSeconds());
        host.RunSeconds(2.1);
        Assert.True(ticker.updates > updates, "frames keep running without the focus");
        Assert.True(ticker.waited, "game time keeps passing without the focus");

        host.Platform.IsFocused = true;
        Assert.Equal(QualitySettings.targetFrameRate, host.Loop.FrameCap);
    }

    [Fact]
    public void The_pointer_is_a_hand_over_a_control_it_can_use_and_an_arrow_elsewhere()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var live = UiFixture.Button("live", canvas.transform, new Vector2(-300, 0), new(200, 100));
        var off = UiFixture.Button("off", canvas.transform, new Vector2(300, 0), new(200, 100));
        off.interactable = false;
        UiFixture.Panel("picture", canvas.transform, new Vector2(0, 250), new(200, 100));
        EventSystem.Ensure();

        foreach (var (at, shape) in new[] { (new Vector2(340, 360), CursorShape.Hand), (new Vector2(940, 360), CursorShape.Arrow), (new Vector2(640, 110), CursorShape.Arrow), (new Vector2(10, 700), CursorShape.Arrow), (new Vector2(340, 360), CursorShape.Hand) })
        {
            host.MovePointer(at);
            host.RunFrames(1);
            Assert.Equal(shape, Window.cursor);
        }
        Assert.Equal(CursorShape.Hand, host.Platform.Cursor);
        Assert.True(live.IsInteractable());
    }

    // One 1920×1080 monitor with a 1280×1024 one to its left, as the desktop lays them out now.
    static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (-1280, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 100, true)]      // well inside the main monitor
    [InlineData(-1000, 50, true)]     // on the monitor to the left
    [InlineData(-40, 120, true)]      // hanging off the left edge, title bar still on a monitor
    [InlineData(1850, 200, false)]    // only 70 px of the title bar left on the right edge
    [InlineData(1800, 200, true)]     // 120 px of it left: enough to grab
    [InlineData(3000, 200, false)]    // where a monitor unplugged since used to be
    [InlineData(100, -20, false)]     // title bar above the top: only 12 px of it showing
    [InlineData(100, 1070, false)]    // title bar below the bottom edge
    [InlineData(-1200, 1010, false)]  // below the shorter left monitor, all but 80 px of it beside the taller one
    public void A_remembered_window_place_is_kept_only_where_its_title_bar_can_be_grabbed(int x, int y, bool reachable)
    {
        Assert.Equal(reachable, WindowReach.Reachable(x, y, 1280, TwoMonitors));
        Assert.False(WindowReach.Reachable(x, y, 1280, Array.Empty<(int, int, int, int)>()));
    }
}
