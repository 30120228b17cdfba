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
    Sprite? dial;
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

        // A sales timer dial: the sweep shows how far the next sale has come.
        dial ??= new Sprite(MakeDisc(64));
        var dialRect = new Rect(panel.xMax - 76, panel.y + 18, 60, 60);
        list.Sprite(dialRect, dial, new Color(1, 1, 1, 0.18f));
        list.Sprite(dialRect, dial, Accent, Mathf.Repeat(Time.time / 3f, 1f), FillMethod.Radial360);

        UpdateDebugLine();
        var badge = new Rect(w - 250, 20, 226, 36);
        list.Rect(badge, Panel, 10);
        list.Rect(badge, Accent.WithAlpha(0.6f), 10, 1.5f);
        list.Text(badge, debugLine, 16, Text);
    }

    static Texture2D MakeDisc(int size)
    {
        var t = new Texture2D(size, size, "dial");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                t.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(r - d)));
            }
        t.Apply();
        return t;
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
