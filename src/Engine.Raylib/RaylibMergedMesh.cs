using System.Numerics;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// One dynamic GPU mesh, refilled each draw with world-space copies of many small instances
/// (see <see cref="MeshMerge"/>). Its buffers are made once at full size and only rewritten.
/// </summary>
internal sealed unsafe class RaylibMergedMesh : IDisposable
{
    const int VertexCapacity = Mesh.MaxVertices;
    const int IndexCapacity = Mesh.MaxVertices * 3;

    RL.Mesh gpu;
    readonly int indexBuffer;
    int vertexCount, indexCount;

    public RaylibMergedMesh()
    {
        gpu = new RL.Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        RL.Raylib.UploadMesh(ref gpu, true);
        // The index buffer sits after the attribute buffers; the only one of them this mesh has past the colours.
        indexBuffer = -1;
        for (int i = 4; i < 9 && indexBuffer < 0; i++)
            if (gpu.VboId[i] != 0) indexBuffer = i;
        if (indexBuffer < 0) throw new InvalidOperationException("the merged mesh got no index buffer");
    }

    public bool IsEmpty => indexCount == 0;

    public bool Fits(Mesh mesh) => vertexCount + mesh.vertexCount <= VertexCapacity && indexCount + mesh.triangles.Length <= IndexCapacity;

    public void Append(Mesh mesh, in Matrix4x4 world)
    {
        MeshMerge.Append(mesh, world, vertexCount, indexCount,
            new Span<float>(gpu.Vertices, VertexCapacity * 3), new Span<float>(gpu.Normals, VertexCapacity * 3),
            new Span<float>(gpu.TexCoords, VertexCapacity * 2), new Span<byte>(gpu.Colors, VertexCapacity * 4),
            new Span<ushort>(gpu.Indices, IndexCapacity), flipWinding: true);
        vertexCount += mesh.vertexCount;
        indexCount += mesh.triangles.Length;
    }

    /// <summary>Sends what was appended to the GPU and returns the mesh to draw it with.</summary>
    public RL.Mesh Upload()
    {
        RL.Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, vertexCount * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, vertexCount * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, vertexCount * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, vertexCount * 4, 0);
        RL.Raylib.UpdateMeshBuffer(gpu, indexBuffer, gpu.Indices, indexCount * sizeof(ushort), 0);
        var draw = gpu;
        draw.VertexCount = vertexCount;
        draw.TriangleCount = indexCount / 3;
        return draw;
    }

    public void Clear() { vertexCount = 0; indexCount = 0; }

    public void Dispose() => RL.Raylib.UnloadMesh(gpu);
}
