using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Welds a mesh of flat faces, each of one normal, colour and texture coordinate, so that faces
/// share their corners: each triangle's first corner carries the triangle's own normal, colour and
/// texture coordinate, which a <see cref="ShaderKind.Faceted"/> material spreads over the whole
/// face, and its other corners may belong to any face meeting there. A faceted ball then needs
/// about one vertex per face instead of three, and each vertex costs a software driver's main
/// thread as much as the face's pixels. Triangles of one face (a quad) share their first corner.
/// </summary>
public static class SharedCorners
{
    /// <summary>
    /// The mesh as a <see cref="ShaderKind.Faceted"/> material draws it: its flat faces welded, each
    /// marked flat by a texture u of 1 on its first corner, and its smooth faces (rounded posts,
    /// wheels) with their own vertices, marked smooth by a u of 0. For meshes drawn without a texture.
    /// </summary>
    public static Mesh Faceted(Mesh mesh)
    {
        var (flat, rest) = Split(mesh, textured: false);
        var b = new MeshBuilder();
        if (flat != null) Append(b, Weld(flat, textured: false), new Vector2(1f, 0f));
        if (rest != null) Append(b, rest, Vector2.Zero);
        var faceted = b.ToMesh(mesh.name);
        return faceted;

        static void Append(MeshBuilder b, Mesh part, Vector2 mark)
        {
            int first = b.VertexCount;
            for (int i = 0; i < part.vertexCount; i++) b.AddVertex(part.vertices[i], part.normals[i], mark, part.colors[i]);
            var t = part.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3) b.AddTriangle(first + t[i], first + t[i + 1], first + t[i + 2]);
        }
    }

    /// <summary>Whether every face of <paramref name="mesh"/> is of one normal and colour (and texture coordinate, unless <paramref name="textured"/> is false).</summary>
    public static bool Flat(Mesh mesh, bool textured = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        for (int f = 0; f < mesh.triangleCount; f++)
            if (!FlatFace(mesh, f, textured)) return false;
        return true;
    }

    static bool FlatFace(Mesh mesh, int face, bool textured)
    {
        var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors; var t = mesh.triangles;
        int a = t[face * 3];
        for (int k = 1; k < 3; k++)
        {
            int b = t[face * 3 + k];
            if (n[b] != n[a] || c[b] != c[a] || (textured && uv[b] != uv[a])) return false;
        }
        return true;
    }

    /// <summary>
    /// The mesh's flat faces and its others (a rounded post's sides, shaded smoothly), each as a mesh
    /// of the vertices it uses, null where there are none; the faces keep their order within each.
    /// </summary>
    public static (Mesh? flat, Mesh? rest) Split(Mesh mesh, bool textured = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var flat = new List<int>(); var rest = new List<int>();
        for (int f = 0; f < mesh.triangleCount; f++) (FlatFace(mesh, f, textured) ? flat : rest).Add(f);
        return (Part(mesh, flat, " (flat)"), Part(mesh, rest, " (smooth)"));
    }

    static Mesh? Part(Mesh mesh, List<int> faces, string suffix)
    {
        if (faces.Count == 0) return null;
        if (faces.Count == mesh.triangleCount) return mesh;
        var t = mesh.triangles;
        var remap = new int[mesh.vertexCount];
        Array.Fill(remap, -1);
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Color>();
        var indices = new int[faces.Count * 3];
        for (int i = 0; i < faces.Count; i++)
            for (int k = 0; k < 3; k++)
            {
                int v = t[faces[i] * 3 + k];
                if (remap[v] < 0)
                {
                    remap[v] = p.Count;
                    p.Add(mesh.vertices[v]); n.Add(mesh.normals[v]); uv.Add(mesh.uv[v]); c.Add(mesh.colors[v]);
                }
                indices[i * 3 + k] = remap[v];
            }
        var part = new Mesh(mesh.name + suffix);
        part.SetData(p.ToArray(), indices, n.ToArray(), uv.ToArray(), c.ToArray());
        return part;
    }

    /// <summary>
    /// The welded mesh; with <paramref name="textured"/> false (a mesh drawn without a texture) the
    /// texture coordinates are left out, so they need not be one per face.
    /// </summary>
    public static Mesh Weld(Mesh mesh, bool textured = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var p = mesh.vertices; var n = mesh.normals; var c = mesh.colors; var t = mesh.triangles;
        var uv = textured ? mesh.uv : new Vector2[p.Length];
        var points = new Dictionary<Vector3, int>();
        var pointOf = new int[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            if (!points.TryGetValue(p[i], out int id)) { id = points.Count; points.Add(p[i], id); }
            pointOf[i] = id;
        }
        var outPositions = new List<Vector3>(); var outNormals = new List<Vector3>(); var outUvs = new List<Vector2>(); var outColours = new List<Color>();
        // Any vertex standing at a point, and the vertex at a point that carries a face's look.
        var anyAt = new int[points.Count];
        Array.Fill(anyAt, -1);
        var carrying = new Dictionary<(int point, Vector3 normal, Color colour, Vector2 uv), int>();
        var outIndices = new int[t.Length];
        for (int f = 0; f + 2 < t.Length; f += 3)
        {
            int first = t[f];
            for (int k = 1; k < 3; k++)
                if (n[t[f + k]] != n[first] || c[t[f + k]] != c[first] || uv[t[f + k]] != uv[first])
                    throw new ArgumentException($"mesh '{mesh.name}' face {f / 3} is not of one normal, colour and texture coordinate", nameof(mesh));
            // Prefer a corner whose vertex with this face's look exists (the other half of a quad),
            // then a corner no vertex stands at yet, so fewer corners need a vertex of their own later.
            int chosen = -1;
            for (int k = 0; k < 3 && chosen < 0; k++)
                if (carrying.ContainsKey((pointOf[t[f + k]], n[first], c[first], uv[first]))) chosen = k;
            for (int k = 0; k < 3 && chosen < 0; k++)
                if (anyAt[pointOf[t[f + k]]] < 0) chosen = k;
            if (chosen < 0) chosen = 0;
            int point = pointOf[t[f + chosen]];
            var key = (point, n[first], c[first], uv[first]);
            if (!carrying.TryGetValue(key, out int v))
            {
                v = Add(p[t[f + chosen]], n[first], uv[first], c[first]);
                carrying.Add(key, v);
                if (anyAt[point] < 0) anyAt[point] = v;
            }
            // Turned so the chosen corner comes first; the winding stays.
            outIndices[f] = v;
            outIndices[f + 1] = t[f + (chosen + 1) % 3];
            outIndices[f + 2] = t[f + (chosen + 2) % 3];
        }
        // The other corners: any vertex at their point, or one of their own where none stands.
        for (int f = 0; f + 2 < t.Length; f += 3)
            for (int k = 1; k < 3; k++)
            {
                int source = outIndices[f + k];
                int point = pointOf[source];
                if (anyAt[point] < 0) anyAt[point] = Add(p[source], n[source], uv[source], c[source]);
                outIndices[f + k] = anyAt[point];
            }
        var welded = new Mesh(mesh.name);
        welded.SetData(outPositions.ToArray(), outIndices, outNormals.ToArray(), outUvs.ToArray(), outColours.ToArray());
        return welded;

        int Add(Vector3 position, Vector3 normal, Vector2 texture, Color colour)
        {
            outPositions.Add(position); outNormals.Add(normal); outUvs.Add(texture); outColours.Add(colour);
            return outPositions.Count - 1;
        }
    }
}
