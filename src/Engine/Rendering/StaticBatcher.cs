namespace Glintwhistle.Engine;

/// <summary>
/// Merges the scenery under a root into one mesh per material when a scene is built, so a
/// showroom of hundreds of parts costs a handful of draw calls. The merged renderers are
/// switched off (their objects, colliders and tags stay).
/// </summary>
public static class StaticBatcher
{
    /// <summary>Combines every active, enabled renderer under <paramref name="root"/>; returns the new renderers.</summary>
    public static IReadOnlyList<MeshRenderer> Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var created = new List<MeshRenderer>();
        var toRoot = root.transform.worldToLocalMatrix;
        var byMaterial = new Dictionary<Material, List<MeshRenderer>>();
        var order = new List<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null || r.material == null || r.mesh.vertexCount == 0) continue;
            if (!byMaterial.TryGetValue(r.material, out var list))
            {
                byMaterial[r.material] = list = new List<MeshRenderer>();
                order.Add(r.material);
            }
            list.Add(r);
        }

        foreach (var material in order)
        {
            var parts = byMaterial[material];
            if (parts.Count < 2) continue;
            var builder = new MeshBuilder();
            int chunk = 0;
            foreach (var r in parts)
            {
                var mesh = r.mesh!;
                if (builder.VertexCount + mesh.vertexCount > Mesh.MaxVertices)
                {
                    created.Add(Emit(root, builder, material, chunk++));
                    builder.Clear();
                }
                builder.Append(mesh, r.transform.localToWorldMatrix * toRoot);
                r.enabled = false;
            }
            if (builder.VertexCount > 0) created.Add(Emit(root, builder, material, chunk));
        }
        return created;
    }

    static MeshRenderer Emit(GameObject root, MeshBuilder builder, Material material, int chunk)
    {
        string name = $"Combined {material.name}" + (chunk > 0 ? $" {chunk + 1}" : "");
        var go = GameObject.Create(name, root.transform);
        go.layer = root.layer;
        return go.AddComponent(new MeshRenderer(builder.ToMesh(name), material));
    }
}
