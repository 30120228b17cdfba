using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>
/// A title panel and the debug line (draw calls, frames per second) drawn straight into the
/// frame's UI list, until the real HUD widgets take over.
/// </summary>
public sealed class ShowcaseOverlay : Behaviour
{
    public string title = "Glintwhistle Motors";
    public string subtitle = "Showroom";

    static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.82f);
    static readonly Color Accent = new(1f, 0.72f, 0.18f);
    static readonly Color Text = new(0.96f, 0.97f, 1f);
    static readonly Color Muted = new(0.72f, 0.77f, 0.86f);

    string debugLine = "";
    int shownCalls = -1;
    int shownFps = -1;
    float smoothedDelta = 1f / 60f;

    public override void LateUpdate()
    {
        var list = GameLoop.Current.UiDrawList;
        float w = Screen.width;

        var panel = new Rect(24, 20, 360, 96);
        list.Rect(panel, Panel, 14);
        list.Rect(new Rect(panel.x, panel.y, 8, panel.height), Accent, 4);
        list.Text(new Rect(panel.x + 26, panel.y + 12, panel.width - 40, 40), title, 30, Text, TextAnchor.MiddleLeft);
        list.Text(new Rect(panel.x + 26, panel.y + 54, panel.width - 40, 28), subtitle, 18, Muted, TextAnchor.MiddleLeft);

        UpdateDebugLine();
        var badge = new Rect(w - 250, 20, 226, 36);
        list.Rect(badge, Panel, 10);
        list.Rect(badge, Accent.WithAlpha(0.6f), 10, 1.5f);
        list.Text(badge, debugLine, 16, Text);
    }

    // Rebuilt twice a second at most and only when a number changed, so the overlay does not allocate every frame.
    void UpdateDebugLine()
    {
        smoothedDelta = Mathf.Lerp(smoothedDelta, Math.Max(Time.unscaledDeltaTime, 1e-4f), 0.05f);
        if (debugLine.Length > 0 && Time.frameCount % 30 != 0) return;
        int fps = (int)MathF.Round(1f / smoothedDelta);
        int calls = GameLoop.Current.LastDrawCalls;
        if (fps == shownFps && calls == shownCalls) return;
        shownFps = fps;
        shownCalls = calls;
        debugLine = $"{calls} draw calls · {fps} fps";
    }
}
