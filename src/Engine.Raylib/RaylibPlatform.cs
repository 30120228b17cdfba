using System.Diagnostics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// The desktop backend: a raylib window with OpenGL 3.3, the mouse as the pointer, the keyboard,
/// and drawing of the scene, the UI and the screen overlay. The only code in the game that calls raylib.
/// </summary>
public sealed unsafe class RaylibPlatform : IPlatform, IWindowControl
{
    static readonly (KeyCode key, RL.KeyboardKey raylib)[] Keys =
    {
        (KeyCode.Escape, RL.KeyboardKey.Escape), (KeyCode.Enter, RL.KeyboardKey.Enter), (KeyCode.Space, RL.KeyboardKey.Space),
        (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Delete, RL.KeyboardKey.Delete), (KeyCode.Tab, RL.KeyboardKey.Tab),
        (KeyCode.Left, RL.KeyboardKey.Left), (KeyCode.Right, RL.KeyboardKey.Right), (KeyCode.Up, RL.KeyboardKey.Up),
        (KeyCode.Down, RL.KeyboardKey.Down), (KeyCode.Home, RL.KeyboardKey.Home), (KeyCode.End, RL.KeyboardKey.End),
        (KeyCode.F1, RL.KeyboardKey.F1), (KeyCode.F2, RL.KeyboardKey.F2), (KeyCode.F3, RL.KeyboardKey.F3),
        (KeyCode.F4, RL.KeyboardKey.F4), (KeyCode.F5, RL.KeyboardKey.F5), (KeyCode.F6, RL.KeyboardKey.F6),
        (KeyCode.F7, RL.KeyboardKey.F7), (KeyCode.F8, RL.KeyboardKey.F8), (KeyCode.F9, RL.KeyboardKey.F9),
        (KeyCode.F10, RL.KeyboardKey.F10), (KeyCode.F11, RL.KeyboardKey.F11), (KeyCode.F12, RL.KeyboardKey.F12),
        (KeyCode.LeftShift, RL.KeyboardKey.LeftShift), (KeyCode.LeftControl, RL.KeyboardKey.LeftControl),
        (KeyCode.F, RL.KeyboardKey.F), (KeyCode.U, RL.KeyboardKey.U), (KeyCode.M, RL.KeyboardKey.M), (KeyCode.S, RL.KeyboardKey.S),
        (KeyCode.Alpha1, RL.KeyboardKey.One), (KeyCode.Alpha2, RL.KeyboardKey.Two), (KeyCode.Alpha3, RL.KeyboardKey.Three),
        (KeyCode.Alpha4, RL.KeyboardKey.Four), (KeyCode.RightControl, RL.KeyboardKey.RightControl),
        (KeyCode.A, RL.KeyboardKey.A), (KeyCode.B, RL.KeyboardKey.B), (KeyCode.C, RL.KeyboardKey.C), (KeyCode.D, RL.KeyboardKey.D), (KeyCode.E, RL.KeyboardKey.E), (KeyCode.G, RL.KeyboardKey.G), (KeyCode.H, RL.KeyboardKey.H), (KeyCode.I, RL.KeyboardKey.I), (KeyCode.J, RL.KeyboardKey.J), (KeyCode.K, RL.KeyboardKey.K), (KeyCode.L, RL.KeyboardKey.L),
        (KeyCode.N, RL.KeyboardKey.N), (KeyCode.O, RL.KeyboardKey.O), (KeyCode.P, RL.KeyboardKey.P), (KeyCode.Q, RL.KeyboardKey.Q), (KeyCode.R, RL.KeyboardKey.R), (KeyCode.T, RL.KeyboardKey.T), (KeyCode.V, RL.KeyboardKey.V), (KeyCode.W, RL.KeyboardKey.W), (KeyCode.X, RL.KeyboardKey.X), (KeyCode.Y, RL.KeyboardKey.Y), (KeyCode.Z, RL.KeyboardKey.Z),
        (KeyCode.Alpha0, RL.KeyboardKey.Zero), (KeyCode.Alpha5, RL.KeyboardKey.Five), (KeyCode.Alpha6, RL.KeyboardKey.Six), (KeyCode.Alpha7, RL.KeyboardKey.Seven),
        (KeyCode.Alpha8, RL.KeyboardKey.Eight), (KeyCode.Alpha9, RL.KeyboardKey.Nine), (KeyCode.RightShift, RL.KeyboardKey.RightShift), (KeyCode.Insert, RL.KeyboardKey.Insert),
        (KeyCode.PageUp, RL.KeyboardKey.PageUp), (KeyCode.PageDown, RL.KeyboardKey.PageDown),
    };

    readonly RaylibClipboard clipboard = new();
    IFontMetrics metrics;
    // The window's font; null while a language's own font has its place in the atlas.
    RaylibFont? font;
    // The interface's shared texture: shapes, corners, small pictures and the glyphs of the font in use.
    readonly RaylibUiAtlas atlas;
    // The interface font a language asked for (Font.Interface), loaded when it first draws.
    RaylibFont? languageFont;
    readonly string fontPath;
    Font? languageFontSource;
    readonly RaylibTextureCache textures = new();
    readonly RaylibSceneRenderer scene;
    readonly RaylibUiPainter ui;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly bool pacingAllowed;
    GameLoop? lastDrawn;
    double lastTick;
    bool disposed;
    int appliedVSync = -1;
    int appliedFrameRate = -1;

    /// <summary>Opens the window. Throws <see cref="DisplayUnavailableException"/> when there is no screen, before touching raylib.</summary>
    public RaylibPlatform(RaylibWindowOptions options)
    {
        if (!HasDisplay(out var reason)) throw new DisplayUnavailableException(reason);
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(options), $"window size {options.Width}x{options.Height} must be positive");
        if (!File.Exists(options.FontPath)) throw new FileNotFoundException($"the game font is missing: {options.FontPath}", options.FontPath);

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // An idle game earns in the background: a minimised window keeps running its frames.
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.AlwaysRunWindow;
        if (options.Msaa) flags |= RL.ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.Raylib.IsWindowReady())
            throw new DisplayUnavailableException("the window could not be opened; the display refused it or has no OpenGL 3.3");
        if (options.Width >= RaylibWindowOptions.MinimumWidth && options.Height >= RaylibWindowOptions.MinimumHeight)
            RL.Raylib.SetWindowMinSize(RaylibWindowOptions.MinimumWidth, RaylibWindowOptions.MinimumHeight);
        // A remembered place off every monitor connected now is dropped: the window opens where the system puts it.
        if (options.Position is { } at && WindowReach.Reachable(at.x, at.y, options.Width, Monitors()))
            RL.Raylib.SetWindowPosition(at.x, at.y);
        if (options.FullScreen) SetFullScreen(true);
        pendingIcon = options.Icon;
        SetIconWhenMade();
        Renderer = ReadRenderer();
        // Escape is the game's back key, not a way to quit.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        try
        {
            // A few tall accented capitals overflow the smallest atlases; raylib warns about each.
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
            atlas = new RaylibUiAtlas();
            font = RaylibFont.Load(options.FontPath, atlas: atlas);
            fontPath = options.FontPath;
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            scene = new RaylibSceneRenderer(textures, options.WeldFlatFaces);
        }
        catch
        {
            atlas?.Dispose();
            RL.Raylib.CloseWindow();
            throw;
        }
        ui = new RaylibUiPainter(font!, textures, atlas);
        pacingAllowed = options.VSync;
        int monitorRefresh = RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());
        if (monitorRefresh > 0) RefreshRate = monitorRefresh;
        metrics = font!;
    }

    /// <summary>The OpenGL renderer the window draws with ("llvmpipe (LLVM 15.0.6, 256 bits)"), for the log; "unknown" when the driver does not say.</summary>
    public string Renderer { get; }

    static unsafe void SetIcon(int size, byte[] rgba)
    {
        if (rgba.Length != size * size * 4) throw new ArgumentException($"the icon's {rgba.Length} bytes are not {size}x{size} RGBA pixels");
        fixed (byte* pixels = rgba)
        {
            // raylib copies the pixels into the window system's icon; they need not outlive the call.
            RL.Raylib.SetWindowIcon(new RL.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    const uint GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>Asks the OpenGL library the window's context came from (its context is current on this thread).</summary>
    static unsafe string ReadRenderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out var gl)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glGetString", out var address))
                return "unknown";
            var glGetString = (delegate* unmanaged<uint, byte*>)address;
            string? Text(uint name) => System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)glGetString(name));
            return $"{Text(GlRenderer) ?? "unknown"}, OpenGL {Text(GlVersion) ?? "unknown"}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "unknown";
        }
    }

    static List<(int x, int y, int width, int height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < RL.Raylib.GetMonitorCount(); i++)
        {
            var at = RL.Raylib.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, RL.Raylib.GetMonitorWidth(i), RL.Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>True when an X11 or Wayland display is named in the environment.</summary>
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) { reason = ""; return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "";
            return true;
        }
        reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it in a desktop session, or under xvfb-run)";
        return false;
    }

    public bool IsHeadless => false;
    public IFontMetrics? FontMetrics => metrics;
    public IClipboard? Clipboard => clipboard;
    public int RefreshRate { get; private set; }
    public int ScreenWidth => RL.Raylib.GetScreenWidth();
    public int ScreenHeight => RL.Raylib.GetScreenHeight();
    public bool ShouldClose => RL.Raylib.WindowShouldClose();

    public float NextFrameDelta()
    {
        double now = clock.Elapsed.TotalSeconds;
        double delta = now - lastTick;
        lastTick = now;
        return (float)delta;
    }

    static readonly System.Numerics.Vector2 OutsideWindow = new(-10000f, -10000f);

    static readonly (PadButton button, RL.GamepadButton raylib)[] PadButtons =
    [
        (PadButton.A, RL.GamepadButton.RightFaceDown), (PadButton.B, RL.GamepadButton.RightFaceRight),
        (PadButton.X, RL.GamepadButton.RightFaceLeft), (PadButton.Y, RL.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, RL.GamepadButton.LeftTrigger2), (PadButton.RightTrigger, RL.GamepadButton.RightTrigger2),
        (PadButton.Start, RL.GamepadButton.MiddleRight), (PadButton.Select, RL.GamepadButton.MiddleLeft),
        (PadButton.DpadUp, RL.GamepadButton.LeftFaceUp), (PadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft), (PadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
    ];

    /// <summary>The first pad plugged in (raylib numbers up to four), or -1.</summary>
    static int FirstPad()
    {
        for (int i = 0; i < 4; i++) if (RL.Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    static void PollPad(InputState state)
    {
        int pad = FirstPad();
        state.padConnected = pad >= 0;
        state.padHeld.Clear();
        state.padStick = System.Numerics.Vector2.Zero;
        if (pad < 0) return;
        foreach (var (button, raylib) in PadButtons)
            if (RL.Raylib.IsGamepadButtonDown(pad, raylib)) state.padHeld.Add(button);
        // Some pads report their triggers only as axes (-1 at rest, 1 pulled).
        if (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftTrigger) > 0.5f) state.padHeld.Add(PadButton.LeftTrigger);
        if (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightTrigger) > 0.5f) state.padHeld.Add(PadButton.RightTrigger);
        state.padStick = new System.Numerics.Vector2(
            RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftX),
            RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftY));
    }

    Task<(int size, byte[] rgba)>? pendingIcon;

    void SetIconWhenMade()
    {
        if (pendingIcon is not { IsCompleted: true } made) return;
        pendingIcon = null;
        if (made.IsCompletedSuccessfully) SetIcon(made.Result.size, made.Result.rgba);
        else Log.Warning($"the window keeps the system's icon: {made.Exception?.GetBaseException().Message}");
    }

    public void PollInput(InputState state)
    {
        SetIconWhenMade();
        PollPad(state);
        state.pointerPosition = RL.Raylib.GetMousePosition();
        state.pointerHeld = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        state.pointerPressed = RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        state.pointerReleased = RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left);
        state.scrollDelta = RL.Raylib.GetMouseWheelMove();
        state.panHeld = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right) || RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        // A pointer that has left the window is over nothing of it (raylib keeps its last place), so
        // hover, tooltips and markers end; a drag that runs outside keeps following it, and a press
        // or release keeps the place it happened at.
        bool buttonsQuiet = !state.pointerHeld && !state.panHeld && !state.pointerPressed && !state.pointerReleased;
        if (buttonsQuiet && !RL.Raylib.IsCursorOnScreen()) state.pointerPosition = OutsideWindow;
        foreach (var (key, raylib) in Keys)
        {
            if (RL.Raylib.IsKeyPressed(raylib)) state.keysPressed.Add(key);
            if (RL.Raylib.IsKeyDown(raylib)) state.keysHeld.Add(key);
            else state.keysHeld.Remove(key);
        }
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            if (c <= 0xFFFF) state.typedCharacters.Add((char)c);
            else
            {
                // Outside the basic plane a character is a surrogate pair.
                int v = c - 0x10000;
                state.typedCharacters.Add((char)(0xD800 + (v >> 10)));
                state.typedCharacters.Add((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    public void Render(GameLoop loop)
    {
        FollowInterfaceFont(loop);
        ApplyPacing(loop, loop.FrameCap);
        ApplyCursor();
        RL.Raylib.BeginDrawing();
        loop.LastDrawCalls = DrawFrame(loop);
        RL.Raylib.EndDrawing();
        lastDrawn = loop;
    }

    int DrawFrame(GameLoop loop)
    {
        int frame = loop.Clock.frameCount;
        var profile = loop.Profile;
        long mark = profile != null ? Stopwatch.GetTimestamp() : 0;
        int calls = scene.Draw(loop, frame);
        loop.LastSceneVertices = scene.LastVertices;
        // Profiling waits for the rasteriser after each part, so each part's time includes its pixels.
        if (profile != null) Lap(profile, "render: scene", ref mark);
        ui.Draw(loop.UiDrawList, frame);
        if (profile != null) Lap(profile, "render: interface", ref mark);
        if (loop.OverlayAlpha > 0f)
        {
            var c = loop.OverlayColor;
            var overlay = RaylibSceneRenderer.ToRaylib(c with { a = c.a * Math.Clamp(loop.OverlayAlpha, 0f, 1f) });
            RL.Raylib.DrawRectangle(0, 0, ScreenWidth, ScreenHeight, overlay);
        }
        return calls;
    }

    static void Lap(FrameProfile profile, string phase, ref long mark)
    {
        RL.Rlgl.DrawRenderBatchActive();
        glFinish();
        long now = Stopwatch.GetTimestamp();
        profile.Add(phase, null, now - mark);
        mark = now;
    }

    [DllImport("libGL.so.1")]
    static extern void glFinish();

    // The battery saver asks for every second refresh; raylib cannot change the swap interval
    // after the window opened, so the frame cap stands in for it. Benchmarks and screenshots run uncapped.
    // Out of focus the loop asks for a low cap of its own (see GameLoop.FrameCap).
    void ApplyPacing(GameLoop loop, int cap)
    {
        int wanted = loop.VSyncCount;
        if (!pacingAllowed || (wanted == appliedVSync && cap == appliedFrameRate)) return;
        appliedVSync = wanted;
        appliedFrameRate = cap;
        int refresh = RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor());
        if (refresh <= 0) refresh = 60;
        int fps = wanted <= 0 ? 0 : Math.Max(1, refresh / wanted);
        if (cap > 0) fps = fps == 0 ? cap : Math.Min(fps, cap);
        RL.Raylib.SetTargetFPS(fps);
    }

    // The window as the game may change it. Full screen is a borderless window over the whole
    // monitor: no change of video mode, so switching is quick and the desktop keeps its resolution.
    public bool IsFullScreen => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        if (on)
        {
            var at = RL.Raylib.GetWindowPosition();
            windowedBounds = ((int)at.X, (int)at.Y, ScreenWidth, ScreenHeight);
        }
        RL.Raylib.ToggleBorderlessWindowed();
    }

    // Where the window was before it went full screen: what is remembered for the next run.
    (int x, int y, int width, int height)? windowedBounds;

    public (int x, int y) Position
    {
        get
        {
            if (IsFullScreen && windowedBounds is { } b) return (b.x, b.y);
            var at = RL.Raylib.GetWindowPosition();
            return ((int)at.X, (int)at.Y);
        }
    }

    public void SetPosition(int x, int y) => RL.Raylib.SetWindowPosition(x, y);

    public (int width, int height) WindowedSize => IsFullScreen && windowedBounds is { } b ? (b.width, b.height) : (ScreenWidth, ScreenHeight);

    public bool IsFocused => RL.Raylib.IsWindowFocused();

    // The game may change its mind within a frame; the window hears only the shape the frame ended with.
    CursorShape cursor, shownCursor;

    public CursorShape Cursor { get => cursor; set => cursor = value; }

    void ApplyCursor()
    {
        if (cursor == shownCursor) return;
        shownCursor = cursor;
        RL.Raylib.SetMouseCursor(cursor == CursorShape.Hand ? RL.MouseCursor.PointingHand : RL.MouseCursor.Default);
    }

    /// <summary>
    /// Writes the last frame to a PNG the size of the window. The frame is drawn once more into
    /// the back buffer and read from there: after the buffer swap its old contents are undefined.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (lastDrawn == null || disposed) return false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RL.Rlgl.LoadIdentity();
        DrawFrame(lastDrawn);
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            // On scaled displays the framebuffer is larger than the window; the picture keeps the window's size.
            if (image.Width != ScreenWidth || image.Height != ScreenHeight) RL.Raylib.ImageResize(ref image, ScreenWidth, ScreenHeight);
            return RL.Raylib.ExportImage(image, full);
        }
        finally { RL.Raylib.UnloadImage(image); }
    }

    // A language whose letters the window's font lacks brings its own; switching back to a
    // language without one returns to the window's font. The atlas holds the glyphs of the font
    // in use, so the interface's words stay in the batch of its shapes in every language: the
    // incoming font takes the outgoing one's place there.
    void FollowInterfaceFont(GameLoop loop)
    {
        var wanted = loop.InterfaceFont;
        if (ReferenceEquals(wanted, languageFontSource)) return;
        string? path = null;
        if (wanted != null && Path.GetFullPath(wanted.path) != Path.GetFullPath(fontPath)) path = wanted.path;
        else if (wanted != null && wanted.codepoints.Except(RaylibFont.Codepoints()).Any()) path = fontPath;
        if (path == null && languageFont == null)
        {
            languageFontSource = wanted;
            return;
        }
        var oldLanguage = languageFont;
        var oldWindow = font;
        atlas.ReleaseGlyphs();
        RaylibFont? next = null;
        if (path != null)
        {
            try
            {
                RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
                next = RaylibFont.Load(path, wanted!.codepoints, atlas);
                Log.Info($"[Font] {Path.GetFileName(path)}: {next.SizesInAtlas} of {RaylibFont.SizeCount} sizes in the interface atlas");
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Log.Warning($"[Font] {path} could not be loaded ({e.Message}); texts keep the window's font");
            }
            finally { RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning); }
        }
        // The window font's glyphs went with the others: in use again (or in place of a font that failed), it is loaded into the atlas again.
        if (next == null)
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
            try { font = RaylibFont.Load(fontPath, atlas: atlas); }
            finally { RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning); }
        }
        else font = null;
        languageFont = next;
        languageFontSource = wanted;
        var use = languageFont ?? font!;
        ui.UseFont(use);
        metrics = use;
        oldLanguage?.Dispose();
        oldWindow?.Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        scene.Dispose();
        ui.Dispose();
        textures.Dispose();
        font?.Dispose();
        languageFont?.Dispose();
        atlas.Dispose();
        RL.Raylib.CloseWindow();
    }
}
