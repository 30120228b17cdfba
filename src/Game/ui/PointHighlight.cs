using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// A bobbing golden marker over the sales point the pointer rests on, or, once the arrow keys
/// moved, over the point the keyboard has chosen; hidden while a close-up or a dialog has the city.
/// Over a point near the top of the view it comes down, as far as just over the point, rather than
/// stand behind the HUD's buttons and counters; where even that is under them it is not shown.
/// </summary>
public sealed class PointHighlight : GameBehaviour
{
    public const float Height = 7.5f, LowestHeight = 3f, Bob = 0.35f, BobSpeed = 4f;
    const float ConeRadius = 0.7f, ConeLength = 1.4f, HeightStep = 0.5f;

    GameObject? marker;
    readonly List<Rect> hudRects = new();

    /// <summary>How high over the marked point the marker stands now (before its bob).</summary>
    public float ShownHeight { get; private set; } = Height;

    /// <summary>The point marked now, or null.</summary>
    public SalesPointController? Marked { get; private set; }

    protected override void Awake()
    {
        marker = new GameObject("Point Marker");
        marker.transform.SetParent(transform, false);
        marker.transform.localEulerAngles = new Vector3(180f, 0f, 0f);
        marker.AddComponent(new MeshRenderer(MeshBuilder.Cone(0.7f, 1.4f, 20), new Material(ShaderKind.Unlit, new Color(1f, 0.8f, 0.2f), "Point Marker")));
        marker.SetActive(false);
    }

    public override void LateUpdate()
    {
        Marked = Wanted();
        if (marker == null) return;
        if (Marked == null)
        {
            if (marker.activeSelf) marker.SetActive(false);
            return;
        }
        float height = ClearHeight(Marked.transform.position);
        bool shown = !float.IsNaN(height);
        if (marker.activeSelf != shown) marker.SetActive(shown);
        if (!shown) return;
        ShownHeight = height;
        float bob = AccessibilitySettings.ReducedMotion ? 0f : MathF.Sin(Time.unscaledTime * BobSpeed) * Bob;
        marker.transform.position = Marked.transform.position + new Vector3(0f, height + bob, 0f);
    }

    /// <summary>The highest height from <see cref="Height"/> down whose marker, bob included, is on screen and clear of the HUD; NaN when none is.</summary>
    float ClearHeight(Vector3 point)
    {
        var camera = CameraController.MainCamera;
        if (camera == null) return Height;
        hudRects.Clear();
        GameUIController.In(Loop)?.SolidRects(hudRects);
        for (float h = Height; h >= LowestHeight - 1e-3f; h -= HeightStep)
        {
            if (Clear(camera, point, h)) return h;
        }
        return float.NaN;
    }

    /// <summary>Whether the marker's screen box at height <paramref name="h"/> over <paramref name="point"/> lies on the screen and off the HUD.</summary>
    bool Clear(Camera camera, Vector3 point, float h)
    {
        // The cone is centred on its height and bobs by Bob either way.
        var top = camera.WorldToScreenPoint(point + new Vector3(0f, h + Bob + ConeLength / 2f, 0f));
        var bottom = camera.WorldToScreenPoint(point + new Vector3(0f, h - Bob - ConeLength / 2f, 0f));
        var side = camera.WorldToScreenPoint(point + new Vector3(ConeRadius, h, 0f));
        if (top.Z <= 0f || bottom.Z <= 0f) return false;
        float half = MathF.Max(MathF.Abs(side.X - bottom.X), 1f);
        float x = MathF.Min(top.X, bottom.X) - half, y = MathF.Min(top.Y, bottom.Y);
        var box = new Rect(x, y, MathF.Abs(top.X - bottom.X) + 2f * half, MathF.Abs(bottom.Y - top.Y));
        if (box.y < 0f || box.yMax > Screen.height || box.x < 0f || box.xMax > Screen.width) return false;
        foreach (var hud in hudRects)
            if (hud.Overlaps(box)) return false;
        return true;
    }

    SalesPointController? Wanted()
    {
        if (InputController.In(Loop) is not { TakesTaps: true } || UpdateUIController.In(Loop) is { PanelActive: true } || PanelUI.TopmostIn(Loop) != null) return null;
        if (InputController.In(Loop)?.HoveredPoint is { } hovered) return hovered;
        return DesktopKeys.In(Loop) is { ShowsChosenPoint: true } keys ? keys.ChosenPoint : null;
    }
}
