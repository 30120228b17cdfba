namespace Glintwhistle.Engine;

/// <summary>
/// Merges the scenery under a root into one mesh per material when a scene is built, so a
/// showroom of hundreds of parts costs a handful of draw calls. The merged renderers are
/// switched off (their objects, colliders and tags stay).
/// </summary>
public static class StaticBatcher
{
    /// <summary>
    /// Combines every active, enabled renderer under <paramref name="root"/>; returns the new renderers.
    /// With a <paramref name="cellSize"/> the parts are first sorted into squares of the ground that
    /// size (by where their bounds' centre stands), one mesh per material and square, so the camera
    /// leaves out the squares it cannot see instead of shading the whole scenery's vertices. Scenery
    /// every camera looks down on (<paramref name="seenFromAbove"/>) loses the faces that face
    /// straight down (<see cref="Mesh.WithoutUndersides"/>).
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Combine(GameObject root, float cellSize = 0f, bool seenFromAbove = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (cellSize < 0f || float.IsNaN(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "a cell size cannot be negative");
        var created = new List<MeshRenderer>();
        var toRoot = root.transform.worldToLocalMatrix;
        var byCell = new Dictionary<(Material material, int x, int z), List<MeshRenderer>>();
        var order = new List<(Material material, int x, int z)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null || r.material == null || r.mesh.vertexCount == 0) continue;
            var key = (r.material, 0, 0);
            if (cellSize > 0f)
            {
                var c = r.bounds.center;
                key = (r.material, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            }
            if (!byCell.TryGetValue(key, out var list))
            {
                byCell[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }

        foreach (var key in order)
        {
            var material = key.material;
            var parts = byCell[key];
            if (parts.Count < 2) continue;
            var builder = new MeshBuilder();
            int chunk = 0;
            foreach (var r in parts)
            {
                var mesh = r.mesh!;
                if (builder.VertexCount + mesh.vertexCount > Mesh.MaxVertices)
                {
                    created.Add(Emit(root, builder, material, chunk++, seenFromAbove));
                    builder.Clear();
                }
                builder.Append(mesh, r.transform.localToWorldMatrix * toRoot);
                r.enabled = false;
            }
            if (builder.VertexCount > 0) created.Add(Emit(root, builder, material, chunk, seenFromAbove));
        }
        return created;
    }

    static MeshRenderer Emit(GameObject root, MeshBuilder builder, Material material, int chunk, bool seenFromAbove)
    {
        string name = $"Combined {material.name}" + (chunk > 0 ? $" {chunk + 1}" : "");
        var go = GameObject.Create(name, root.transform);
        go.layer = root.layer;
        var mesh = builder.ToMesh(name);
        return go.AddComponent(new MeshRenderer(seenFromAbove ? mesh.WithoutUndersides() : mesh, material));
    }
}
