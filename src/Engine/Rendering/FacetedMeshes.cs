using System.Runtime.CompilerServices;

namespace Glintwhistle.Engine;

/// <summary>
/// How the renderer draws opaque, untextured lit meshes: their flat faces (boxes, low-poly people,
/// cars, fences) welded with the faceted shader, which then need far fewer vertices for the same
/// picture (see <see cref="SharedCorners"/>), and their smooth faces (rounded posts) as they are.
/// Each mesh is looked at once per version; one that keeps changing (a selection made each frame)
/// is left alone, since welding it every frame would cost more than its vertices.
/// </summary>
public sealed class FacetedMeshes
{
    const int ChangesBeforeGivingUp = 3;

    /// <summary>How a mesh is drawn: its flat faces welded under the faceted shader and the rest as they are.</summary>
    public sealed class Parts
    {
        internal int version = -1;
        internal int changes;
        /// <summary>The flat faces, welded; null when the mesh is drawn as it is.</summary>
        public Mesh? Welded { get; internal set; }
        /// <summary>What is drawn with the material's own shader: the smooth faces, the whole mesh, or null when every face is welded.</summary>
        public Mesh? Rest { get; internal set; }
    }

    readonly ConditionalWeakTable<Mesh, Parts> entries = new();

    /// <summary>Whether <paramref name="material"/> is one the faceted shader draws the same.</summary>
    public static bool Applies(Material material)
        => material.shader == ShaderKind.Lit && material.mainTexture == null && !material.isTransparent;

    /// <summary>How to draw <paramref name="mesh"/> under <paramref name="material"/>; null to draw it as it is.</summary>
    public Parts? For(Mesh mesh, Material material)
    {
        if (!Applies(material)) return null;
        var e = entries.GetValue(mesh, _ => new Parts());
        if (e.version == mesh.version) return e.Welded == null ? null : e;
        if (e.version >= 0) e.changes++;
        e.version = mesh.version;
        e.Welded = null;
        e.Rest = mesh;
        if (e.changes >= ChangesBeforeGivingUp) return null;
        var (flat, rest) = SharedCorners.Split(mesh, textured: false);
        if (flat == null) return null;
        var welded = SharedCorners.Weld(flat, textured: false);
        // Worth it only when the two parts together are smaller than the whole.
        if (welded.vertexCount + (rest?.vertexCount ?? 0) >= mesh.vertexCount) return null;
        e.Welded = welded;
        e.Rest = rest;
        return e;
    }
}
