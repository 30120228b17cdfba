namespace Glintwhistle.Engine;

/// <summary>
/// Sorts what a camera sees into groups of the same mesh and material, so each group is one
/// instanced draw call. Renderers outside the camera's frustum or culling mask drop out. Opaque
/// groups come first, see-through ones last. Arrays are kept between frames, so building the
/// queue each frame allocates nothing once the scene has settled.
/// </summary>
public sealed class RenderQueue
{
    const int ForgetAfterIdleFrames = 300;

    readonly Dictionary<(Mesh, Material), RenderGroup> groups = new();
    readonly List<RenderGroup> visible = new();
    readonly List<(Mesh, Material)> forgotten = new();
    int buildsSincePrune;

    public IReadOnlyList<RenderGroup> Groups => visible;
    /// <summary>Renderers dropped by the frustum in the last build.</summary>
    public int CulledCount { get; private set; }
    /// <summary>Instances in all groups of the last build.</summary>
    public int InstanceCount { get; private set; }

    public void Build(Camera camera)
    {
        visible.Clear();
        foreach (var g in groups.Values) g.Reset();
        CulledCount = 0;
        InstanceCount = 0;

        var frustum = camera.GetFrustum();
        int mask = camera.cullingMask;
        var live = camera.Loop.renderers;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            var mesh = r.mesh; var material = r.material;
            if (mesh == null || material == null || mesh.vertexCount == 0) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(world);
            if (!frustum.Intersects(box)) { CulledCount++; continue; }

            if (!groups.TryGetValue((mesh, material), out var group))
            {
                group = new RenderGroup(mesh, material);
                groups.Add((mesh, material), group);
            }
            if (group.Count == 0) visible.Add(group);
            group.Add(world);
            InstanceCount++;
        }

        MoveTransparentLast();
        PruneIdleGroups();
    }

    void MoveTransparentLast()
    {
        int write = 0;
        for (int i = 0; i < visible.Count; i++)
        {
            if (visible[i].material.isTransparent) continue;
            var g = visible[i];
            visible.RemoveAt(i);
            visible.Insert(write++, g);
        }
    }

    // Groups of meshes the scene no longer shows would otherwise keep them alive forever.
    void PruneIdleGroups()
    {
        if (++buildsSincePrune < 60) return;
        buildsSincePrune = 0;
        forgotten.Clear();
        foreach (var (key, g) in groups)
        {
            g.idleFrames = g.Count == 0 ? g.idleFrames + 60 : 0;
            if (g.idleFrames >= ForgetAfterIdleFrames) forgotten.Add(key);
        }
        foreach (var key in forgotten) groups.Remove(key);
    }
}
