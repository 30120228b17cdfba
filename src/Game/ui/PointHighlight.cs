using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// A bobbing golden marker over the sales point the pointer rests on, or, once the arrow keys
/// moved, over the point the keyboard has chosen; hidden while a close-up or a dialog has the city.
/// </summary>
public sealed class PointHighlight : GameBehaviour
{
    public const float Height = 7.5f, Bob = 0.35f, BobSpeed = 4f;

    GameObject? marker;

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
        if (!marker.activeSelf) marker.SetActive(true);
        float bob = MathF.Sin(Time.unscaledTime * BobSpeed) * Bob;
        marker.transform.position = Marked.transform.position + new Vector3(0f, Height + bob, 0f);
    }

    static SalesPointController? Wanted()
    {
        if (!InputController.Enabled || UpdateUIController.instance is { PanelActive: true } || PanelUI.Topmost != null) return null;
        if (InputController.instance?.HoveredPoint is { } hovered) return hovered;
        return DesktopKeys.instance is { ShowsChosenPoint: true } keys ? keys.ChosenPoint : null;
    }
}
