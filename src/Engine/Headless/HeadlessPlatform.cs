namespace Glintwhistle.Engine;

/// <summary>No window, no sound: a fixed frame time and scripted pointer input.</summary>
public sealed class HeadlessPlatform : IPlatform, IWindowControl
{
    readonly Queue<Action<InputState>> script = new();

    public HeadlessPlatform(int width = 1280, int height = 720, float frameTime = 1f / 60f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameTime = frameTime;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool ShouldClose => false;
    public float FrameTime { get; set; }
    public int QueuedInputFrames => script.Count;

    /// <summary>The pad a test holds: plugged in, the buttons held and the stick, copied into every frame's input before its script entry runs.</summary>
    public bool PadConnected { get; set; }
    public HashSet<PadButton> PadHeld { get; } = new();
    public System.Numerics.Vector2 PadStick { get; set; }

    public float NextFrameDelta() => FrameTime;

    /// <summary>Queues what the pointer and keys do on one future frame (one entry per frame).</summary>
    public void Enqueue(Action<InputState> frame) => script.Enqueue(frame);

    public void PollInput(InputState state)
    {
        state.padConnected = PadConnected;
        state.padHeld.Clear();
        state.padHeld.UnionWith(PadHeld);
        state.padStick = PadStick;
        if (script.Count > 0) script.Dequeue()(state);
    }

    public void Render(GameLoop loop) { }

    // The window a test pretends to have: its state changes as the game asks, and a test may take the focus away.
    public bool IsFullScreen { get; private set; }
    public void SetFullScreen(bool on) => IsFullScreen = on;
    public (int x, int y) Position { get; private set; } = (0, 0);
    public void SetPosition(int x, int y) => Position = (x, y);
    public (int width, int height) WindowedSize => (ScreenWidth, ScreenHeight);
    public bool IsFocused { get; set; } = true;
    public CursorShape Cursor { get; set; }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
