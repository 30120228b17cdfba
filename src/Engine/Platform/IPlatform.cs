namespace Glintwhistle.Engine;

/// <summary>
/// What the game loop needs from the machine it runs on: a clock, input, drawing and sound.
/// The Raylib backend opens a window; the headless one does none of that.
/// </summary>
public interface IPlatform : IDisposable
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>True once the player closed the window.</summary>
    bool ShouldClose { get; }
    /// <summary>Seconds since the last call, measured by the platform's clock.</summary>
    float NextFrameDelta();
    void PollInput(InputState state);
    /// <summary>Draws the loaded scenes and canvases.</summary>
    void Render(GameLoop loop);
    /// <summary>Writes the last drawn frame to a PNG; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
    /// <summary>How the platform's font measures text; null lets the loop estimate.</summary>
    IFontMetrics? FontMetrics => null;
    /// <summary>The desktop's clipboard; null keeps one in memory.</summary>
    IClipboard? Clipboard => null;
    /// <summary>The display's refresh rate in hertz; 0 when unknown.</summary>
    int RefreshRate => 0;
}
