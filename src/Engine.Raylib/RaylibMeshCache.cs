using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>GPU copies of meshes, uploaded when first drawn or changed and dropped when unused for a while.</summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    const int UnloadAfterFrames = 600;

    sealed class Entry
    {
        public RL.Mesh gpu;
        public int version;
        public int lastUsedFrame;
    }

    readonly Dictionary<Mesh, Entry> entries = new();
    /// <summary>
    /// Kept between sweeps so that its storage is reused.
    /// </summary>
    readonly List<Mesh> stale = new();

    public int Count => entries.Count;

    public RL.Mesh Get(Mesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { gpu = Upload(mesh), version = mesh.version };
            entries.Add(mesh, e);
        }
        else if (e.version != mesh.version)
        {
            // A mesh chosen again each frame (the globe's seen faces) keeps its size: rewrite its buffers in place.
            if (e.gpu.VertexCount == mesh.vertexCount && e.gpu.TriangleCount == mesh.triangleCount) Rewrite(mesh, e.gpu);
            else
            {
                RL.Raylib.UnloadMesh(e.gpu);
                e.gpu = Upload(mesh);
            }
            e.version = mesh.version;
        }
        e.lastUsedFrame = frame;
        return e.gpu;
    }

    public void DropUnused(int frame)
    {
        // Sweeps on multiples of 120 only: a mesh last drawn at frame 1 survives frame 600 (599
        // idle) and goes at 720.
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (mesh, e) in entries)
            if (frame - e.lastUsedFrame > UnloadAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            RL.Raylib.UnloadMesh(entries[mesh].gpu);
            entries.Remove(mesh);
        }
    }

    static RL.Mesh Upload(Mesh mesh)
    {
        var m = new RL.Mesh { VertexCount = mesh.vertexCount, TriangleCount = mesh.triangleCount };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Fill(mesh, m);
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void Rewrite(Mesh mesh, RL.Mesh m)
    {
        Fill(mesh, m);
        int vertices = m.VertexCount;
        RL.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vertices * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vertices * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 2, m.Normals, vertices * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 3, m.Colors, vertices * 4, 0);
        // The index buffer sits after the attribute buffers; the only one of them this mesh has past the colours.
        for (int i = 4; i < 9; i++)
        {
            if (m.VboId[i] == 0) continue;
            RL.Raylib.UpdateMeshBuffer(m, i, m.Indices, m.TriangleCount * 3 * sizeof(ushort), 0);
            break;
        }
    }

    static void Fill(Mesh mesh, RL.Mesh m)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors; var t = mesh.triangles;
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = n[i].X; m.Normals[i * 3 + 1] = n[i].Y; m.Normals[i * 3 + 2] = n[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
            m.Colors[i * 4] = ToByte(c[i].r); m.Colors[i * 4 + 1] = ToByte(c[i].g);
            m.Colors[i * 4 + 2] = ToByte(c[i].b); m.Colors[i * 4 + 3] = ToByte(c[i].a);
        }
        // The world is left-handed and the view mirrors z, which turns every triangle's
        // on-screen winding around; flipping it here keeps back-face culling right.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            m.Indices[i] = (ushort)t[i];
            m.Indices[i + 1] = (ushort)t[i + 2];
            m.Indices[i + 2] = (ushort)t[i + 1];
        }
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped: 1.2 gives 306, stored as 255.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.Raylib.UnloadMesh(e.gpu);
        entries.Clear();
    }
}
