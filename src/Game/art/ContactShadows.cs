using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Soft contact shadows: a flat dark blob on the ground under each car, person and building,
/// darkest in the middle and fading to nothing at its rim through the vertex alpha, so it needs
/// no texture. Every blob is the one mesh in the one see-through material, scaled to its
/// owner's footprint: the cars and people together are a single instanced draw, and the
/// buildings' blobs merge with the rest of the static scenery.
/// </summary>
public static class ContactShadows
{
    public const string ChildName = "Contact Shadow";
    /// <summary>Just above the ground and the carpets, so the blob never fights with them for depth.</summary>
    public const float Lift = 0.08f;
    const int Segments = 20;

    static readonly Lazy<Mesh> blob = new(BuildBlob);

    /// <summary>The unit blob: radius 1 on the x-z plane.</summary>
    public static Mesh Blob => blob.Value;

    /// <summary>The see-through material of every blob (its alpha below one puts it among the see-through groups, drawn last).</summary>
    public static Material NewMaterial() => new(ShaderKind.Unlit, new Color(1f, 1f, 1f, 0.99f), "Contact Shadow");

    /// <summary>
    /// Puts a blob <paramref name="width"/> by <paramref name="length"/> under <paramref name="owner"/>,
    /// centred <paramref name="forward"/> along its facing and <paramref name="lift"/> above its feet.
    /// </summary>
    public static GameObject Attach(Transform owner, Material material, float width, float length, float forward = 0f, float lift = Lift)
    {
        var go = GameObject.Create(ChildName, owner);
        go.transform.localPosition = new Vector3(0f, lift, forward);
        go.transform.localScale = new Vector3(width / 2f, 1f, length / 2f);
        go.AddComponent(new MeshRenderer(Blob, material));
        return go;
    }

    static Mesh BuildBlob()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var centre = new Color(0.02f, 0.03f, 0.05f, 0.62f);
        var inner = new Color(0.02f, 0.03f, 0.05f, 0.48f);
        var rim = new Color(0.02f, 0.03f, 0.05f, 0f);
        int middle = b.AddVertex(Vector3.Zero, up, new Vector2(0.5f, 0.5f), centre);
        int first = b.VertexCount;
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var direction = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(direction * 0.6f, up, Vector2.Zero, inner);
            b.AddVertex(direction, up, Vector2.Zero, rim);
        }
        for (int i = 0; i < Segments; i++)
        {
            int ia = first + 2 * i, oa = ia + 1;
            int ib = first + 2 * ((i + 1) % Segments), ob = ib + 1;
            // Wound to face up in the game's left-handed world, as the other ground pieces are.
            b.AddTriangle(middle, ia, ib);
            b.AddTriangle(ia, oa, ob);
            b.AddTriangle(ia, ob, ib);
        }
        return b.ToMesh("contact shadow");
    }
}
