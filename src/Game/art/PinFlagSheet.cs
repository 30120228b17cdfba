using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The map pins' flags side by side in one texture, each with its edge texels repeated one texel
/// round it, so every pin's flag shares one material: the renderer merges the small cloths of
/// one material into a single draw call instead of one per city.
/// </summary>
public sealed class PinFlagSheet
{
    readonly Dictionary<Texture2D, Mesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Mesh blank;

    public Texture2D texture { get; }
    public Material material { get; }

    public PinFlagSheet(IEnumerable<Texture2D?> flags)
    {
        var distinct = flags.OfType<Texture2D>().Distinct(ReferenceEqualityComparer.Instance).Cast<Texture2D>().ToList();
        // A white square at the start for a city without a flag, as the untextured material drew it.
        const int white = 4;
        int width = white + 2 + distinct.Sum(f => f.width + 2), height = Math.Max(white + 2, distinct.Count == 0 ? 0 : distinct.Max(f => f.height) + 2);
        texture = new Texture2D(width, height, "Pin flags");
        for (int y = 0; y < white + 2; y++)
            for (int x = 0; x < white + 2; x++) texture.SetPixel(x, y, Color.white);
        blank = Mapped(1, 1, white, white);
        int at = white + 2;
        foreach (var flag in distinct)
        {
            Copy(flag, at);
            meshes[flag] = Mapped(at + 1, 1, flag.width, flag.height);
            at += flag.width + 2;
        }
        texture.Apply();
        material = new Material(ShaderKind.Lit, name: "Pin flags") { mainTexture = texture };
    }

    /// <summary>The flag cloth showing <paramref name="flag"/> from the sheet; a white one without a flag.</summary>
    public Mesh MeshFor(Texture2D? flag) => flag != null && meshes.TryGetValue(flag, out var mesh) ? mesh : blank;

    void Copy(Texture2D flag, int left)
    {
        for (int y = -1; y <= flag.height; y++)
            for (int x = -1; x <= flag.width; x++)
                texture.SetPixel(left + 1 + x, 1 + y, flag.GetPixel(x, y));
    }

    // The pin's cloth with its 0..1 texture coordinates moved onto one slot of the sheet.
    Mesh Mapped(int x, int y, int w, int h)
    {
        var cloth = PlanetPinModel.Flag;
        var uv = cloth.uv.Select(t => new Vector2((x + t.X * w) / texture.width, (y + t.Y * h) / texture.height)).ToArray();
        var mesh = new Mesh(cloth.name);
        mesh.SetData(cloth.vertices.ToArray(), cloth.triangles.ToArray(), cloth.normals.ToArray(), uv, cloth.colors.ToArray());
        return mesh;
    }
}
