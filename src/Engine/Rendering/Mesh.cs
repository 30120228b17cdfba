using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates. Triangles are
/// wound so that cross(b − a, c − a) points out of the front face. The window backend uploads a
/// mesh when first drawn and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>Vertices per mesh: the GPU index buffer holds 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] vertexNormals = Array.Empty<Vector3>();
    Vector2[] texCoords = Array.Empty<Vector2>();
    Color[] vertexColors = Array.Empty<Color>();
    int[] indices = Array.Empty<int>();

    public string name { get; set; }
    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    public Mesh(string name = "mesh") => this.name = name;

    public int vertexCount => positions.Length;
    public int triangleCount => indices.Length / 3;
    public Vector3[] vertices => positions;
    public Vector3[] normals => vertexNormals;
    public Vector2[] uv => texCoords;
    public Color[] colors => vertexColors;
    public int[] triangles => indices;

    /// <summary>
    /// Replaces the whole mesh. Missing normals are computed from the triangles, missing colours
    /// are white and missing texture coordinates zero. Throws on inconsistent data and keeps the old data.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} fit one mesh", nameof(vertices));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}' has {triangles.Length} triangle indices, not a multiple of 3", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}' triangle index {i} is {triangles[i]}, outside 0..{vertices.Length - 1}", nameof(triangles));
        CheckLength(normals, vertices.Length, nameof(normals));
        CheckLength(uv, vertices.Length, nameof(uv));
        CheckLength(colors, vertices.Length, nameof(colors));

        positions = vertices;
        indices = triangles;
        texCoords = uv is { Length: > 0 } ? uv : new Vector2[vertices.Length];
        vertexColors = colors is { Length: > 0 } ? colors : Filled(vertices.Length, Color.white);
        if (normals is { Length: > 0 }) vertexNormals = normals;
        else RecalculateNormals();
        RecalculateBounds();
        version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        vertexNormals = n;
        version++;
    }

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { bounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Tells the backend the arrays were edited in place.</summary>
    /// <summary>
    /// This mesh without the triangles whose front faces straight down (within about a degree),
    /// and without the vertices only they used; the mesh itself when it has none. A scene whose
    /// cameras all look down on it never shows those faces, yet each of their vertices costs
    /// the driver as much as a seen one.
    /// </summary>
    public Mesh WithoutUndersides()
    {
        var keep = new List<int>(indices.Length);
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            float length = n.Length();
            if (length > 0f && n.Y / length < -0.9998f) continue;
            keep.Add(a); keep.Add(b); keep.Add(c);
        }
        if (keep.Count == indices.Length) return this;
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var p = new List<Vector3>(); var nrm = new List<Vector3>(); var uvs = new List<Vector2>(); var col = new List<Color>();
        for (int i = 0; i < keep.Count; i++)
        {
            int v = keep[i];
            if (remap[v] < 0)
            {
                remap[v] = p.Count;
                p.Add(positions[v]); nrm.Add(vertexNormals[v]); uvs.Add(texCoords[v]); col.Add(vertexColors[v]);
            }
            keep[i] = remap[v];
        }
        var trimmed = new Mesh(name);
        trimmed.SetData(p.ToArray(), keep.ToArray(), nrm.ToArray(), uvs.ToArray(), col.ToArray());
        return trimmed;
    }

    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color c)
    {
        vertexColors = Filled(positions.Length, c);
        version++;
    }

    static void CheckLength<T>(T[]? values, int expected, string field)
    {
        if (values is { Length: > 0 } && values.Length != expected)
            throw new ArgumentException($"{field} has {values.Length} entries but the mesh has {expected} vertices", field);
    }

    static Color[] Filled(int n, Color c)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }

    public override string ToString() => $"{name} ({vertexCount} vertices, {triangleCount} triangles)";
}
