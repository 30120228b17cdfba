using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    // Enabled renderers are listed by their loop, so drawing never walks the scene graph.
    int liveIndex = -1;

    public Mesh? mesh { get; set; }
    public Material? material { get; set; }

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    /// <summary>The world-space box around the mesh.</summary>
    public Bounds bounds => mesh == null ? new Bounds(transform.position, Vector3.Zero) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    protected override void OnEnable()
    {
        if (liveIndex >= 0) return;
        var live = Loop.renderers;
        liveIndex = live.Count;
        live.Add(this);
    }

    protected override void OnDisable()
    {
        if (liveIndex < 0) return;
        var live = Loop.renderers;
        int last = live.Count - 1;
        var moved = live[last];
        live[liveIndex] = moved;
        moved.liveIndex = liveIndex;
        live.RemoveAt(last);
        liveIndex = -1;
    }
}
