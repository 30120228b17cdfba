using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Copies instances of small meshes into one vertex stream in world space, so many small groups
/// of one material can go to the GPU as a single draw. Every draw call costs about the same on a
/// software rasteriser however few triangles it holds, and the city's people, cars and signs are
/// dozens of tiny groups. Normals are turned the way the lit vertex shader turns them (the model
/// matrix with each axis divided by its squared length), so a merged vertex drawn with an
/// identity model matrix lights exactly as the instanced one does.
/// </summary>
public static class MeshMerge
{
    /// <summary>Groups with at most this many vertices in all their instances are worth merging; bigger ones stay instanced.</summary>
    public const int MaxGroupVertices = 4096;

    /// <summary>
    /// Meshes with more vertices than this are drawn as they are, however few copies: copying them
    /// into the merged mesh every frame costs more than the draw call it saves (a square of merged
    /// scenery, a road, the fence). People's parts, small cars and signs stay well under it.
    /// </summary>
    public const int MaxMeshVertices = 256;

    /// <summary>Whether <paramref name="group"/> is small and opaque enough to be merged with its material's other groups.</summary>
    public static bool Mergeable(RenderGroup group)
        => !group.material.isTransparent && group.mesh.vertexCount <= MaxMeshVertices
            && group.mesh.vertexCount * group.Count <= MaxGroupVertices;

    /// <summary>
    /// Writes <paramref name="mesh"/> placed by <paramref name="world"/> at vertex <paramref name="firstVertex"/>
    /// and index <paramref name="firstIndex"/>: positions and normals as x, y, z floats, texture
    /// coordinates as u, v, colours as four bytes, and indices offset by <paramref name="firstVertex"/>;
    /// <paramref name="flipWinding"/> swaps each triangle's last two corners.
    /// </summary>
    public static void Append(Mesh mesh, in Matrix4x4 world, int firstVertex, int firstIndex,
        Span<float> positions, Span<float> normals, Span<float> uvs, Span<byte> colours, Span<ushort> indices, bool flipWinding)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors; var t = mesh.triangles;
        if (firstVertex + v.Length > Mesh.MaxVertices) throw new ArgumentOutOfRangeException(nameof(firstVertex), "a merged mesh holds at most 65535 vertices");
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        var inverseSquares = Vector3.One / Vector3.Max(new Vector3(ax.LengthSquared(), ay.LengthSquared(), az.LengthSquared()), new Vector3(1e-8f));
        for (int i = 0; i < v.Length; i++)
        {
            int o = (firstVertex + i) * 3;
            var p = Vector3.Transform(v[i], world);
            positions[o] = p.X; positions[o + 1] = p.Y; positions[o + 2] = p.Z;
            var s = n[i] * inverseSquares;
            var w = ax * s.X + ay * s.Y + az * s.Z;
            float len = w.Length();
            if (len > 0f) w /= len;
            normals[o] = w.X; normals[o + 1] = w.Y; normals[o + 2] = w.Z;
            int q = (firstVertex + i) * 2;
            uvs[q] = uv[i].X; uvs[q + 1] = uv[i].Y;
            int k = (firstVertex + i) * 4;
            colours[k] = ToByte(c[i].r); colours[k + 1] = ToByte(c[i].g); colours[k + 2] = ToByte(c[i].b); colours[k + 3] = ToByte(c[i].a);
        }
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            indices[firstIndex + i] = (ushort)(firstVertex + t[i]);
            indices[firstIndex + i + 1] = (ushort)(firstVertex + t[flipWinding ? i + 2 : i + 1]);
            indices[firstIndex + i + 2] = (ushort)(firstVertex + t[flipWinding ? i + 1 : i + 2]);
        }
    }

    /// <summary>A colour channel as the GPU stores it.</summary>
    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
