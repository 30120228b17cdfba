using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// What a pedestal's and a repair point's looks share: the bouncing upgrade arrow, the progress
/// bar of a running sale or repair, and the banknotes that rise when the point pays. Each frame
/// it copies the point's state onto them; the point itself never knows it is drawn.
/// </summary>
public abstract class SalesPointLook : GameBehaviour
{
    public const float ArrowHeight = 5.4f;
    /// <summary>World units per unit of the arrow's bounce offset.</summary>
    public const float ArrowBounceScale = 0.03f;

    static readonly Lazy<Mesh> singleArrow = new(() => ArrowMesh(1));
    static readonly Lazy<Mesh> doubleArrow = new(() => ArrowMesh(2));

    internal static Mesh SingleArrow => singleArrow.Value;
    internal static Mesh DoubleArrow => doubleArrow.Value;

    protected SalesPointController point = null!;
    protected float arrowHeight = ArrowHeight;
    protected WorldProgressBar? bar;
    MeshRenderer? arrow;
    SteadyRotation arrowFacing;
    readonly FloatingCash[] cash = new FloatingCash[SalesPointController.CashPictures];
    readonly bool[] cashWasShown = new bool[SalesPointController.CashPictures];
    Vector3 cashFrom;

    /// <summary>Notes that have started rising since the scene began.</summary>
    public int CashShown { get; private set; }
    public WorldProgressBar? Bar => bar;
    public bool ArrowShown => arrow != null && arrow.gameObject.activeSelf;

    protected void AttachMarks(SalesPointController owner, ArtMaterials art, Vector3 barAt, Vector3 cashAt, Color fill)
    {
        point = owner;
        bar = WorldProgressBar.Create(owner.transform, barAt, fill, art.unlit);
        bar.gameObject.SetActive(false);
        var arrowGo = GameObject.Create("Upgrade Arrow", owner.transform);
        arrow = arrowGo.AddComponent(new MeshRenderer(singleArrow.Value, art.unlit));
        arrowGo.SetActive(false);
        cashFrom = cashAt;
        for (int i = 0; i < cash.Length; i++) cash[i] = FloatingCash.Create(owner.transform, art.cash);
    }

    public override void LateUpdate()
    {
        ShowProgress();
        ShowArrow();
        ShowCash();
    }

    void ShowProgress()
    {
        if (bar == null) return;
        bool shown = point.progressFillCanvas;
        if (bar.gameObject.activeSelf != shown) bar.gameObject.SetActive(shown);
        if (shown) bar.fillAmount = point.progressFill;
    }

    void ShowArrow()
    {
        if (arrow == null) return;
        var state = point.Arrow;
        var go = arrow.gameObject;
        if (go.activeSelf != state.Visible) go.SetActive(state.Visible);
        if (!state.Visible) return;
        arrow.mesh = state.Sprite == UpgradeArrow.Picture.Double ? doubleArrow.Value : singleArrow.Value;
        // Written only when they change: a still arrow (less motion, or between bounces) costs nothing.
        var t = arrow.transform;
        var at = new Vector3(0f, arrowHeight + state.AnchoredPosition.Y * ArrowBounceScale, 0f);
        if (t.localPosition != at) t.localPosition = at;
        var camera = Camera.main;
        if (camera != null) arrowFacing.Turn(t, camera.transform.rotation);
        var scale = new Vector3(1f, state.VerticalScale, 1f);
        if (t.localScale != scale) t.localScale = scale;
    }

    void ShowCash()
    {
        var shown = point.CashPicturesShown;
        for (int i = 0; i < cash.Length && i < shown.Count; i++)
        {
            if (shown[i] && !cashWasShown[i])
            {
                cash[i].Show(point.transform.position + cashFrom + new Vector3(0.5f * (i - 1), 0f, 0f));
                CashShown++;
            }
            cashWasShown[i] = shown[i];
        }
    }

    /// <summary>Writes a property only when it changed, so a still scene leaves its materials alone (and, mostly, unread).</summary>
    protected static void SetFloat(ref MaterialSlot? slot, Material material, string property, float value)
    {
        if (slot == null || !slot.Holds(material)) slot = new MaterialSlot(material, property);
        slot.Set(value);
    }

    protected static void SetVector(ref MaterialSlot? slot, Material material, string property, Vector4 value)
    {
        if (slot == null || !slot.Holds(material)) slot = new MaterialSlot(material, property);
        slot.Set(value);
    }

    /// <summary>A green arrow pointing up, pivot at its middle, facing −z; two stacked for the double.</summary>
    static Mesh ArrowMesh(int count)
    {
        var b = new MeshBuilder();
        var green = new Color(0.3f, 0.85f, 0.3f);
        var rim = new Color(0.1f, 0.4f, 0.12f);
        for (int k = 0; k < count; k++)
        {
            float y = (k - (count - 1) / 2f) * 0.7f;
            AddArrow(b, y, 0.02f, 1.12f, rim);
            AddArrow(b, y, 0f, 1f, green);
        }
        return b.ToMesh(count == 1 ? "upgrade arrow" : "double upgrade arrow");
    }

    static void AddArrow(MeshBuilder b, float y, float z, float s, Color c)
    {
        var n = -Vector3.UnitZ;
        // Head: a triangle; shaft: a quad under it.
        int a = b.AddVertex(new Vector3(-0.45f * s, y + 0.05f, z), n, Vector2.Zero, c);
        int top = b.AddVertex(new Vector3(0f, y + 0.55f * s, z), n, Vector2.Zero, c);
        int d = b.AddVertex(new Vector3(0.45f * s, y + 0.05f, z), n, Vector2.Zero, c);
        b.AddTriangle(a, top, d);
        b.AddQuad(new Vector3(-0.18f * s, y - 0.45f * s, z), new Vector3(-0.18f * s, y + 0.06f, z), new Vector3(0.18f * s, y + 0.06f, z), new Vector3(0.18f * s, y - 0.45f * s, z), n, c);
    }
}
