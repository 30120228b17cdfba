using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The city manager at the desk: a desk against the showroom's back wall, the manager standing
/// beside it facing the room, the "LEVEL n" label and the hint arrow that bounces over the manager while
/// a sales point's manager is affordable. Each frame it copies the manager's arrow onto its model.
/// </summary>
public sealed class ManagerDeskLook : GameBehaviour
{
    public const float ArrowHeight = 3.6f;
    /// <summary>World units per unit of the arrow's bounce offset.</summary>
    public const float ArrowBounceScale = 0.03f;
    /// <summary>Where the manager stands, from the desk's pivot: at its side towards the pedestals, facing the room.</summary>
    public static readonly Vector3 FigureOffset = new(1.6f, 0f, -0.1f);

    static readonly Lazy<Mesh> desk = new(DeskMesh);
    static readonly Color Wood = new(0.55f, 0.36f, 0.22f), WoodDark = new(0.38f, 0.24f, 0.14f);
    static readonly Color Metal = new(0.22f, 0.24f, 0.28f), Screen = new(0.35f, 0.62f, 0.9f);

    ManagerController manager = null!;
    MeshRenderer? arrow;
    SteadyRotation arrowFacing;
    Mesh single = null!, twin = null!;

    public bool ArrowShown => arrow != null && arrow.gameObject.activeSelf;

    public static ManagerDeskLook Attach(ManagerController manager, ArtMaterials art, CityLabels labels, Mesh singleArrow, Mesh doubleArrow)
    {
        var t = manager.transform;
        var model = GameObject.Create("Desk Model", t);
        model.AddComponent(new MeshRenderer(desk.Value, art.painted));
        var arrowGo = GameObject.Create("Manager Arrow", t);
        var look = manager.gameObject.AddComponent(new ManagerDeskLook
        {
            manager = manager,
            arrow = arrowGo.AddComponent(new MeshRenderer(singleArrow, art.unlit)),
            single = singleArrow,
            twin = doubleArrow,
        });
        arrowGo.SetActive(false);
        labels.Add("Manager Label", t, new Vector3(0f, 0.2f, -1.9f), () => manager.upgradeText, () => true, () => false);
        return look;
    }

    /// <summary>Stands the manager, a figure from the city's people, behind the desk.</summary>
    public static void PlaceFigure(ManagerController manager, GameObject figure)
    {
        figure.name = "Manager Figure";
        figure.transform.SetParent(manager.transform, false);
        figure.transform.localPosition = FigureOffset;
        figure.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        figure.transform.localScale = Vector3.One;
    }

    public override void LateUpdate()
    {
        if (arrow == null) return;
        var state = manager.arrow;
        var go = arrow.gameObject;
        if (go.activeSelf != state.Visible) go.SetActive(state.Visible);
        if (!state.Visible) return;
        arrow.mesh = state.Sprite == UpgradeArrow.Picture.Double ? twin : single;
        var t = arrow.transform;
        var at = FigureOffset + new Vector3(0f, ArrowHeight + (state.AnchoredPosition.Y - ManagerController.ArrowLow.Y) * ArrowBounceScale, 0f);
        if (t.localPosition != at) t.localPosition = at;
        var camera = Camera.main;
        if (camera != null) arrowFacing.Turn(t, camera.transform.rotation);
    }

    /// <summary>A desk against the wall with its screen turned to the room (−z), pivot on the floor under its middle.</summary>
    static Mesh DeskMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.78f, 0f), new Vector3(2.2f, 0.1f, 1f), Wood);
        b.AddBox(new Vector3(0f, 0.42f, -0.42f), new Vector3(2.1f, 0.66f, 0.08f), WoodDark);
        foreach (float x in new[] { -1f, 1f })
            b.AddBox(new Vector3(x, 0.38f, 0f), new Vector3(0.1f, 0.76f, 0.9f), WoodDark);
        b.AddBox(new Vector3(-0.45f, 1.2f, 0.22f), new Vector3(0.8f, 0.5f, 0.05f), Metal);
        b.AddBox(new Vector3(-0.45f, 1.2f, 0.19f), new Vector3(0.72f, 0.42f, 0.02f), Screen);
        b.AddBox(new Vector3(-0.45f, 0.9f, 0.24f), new Vector3(0.08f, 0.14f, 0.08f), Metal);
        b.AddBox(new Vector3(-0.45f, 0.84f, 0.24f), new Vector3(0.3f, 0.02f, 0.2f), Metal);
        // Papers and a nameplate.
        b.AddBox(new Vector3(0.45f, 0.84f, 0.05f), new Vector3(0.42f, 0.02f, 0.3f), new Color(0.96f, 0.96f, 0.92f));
        b.AddBox(new Vector3(0.45f, 0.88f, -0.36f), new Vector3(0.5f, 0.1f, 0.05f), new Color(0.95f, 0.75f, 0.25f));
        return b.ToMesh("manager desk");
    }
}
