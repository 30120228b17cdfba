/*
 * Assembles the turning preview for a store product as one object tree. Build lays the plinth,
 * then lets Person or Block add the parts that depend on the product, and finally puts the whole
 * tree on the given layer. Part hangs each mesh under the root as its own child, with one shared
 * material, so the differences in colour come from the meshes.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Meta;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The skin store's turning preview: a person dressed in a character skin's colour, or a city
/// block in an environment skin's, standing on a round plinth. Every piece is on the store's
/// layer so only the store's camera draws it.
/// </summary>
public static class StorePreviewModels
{
    static readonly Material Painted = new(ShaderKind.Lit, name: "Store Preview");
    static readonly Color Plinth = new(0.30f, 0.34f, 0.48f), PlinthRim = new(0.95f, 0.7f, 0.22f);

    public static GameObject Build(StoreProduct product, int layer)
    {
        var root = new GameObject("Preview " + product.productName);
        Part(root, MeshBuilder.Cylinder(1.14f, 0.08f, 32, PlinthRim), new Vector3(0, -0.2f, 0));
        Part(root, MeshBuilder.Cylinder(1.08f, 0.24f, 32, Plinth), new Vector3(0, -0.1f, 0));
        if (product.type == StoreProductType.CharacterSkin) Person(root, product);
        else Block(root, product.color);
        // Comes last because the walk reaches just the children that exist by now; a part added
        // later would miss it.
        SetLayer(root.transform, layer);
        return root;
    }

    static void Person(GameObject root, StoreProduct product)
    {
        // The id alone picks the look, so a product shows the same person each time: id 7 gives v
        // = 1 and not female, id 8 gives v = 2 and female. Skin tones and heads are indexed by v
        // directly and need three entries, while pants and shoes wrap at their own length.
        int v = Math.Abs(product.id) % 3;
        bool female = product.id % 2 == 0;
        Part(root, PeopleParts.Skin(PeopleParts.SkinTones[v]), Vector3.Zero);
        Part(root, PeopleParts.Eyes(), Vector3.Zero);
        Part(root, PeopleParts.Heads(female)[v], Vector3.Zero);
        Part(root, Outfit(product.color), Vector3.Zero);
        var pants = PeopleParts.Pants(female);
        Part(root, pants[v % pants.Length], Vector3.Zero);
        var shoes = PeopleParts.Shoes(female);
        Part(root, shoes[v % shoes.Length], Vector3.Zero);
        // Scales the root, so the plinth grows with the person; a block's preview stays at scale
        // 1.
        root.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
    }

    /// <summary>A jacket in the skin's colour with a lighter collar, cut to the people's body.</summary>
    static Mesh Outfit(Color colour)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.18f, 0), new Vector3(0.42f, 0.54f, 0.24f), colour);
        b.AddBox(new Vector3(0, 1.42f, 0.005f), new Vector3(0.3f, 0.06f, 0.25f), ArtShapes.Shade(colour, 1.25f));
        foreach (var side in new[] { -1f, 1f })
            ArtShapes.Beam(b, new Vector3(side * 0.27f, 1.4f, 0), new Vector3(side * 0.28f, 0.97f, 0.02f), 0.1f, ArtShapes.Shade(colour, 0.85f));
        return b.ToMesh("store outfit");
    }

    static void Block(GameObject root, Color colour)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.8f, 0), new Vector3(1.3f, 1.6f, 1.3f), colour);
        b.AddBox(new Vector3(0, 1.65f, 0), new Vector3(1.4f, 0.1f, 1.4f), ArtShapes.Shade(colour, 0.7f));
        var window = new Color(0.55f, 0.75f, 0.9f);
        // The panes sit at z -0.66 against a wall face at -0.65, so they stand proud of it.
        // Stepping col from -1 to 1 by two skips the middle.
        for (int row = 0; row < 2; row++)
            for (int col = -1; col <= 1; col += 2)
                b.AddBox(new Vector3(col * 0.33f, 0.55f + row * 0.6f, -0.66f), new Vector3(0.34f, 0.36f, 0.02f), window);
        Part(root, b.ToMesh("store block"), Vector3.Zero);
    }

    static void Part(GameObject root, Mesh mesh, Vector3 at, Material? material = null)
    {
        var go = GameObject.Create(mesh.name, root.transform);
        go.transform.localPosition = at;
        go.AddComponent(new MeshRenderer(mesh, material ?? Painted));
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }
}
