/*
 * Drives a simulated pad, keyboard and pointer through the headless platform and checks what Input
 * and the EventSystem report. The first test attaches a Probe that writes one line of input state
 * per frame, so presses lasting a single frame can be read back afterwards. The second lays out
 * two overlapping canvases and asks which controls a pad focus could reach. Both create the host
 * before any object or canvas.
 */
using System.Numerics;
using static Glintwhistle.Engine.Tests.UI.UiFixture;

namespace Glintwhistle.Engine.Tests.UI;

/// <summary>The pad's state as the headless platform feeds it, and the controls a focus may move to.</summary>
public class PadInputTests
{
    /// <summary>
    /// Turns each frame into "A held/A pressed this frame/device in use/back pressed", with "-" for
    /// no; the expected strings below follow that order.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public readonly List<string> frames = new();
        public override void Update()
            => frames.Add($"{(Input.GetPadButton(PadButton.A) ? "held" : "-")}/{(Input.GetPadButtonDown(PadButton.A) ? "down" : "-")}/{(Input.PadInUse ? "pad" : "desk")}/{(Input.BackPressed ? "back" : "-")}");
    }

    [Fact]
    public void A_held_button_goes_down_once_B_is_the_back_key_and_the_last_device_used_is_the_one_in_use()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        host.RunFrames(1);
        probe.frames.Clear();

        // The pad is connected in the same step as the press, so the first recorded frame must
        // already show the button down and the pad in use.
        host.Platform.PadConnected = true;
        host.Platform.PadHeld.Add(PadButton.A);
        host.RunFrames(3);
        host.Platform.PadHeld.Clear();
        host.RunFrames(1);
        // Three frames held and one released: "down" shows only in the first, and letting go does
        // not hand the prompts back to the desk.
        Assert.Equal(["held/down/pad/-", "held/-/pad/-", "held/-/pad/-", "-/-/pad/-"], probe.frames);

        // A key takes the prompts back to the keyboard; a lean of the stick brings them to the pad again.
        probe.frames.Clear();
        host.PressKey(KeyCode.Space);
        host.FlushInput();
        Assert.Equal("-/-/desk/-", probe.frames[^1]);
        host.LeanStick(new Vector2(0.2f, 0f));
        host.FlushInput();
        Assert.Equal("-/-/desk/-", probe.frames[^1]);   // inside the dead zone: not a use of the pad
        host.LeanStick(new Vector2(0f, 0.9f));
        host.RunFrames(1);
        Assert.Equal("-/-/pad/-", probe.frames[^1]);
        host.FlushInput();
        host.MovePointer(new Vector2(300, 300));
        host.FlushInput();
        Assert.Equal("-/-/desk/-", probe.frames[^1]);

        probe.frames.Clear();
        host.PressPad(PadButton.B);
        host.FlushInput();
        // Searches all the recorded frames, since the back press lasts a moment and later frames
        // of the flush may no longer show it.
        Assert.Contains("-/-/pad/back", probe.frames);

        // A pad pulled out mid-press lets go of everything.
        host.Platform.PadHeld.Add(PadButton.A);
        host.RunFrames(1);
        // A is left in PadHeld, so it can read as released only because the pad is gone.
        host.Platform.PadConnected = false;
        host.RunFrames(1);
        Assert.False(Input.GetPadButton(PadButton.A));
        Assert.Equal(Vector2.Zero, Input.padStick);
    }

    [Fact]
    public void Only_controls_a_click_at_their_centre_would_reach_are_reachable_and_a_pad_click_acts_as_a_tap()
    {
        using var host = new HeadlessHost();
        var under = Canvas("under", 0);
        int clicks = 0;
        var left = Button("left", under.transform, new Vector2(-300, 0), new(200, 100), () => clicks++);
        var right = Button("right", under.transform, new Vector2(300, 0), new(200, 100));
        Button("off screen", under.transform, new Vector2(2000, 0), new(200, 100));
        var disabled = Button("disabled", under.transform, new Vector2(0, 200), new(200, 100));
        disabled.interactable = false;
        // The higher sorting order puts this canvas in front of the first, so its panel is what a
        // click at the right button's centre would hit.
        var over = Canvas("over", 10);
        Panel("cover", over.transform, new Vector2(300, 0), new(260, 160));   // a panel over the right button
        // The Image gives the slider a graphic for the click to land on; reachability is decided
        // by what such a click hits.
        Rect("slider", over.transform, new Vector2(0, -200), new(300, 40)).gameObject.AddComponent<Image>().gameObject.AddComponent<Slider>();
        host.RunFrames(1);

        var found = new List<RectTransform>();
        EventSystem.current!.CollectReachable(found);
        // Three buttons drop out: "off screen" has its centre outside the screen, "disabled" is
        // not interactable and "right" is covered.
        Assert.Equal(["left", "slider"], found.Select(r => r.name));
        Assert.False(EventSystem.current.IsReachable(right.rectTransform));

        // Click returns whether the control took it: true with the listener run for the left
        // button, false for the disabled one.
        Assert.True(EventSystem.current.Click(left.gameObject));
        Assert.Equal(1, clicks);
        Assert.False(EventSystem.current.Click(disabled.gameObject));
    }
}
