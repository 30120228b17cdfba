using System.Runtime.CompilerServices;

namespace Glintwhistle.Engine;

/// <summary>
/// How the renderer draws opaque, untextured lit meshes: in their <see cref="SharedCorners.Faceted"/>
/// form under the faceted shader, their flat faces (boxes, low-poly people, cars, fences) welded so
/// they need far fewer vertices for the same picture, their smooth faces (rounded posts) as they
/// were. Each mesh is looked at once per version; one that keeps changing (a selection made each
/// frame) is left alone, since welding it every frame would cost more than its vertices.
/// </summary>
public sealed class FacetedMeshes
{
    const int ChangesBeforeGivingUp = 3;

    sealed class Entry
    {
        public int version = -1;
        public int changes;
        public Mesh? faceted;
    }

    readonly ConditionalWeakTable<Mesh, Entry> entries = new();

    /// <summary>Whether <paramref name="material"/> is one the faceted shader draws the same.</summary>
    public static bool Applies(Material material)
        => material.shader == ShaderKind.Lit && material.mainTexture == null && !material.isTransparent;

    /// <summary>The mesh to draw for <paramref name="mesh"/> under <paramref name="material"/> with the faceted shader, or null to draw it as it is.</summary>
    public Mesh? For(Mesh mesh, Material material)
    {
        if (!Applies(material)) return null;
        var e = entries.GetValue(mesh, _ => new Entry());
        if (e.version == mesh.version) return e.faceted;
        if (e.version >= 0) e.changes++;
        e.version = mesh.version;
        e.faceted = e.changes >= ChangesBeforeGivingUp ? null : SharedCorners.Faceted(mesh);
        return e.faceted;
    }
}
