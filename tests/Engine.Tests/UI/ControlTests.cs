/*
 * Drives sliders, toggles, input fields and buttons with simulated input and checks their values,
 * events and drawn output. Each test creates a HeadlessHost before any UI, queues gestures or keys
 * on it, and then runs frames; queued input has no effect until frames play it out, so assertions
 * come after RunFrames or FlushInput. Listeners append to lists, which lets a test check the order
 * and number of notifications as well as the final state. Screen converts positions measured from
 * the screen centre, y up, into pixels.
 */
using System.Numerics;
using static Glintwhistle.Engine.Tests.UI.UiFixture;

namespace Glintwhistle.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>A 400-unit horizontal slider centred on the screen: track from x = -200 to 200, a 20×40 handle.</summary>
    static Slider MakeSlider(float min, float max, bool whole, List<float> heard)
    {
        var canvas = Canvas();
        var root = Rect("slider", canvas.transform, Vector2.Zero, new(400, 40));
        root.gameObject.AddComponent<Image>();
        // The fill and handle areas cover the track without padding, so a value fraction v sits at
        // x = -200 + 400v.
        var fillArea = Stretch("fill area", root);
        var fill = Stretch("fill", fillArea);
        fill.gameObject.AddComponent<Image>();
        var slideArea = Stretch("handle area", root);
        var handle = Stretch("handle", slideArea);
        // Width is the anchor span plus sizeDelta. Once the slider puts both x anchors at the
        // value, the span is 0 and the handle is exactly 20 wide; its height still stretches to
        // 40.
        handle.sizeDelta = new Vector2(20, 0);
        handle.gameObject.AddComponent<Image>();
        var slider = root.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        // The start value is set before the listener is added, so building the slider leaves the
        // list empty.
        slider.value = min;
        slider.onValueChanged.AddListener(heard.Add);
        return slider;
    }

    [Fact]
    public void Dragging_along_the_track_sets_the_value_and_moves_fill_and_handle()
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var slider = MakeSlider(0f, 1f, whole: false, heard);

        // The fractions are (-100 + 200) / 400 = 0.25 and (100 + 200) / 400 = 0.75. The handle
        // still rests at x = -200, so the press lands on bare track.
        host.Drag(Screen(-100, 0), Screen(100, 0), frames: 5); // from a quarter to three quarters
        // One frame plays the press only; FlushInput below plays the rest of the drag.
        host.RunFrames(1);
        Assert.Equal(0.25f, slider.value, 3); // the press alone jumps there
        host.FlushInput();

        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, heard[^1], 3);
        // The fill grows by its right anchor, while the handle moves by its left and right anchors
        // together.
        Assert.Equal(new Vector2(0.75f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(0.75f, slider.handleRect!.anchorMin.X, 3);
        RectTransformTests.AssertRect(new Rect(640 + 100 - 10, 340, 20, 40), slider.handleRect.GetScreenRect());

        host.Drag(Screen(100, 0), Screen(900, 0), frames: 3); // far past the end: clamped
        host.FlushInput();
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void Whole_numbers_round_and_grabbing_the_handle_does_not_jump_it()
    {
        using var host = new HeadlessHost();
        var heard = new List<float>();
        var slider = MakeSlider(0f, 10f, whole: true, heard);
        slider.value = 5f; // handle centred at x = 0
        // Drops whatever the setup assignment reported, so the list holds only what the drag
        // causes.
        heard.Clear();

        // Ten steps over 400 units make 40 units a step, so 41 units are 1.025 steps: 5 becomes
        // 6.025 and rounds to 6. The grab at 6 lies inside the handle, which reaches 10 to each
        // side.
        host.Drag(Screen(6, 0), Screen(6 + 41, 0), frames: 4); // grab right of the handle's centre, move ~1 step
        host.FlushInput();

        Assert.Equal(6f, slider.value);
        Assert.DoesNotContain(heard, v => v != MathF.Round(v));
        // Distinct tolerates repeated reports of 6 but no other value on the way, such as a jump
        // at the press.
        Assert.Equal(new[] { 6f }, heard.Distinct());

        slider.value = 42f;
        Assert.Equal(10f, slider.value);
        slider.maxValue = 4f; // shrinking the range pulls the value in and says so
        Assert.Equal(4f, slider.value);
        Assert.Equal(4f, heard[^1]);
    }

    [Fact]
    public void Toggles_flip_on_tap_and_a_group_keeps_exactly_one_on()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var heard = new List<string>();
        // The check is a child graphic that the toggle shows only while it is on, and each entry
        // in the log names the toggle and its new state.
        Toggle Make(string name, float x)
        {
            var box = Panel(name, canvas.transform, new(x, 0), new(80, 80));
            var check = Panel(name + " check", box.transform, Vector2.Zero, new(40, 40), Color.green);
            var t = box.gameObject.AddComponent<Toggle>();
            t.graphic = check;
            t.onValueChanged.AddListener(on => heard.Add($"{name}:{on}"));
            return t;
        }
        var x1 = Make("x1", -100);
        var x10 = Make("x10", 100);
        x1.group = group;
        x10.group = group;
        // Starts with x1 on, then clears the log so that only the taps are recorded.
        x1.isOn = true;
        heard.Clear();

        host.Tap(Screen(100, 0)); // x10 on, x1 off
        host.Tap(Screen(100, 0)); // tapping the one that is on keeps it on
        host.FlushInput();

        Assert.False(x1.isOn);
        Assert.True(x10.isOn);
        // The toggle that loses its place reports first, then the new one. The second tap adds no
        // entry because nothing changed.
        Assert.Equal(new[] { "x1:False", "x10:True" }, heard);
        // Green is used for the checks alone, so one green rectangle means one visible check; its
        // left edge is at 640 + 100 - 20 = 720.
        var checks = Commands(host).Where(c => c.kind == UiDrawKind.Rect && c.color == Color.green).ToList();
        Assert.Single(checks);
        Assert.Equal(640 + 100 - 20, checks[0].rect.x, 3);

        // With switching off allowed, the same tap that was ignored above now turns x10 off and
        // leaves the group empty.
        group.allowSwitchOff = true;
        host.Tap(Screen(100, 0));
        host.FlushInput();
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>A 300×60 field in the middle of the screen and a button elsewhere.</summary>
    sealed class FieldSetup
    {
        public readonly InputField field;
        public readonly Text label;
        public readonly Text placeholder;
        /// <summary>
        /// Receives the text each time an edit ends, whether by Enter, Escape or a press elsewhere.
        /// </summary>
        public readonly List<string> ended = new();
        /// <summary>
        /// Receives the text on Enter, which also ends the edit and so fills both lists.
        /// </summary>
        public readonly List<string> submitted = new();

        /// <summary>
        /// Builds its own canvas, so a HeadlessHost must already exist when this runs.
        /// </summary>
        public FieldSetup()
        {
            var canvas = Canvas();
            var box = Panel("email", canvas.transform, Vector2.Zero, new(300, 60));
            label = Stretch("text", box.transform).gameObject.AddComponent<Text>();
            placeholder = Stretch("placeholder", box.transform).gameObject.AddComponent<Text>();
            placeholder.text = "E-MAIL";
            // The field sits on the box that catches the press, while its text and placeholder are
            // separate children, linked below.
            field = box.gameObject.AddComponent<InputField>();
            field.textComponent = label;
            field.placeholder = placeholder;
            field.caretBlinkPeriod = 0f; // caret steadily on, so the shown text is predictable
            field.onEndEdit.AddListener(ended.Add);
            field.onSubmit.AddListener(submitted.Add);
            // Gives a press somewhere to land outside the field, whose lower edge is only 30 units
            // below the centre.
            Button("elsewhere", canvas.transform, new(0, -200), new(100, 50));
        }
    }

    [Fact]
    public void A_focused_field_takes_typing_backspace_and_its_character_limit()
    {
        using var host = new HeadlessHost();
        var s = new FieldSetup();
        s.field.characterLimit = 8;

        host.Type("abc");            // not focused yet: ignored
        host.Tap(Screen(0, 0));
        host.Type("hello world");    // cut at the limit
        // The limit of 8 leaves "hello wo", and backspace makes it "hello w". Typing past the
        // limit is dropped, not held back, or the deletion would let another character in.
        host.PressKey(KeyCode.Backspace);
        host.FlushInput();

        Assert.True(s.field.isFocused);
        Assert.Equal("hello w", s.field.text);
        // The caret is part of the shown label only; the field's own text stays free of it.
        Assert.Equal("hello w|", s.label.text);
        Assert.False(s.placeholder.enabled);

        host.PressKey(KeyCode.Enter);
        host.FlushInput();
        Assert.False(s.field.isFocused);
        Assert.Equal(new[] { "hello w" }, s.submitted);
        Assert.Equal(new[] { "hello w" }, s.ended);
        Assert.Equal("hello w", s.label.text);
    }

    [Fact]
    public void Escape_cancels_the_edit_and_is_not_also_a_back_press()
    {
        using var host = new HeadlessHost();
        var s = new FieldSetup();
        // This is the text the edit starts from, and the one Escape has to bring back.
        s.field.text = "kept";
        var backs = new List<bool>();

        host.Tap(Screen(0, 0));
        host.Type("!!");
        host.PressKey(KeyCode.Escape);
        // The flag lasts a single frame, so it is sampled after every one. Five frames leave room
        // for the queued tap, typing and key.
        for (int i = 0; i < 5; i++) { host.RunFrames(1); backs.Add(EventSystem.BackPressedThisFrame); }

        Assert.Equal("kept", s.field.text);
        Assert.False(s.field.isFocused);
        // Cancelling still reports the end of the edit, with the restored text and not the typed
        // one.
        Assert.Equal(new[] { "kept" }, s.ended);
        Assert.DoesNotContain(true, backs);

        host.PressKey(KeyCode.Escape); // nothing focused now: a real back press
        host.RunFrames(1);
        Assert.True(EventSystem.BackPressedThisFrame);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_passwords_show_bullets()
    {
        using var host = new HeadlessHost();
        var s = new FieldSetup();
        s.field.contentType = InputField.ContentType.Password;

        host.Tap(Screen(0, 0));
        host.Type("s3cret");
        host.Tap(Screen(0, -200));
        host.FlushInput();

        Assert.False(s.field.isFocused);
        Assert.Equal("s3cret", s.field.text);
        // One bullet stands for each of the six characters, while the field's text keeps what was
        // typed.
        Assert.Equal(new string('\u2022', 6), s.label.text);
        Assert.Equal(new[] { "s3cret" }, s.ended);
    }

    /// <summary>
    /// The integer case keeps a leading minus but drops the letter, the later minus and the point.
    /// The decimal case keeps the first point only, and the e-mail case drops the space and the
    /// tab.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a-3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-1.2.5x", "-1.25")]
    [InlineData(InputField.ContentType.EmailAddress, "a b@c.d\t", "ab@c.d")]
    public void Content_types_filter_what_is_typed(InputField.ContentType type, string typed, string expected)
    {
        using var host = new HeadlessHost();
        var s = new FieldSetup();
        s.field.contentType = type;
        host.Tap(Screen(0, 0));
        host.Type(typed);
        host.FlushInput();
        Assert.Equal(expected, s.field.text);
    }

    [Fact]
    public void A_button_tints_its_graphic_for_hover_press_and_disabled()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Button("buy", canvas.transform, Vector2.Zero, new(200, 100));
        var colors = button.colors;
        // Without a fade the new colour is complete in the frame that changes the state, so one
        // frame per step is enough.
        colors.fadeDuration = 0f;
        button.colors = colors;
        // Single also demands that the button's graphic is the only rectangle drawn.
        Color Drawn() => Commands(host).Single(c => c.kind == UiDrawKind.Rect).color;

        host.RunFrames(1);
        Assert.Equal(colors.normalColor, Drawn());
        host.MovePointer(Screen(0, 0));
        host.RunFrames(1);
        Assert.Equal(colors.highlightedColor, Drawn());
        // The raw state is queued by hand so that the press stays held while its colour is read; a
        // Tap would go on to release it.
        host.Platform.Enqueue(st => { st.pointerPosition = Screen(0, 0); st.pointerHeld = true; st.pointerPressed = true; });
        host.RunFrames(1);
        Assert.Equal(colors.pressedColor, Drawn());
        host.Platform.Enqueue(st => { st.pointerPosition = Screen(0, 0); st.pointerHeld = false; st.pointerReleased = true; });
        // The pointer is still over the button, so the disabled colour has to win over the hover
        // colour.
        button.interactable = false;
        host.RunFrames(1);
        Assert.Equal(colors.disabledColor, Drawn());
    }

    /// <summary>
    /// Each string is both the test's label and the key compared in the test body, so the two
    /// places must match exactly. A string without a case would change nothing and still expect the
    /// disabled colour.
    /// </summary>
    public static TheoryData<string> ChangesAfterQuietFrames => new()
    {
        "a group above locks", "a group above is added locked", "the locking group is switched off",
        "moved under a locked panel", "its graphic is added later", "a hover fades in to the end",
    };

    /// <summary>
    /// A control works out its tint only when something it depends on changed; each change here
    /// comes after frames in which nothing did, and must still reach the drawn colour.
    /// </summary>
    [Theory, MemberData(nameof(ChangesAfterQuietFrames))]
    public void A_button_tint_follows_a_change_made_after_quiet_frames(string change)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // The panel is locked from the start, but it affects the button only in the two cases that
        // place the button under it.
        var panel = Rect("panel", canvas.transform, new(0, -200), new(600, 200));
        var panelGroup = panel.gameObject.AddComponent<CanvasGroup>();
        panelGroup.interactable = false;
        var canvasGroup = change == "a group above locks" ? canvas.gameObject.AddComponent<CanvasGroup>() : null;
        var rt = Rect("buy", change == "the locking group is switched off" ? panel : canvas.transform, Vector2.Zero, new(200, 100));
        Image? image = change == "its graphic is added later" ? null : rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        var colors = button.colors;
        colors.normalColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        colors.fadeDuration = change == "a hover fades in to the end" ? 0.2f : 0f;
        button.colors = colors;
        // Lets the tint settle, so the change below arrives when no update is pending.
        host.RunFrames(20);

        // Most cases end up locked; those that do not replace this value in their branch.
        Color expected = colors.disabledColor;
        switch (change)
        {
            case "a group above locks": canvasGroup!.interactable = false; break;
            case "a group above is added locked": canvas.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "the locking group is switched off": panelGroup.enabled = false; expected = colors.normalColor; break;
            case "moved under a locked panel": rt.SetParent(panel, false); break;
            case "its graphic is added later": image = rt.gameObject.AddComponent<Image>(); expected = colors.normalColor; break;
            case "a hover fades in to the end": host.MovePointer(Screen(0, 0)); expected = colors.highlightedColor; break;
        }
        // These frames must outlast the 0.2 fade, because the final colour is compared exactly.
        host.RunFrames(30);

        // Checks the stored tint and the drawn colour separately, since a correct tint could still
        // fail to reach the draw command.
        Assert.Equal(expected, image!.tint);
        Assert.Equal(expected, Commands(host).Single(c => c.kind == UiDrawKind.Rect).color);
    }
}
