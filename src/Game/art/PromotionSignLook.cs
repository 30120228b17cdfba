using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The promotion sign's look: a board on two posts with a painted "x2" and, while the sign
/// invites a tap, a yellow arrow over it that follows the sign's bob.
/// </summary>
public sealed class PromotionSignLook : GameBehaviour
{
    /// <summary>World units per unit of the sign's arrow offset, and the arrow's height at the low end.</summary>
    public const float ArrowScale = 0.03f, ArrowBase = 2.35f;

    public PromotionSignBehavior? sign;
    GameObject? arrow;

    static readonly Lazy<Texture2D> face = new(PaintFace);

    public static PromotionSignLook Attach(PromotionSignBehavior sign, ArtMaterials art)
    {
        var t = sign.transform;
        var frame = GameObject.Create("Promotion Sign Frame", t);
        frame.AddComponent(new MeshRenderer(Frame, art.painted));
        var board = GameObject.Create("Promotion Sign Board", t);
        board.transform.localPosition = new Vector3(0f, 1.1f, -0.09f);
        board.AddComponent(new MeshRenderer(Board, new Material(ShaderKind.Unlit, name: "Promotion board") { mainTexture = face.Value }));
        var arrow = GameObject.Create("Promotion Arrow", t);
        arrow.transform.localRotation = Rotation.Euler(0f, 0f, 180f);
        arrow.AddComponent(new MeshRenderer(Arrow, art.painted));
        arrow.SetActive(false);
        return t.gameObject.AddComponent(new PromotionSignLook { sign = sign, arrow = arrow });
    }

    public override void LateUpdate()
    {
        if (sign == null || arrow == null) return;
        if (arrow.activeSelf != sign.ArrowShown) arrow.SetActive(sign.ArrowShown);
        if (!sign.ArrowShown) return;
        float lift = (sign.ArrowPosition.Y - PromotionSignBehavior.ArrowLow.Y) * ArrowScale;
        arrow.transform.localPosition = new Vector3(0f, ArrowBase + lift, 0f);
    }

    public bool ArrowVisible => arrow != null && arrow.activeSelf;

    static readonly Lazy<Mesh> frame = new(() =>
    {
        var b = new MeshBuilder();
        var post = new Color(0.24f, 0.26f, 0.32f);
        b.AddBox(new Vector3(-0.62f, 0.55f, 0f), new Vector3(0.1f, 1.1f, 0.1f), post);
        b.AddBox(new Vector3(0.62f, 0.55f, 0f), new Vector3(0.1f, 1.1f, 0.1f), post);
        b.AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(1.56f, 1.16f, 0.14f), new Color(0.85f, 0.55f, 0.08f));
        return b.ToMesh("promotion sign frame");
    });

    static Mesh Frame => frame.Value;

    // A quad facing −z with the picture's top row at the top and its left column on the left.
    static readonly Lazy<Mesh> board = new(() =>
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int bl = b.AddVertex(new Vector3(-0.7f, -0.5f, 0f), n, new Vector2(0, 1), Color.white);
        int tl = b.AddVertex(new Vector3(-0.7f, 0.5f, 0f), n, new Vector2(0, 0), Color.white);
        int tr = b.AddVertex(new Vector3(0.7f, 0.5f, 0f), n, new Vector2(1, 0), Color.white);
        int br = b.AddVertex(new Vector3(0.7f, -0.5f, 0f), n, new Vector2(1, 1), Color.white);
        b.AddTriangle(bl, tl, tr);
        b.AddTriangle(bl, tr, br);
        return b.ToMesh("promotion board");
    });

    static Mesh Board => board.Value;

    static readonly Lazy<Mesh> arrowMesh = new(() =>
    {
        var b = new MeshBuilder();
        var yellow = new Color(1f, 0.78f, 0.15f);
        // Built pointing up; the arrow's object is turned over so the head points down at the board.
        b.AddCone(new Vector3(0f, 0.16f, 0f), 0.28f, 0.32f, 12, yellow);
        b.AddBox(new Vector3(0f, -0.18f, 0f), new Vector3(0.2f, 0.36f, 0.2f), yellow);
        return b.ToMesh("promotion arrow");
    });

    static Mesh Arrow => arrowMesh.Value;

    static Texture2D PaintFace()
    {
        var ink = new Color(0.12f, 0.12f, 0.2f);
        var p = new IconPainter(256, "promotion board");
        p.Box(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0f, new Color(1f, 0.8f, 0.2f));
        p.Box(new Vector2(0.5f, 0.5f), new Vector2(0.44f, 0.44f), 0.06f, new Color(0.98f, 0.96f, 0.9f));
        // "x2" in strokes.
        p.Line(new Vector2(0.2f, 0.38f), new Vector2(0.42f, 0.66f), 0.07f, UiPalette.Danger);
        p.Line(new Vector2(0.42f, 0.38f), new Vector2(0.2f, 0.66f), 0.07f, UiPalette.Danger);
        var two = new Vector2[] { new(0.52f, 0.36f), new(0.58f, 0.29f), new(0.67f, 0.27f), new(0.76f, 0.30f), new(0.79f, 0.38f), new(0.76f, 0.46f), new(0.53f, 0.68f), new(0.81f, 0.68f) };
        for (int i = 0; i + 1 < two.Length; i++) p.Line(two[i], two[i + 1], 0.07f, ink);
        p.Box(new Vector2(0.5f, 0.83f), new Vector2(0.3f, 0.035f), 0.02f, UiPalette.Go);
        return p.Finish();
    }
}
