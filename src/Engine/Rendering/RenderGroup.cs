using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Everything drawn with one mesh and one material this frame: one instanced draw call.</summary>
public sealed class RenderGroup
{
    Matrix4x4[] matrices = new Matrix4x4[16];

    public Mesh mesh { get; }
    public Material material { get; }
    /// <summary>How many instances are visible this frame; the first <see cref="Count"/> matrices are theirs.</summary>
    public int Count { get; private set; }
    public ReadOnlySpan<Matrix4x4> Matrices => matrices.AsSpan(0, Count);
    internal int idleFrames;

    public RenderGroup(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    internal void Reset() => Count = 0;

    internal void Add(in Matrix4x4 localToWorld)
    {
        if (Count == matrices.Length) Array.Resize(ref matrices, matrices.Length * 2);
        matrices[Count++] = localToWorld;
    }
}
