using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Makes low-poly meshes in code: boxes, cylinders, cones, spheres, planes and quads centred on
/// the origin, and merges meshes placed by a matrix into one. Front faces follow the mesh rule:
/// cross(b − a, c − a) points outwards.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists run in step: entry i of each describes vertex i, and indices refers to
    /// those positions. Add to all four together, as AddVertex and Append do, or Mesh.SetData will
    /// reject the lengths.
    /// </summary>
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public void Clear()
    {
        // The indices must go with the vertices they point at. The lists keep their capacity, so
        // refilling a builder allocates less.
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
    }

    /// <summary>
    /// Returns the new vertex's index for use in AddTriangle. The vertex limit is not checked here;
    /// going over it makes ToMesh throw.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(position); normals.Add(normal); uvs.Add(uv); colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>
    /// Indices are taken as given; one that has no vertex by the time of ToMesh makes Mesh.SetData
    /// throw.
    /// </summary>
    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>A flat quad; the corners go round so that cross(p1 − p0, p2 − p0) faces <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        // Four vertices of its own per quad let neighbouring faces keep different normals and so a
        // hard edge between them.
        int a = AddVertex(p0, normal, new Vector2(0, 1), color);
        int b = AddVertex(p1, normal, new Vector2(1, 1), color);
        int c = AddVertex(p2, normal, new Vector2(1, 0), color);
        int d = AddVertex(p3, normal, new Vector2(0, 0), color);
        // Both triangles share the diagonal p0–p2 and turn the same way, so they face the same
        // side. The normal is stored as given and does not affect the winding.
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="matrix"/> and tinted by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 matrix, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Checked before anything is added, so the builder is unchanged when this throws.
        if (positions.Count + mesh.vertexCount > Mesh.MaxVertices)
            throw new InvalidOperationException($"appending '{mesh.name}' would make {positions.Count + mesh.vertexCount} vertices; at most {Mesh.MaxVertices} fit one mesh");
        // Normals need the inverse transpose under uneven scale: with scale (2, 1, 1) the normal
        // direction (1, 1, 0) becomes (0.5, 1, 0), not (2, 1, 0). A matrix that flattens an axis
        // has no inverse, so the matrix itself is used.
        var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
        // A mirroring matrix turns faces inside out unless the winding turns with it.
        bool mirrored = matrix.GetDeterminant() < 0;
        // The appended mesh counts its vertices from 0, so its indices are shifted by the number
        // already here.
        int start = positions.Count;
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors;
        for (int i = 0; i < v.Length; i++)
        {
            var tn = Vector3.TransformNormal(n[i], normalMatrix);
            positions.Add(Vector3.Transform(v[i], matrix));
            // A flattening matrix can turn a normal into zero, and normalizing that would give
            // NaN; up is used instead.
            normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
            uvs.Add(uv[i]);
            colors.Add(c[i] * tint);
        }
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Swapping the last two corners reverses the winding and so undoes the flip from the
            // mirroring.
            if (mirrored) AddTriangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            else AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
    }

    public void Append(Mesh mesh, Matrix4x4 matrix) => Append(mesh, matrix, Color.white);

    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name);
        // ToArray makes copies, so later changes to the builder do not reach the mesh. SetData
        // checks the counts and index ranges here.
        mesh.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray());
        return mesh;
    }

    // ---- shapes ----

    public static Mesh Box(Vector3 size, Color? color = null) => Build("box", b => b.AddBox(Vector3.Zero, size, color ?? Color.white));
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>An upright cylinder (y axis) of the given height, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null)
        => Build("cylinder", b => b.AddCylinder(Vector3.Zero, radius, radius, height, segments, color ?? Color.white));

    /// <summary>An upright cone with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null)
        => Build("cone", b => b.AddCone(Vector3.Zero, radius, height, segments, color ?? Color.white));

    public static Mesh Sphere(float radius = 0.5f, int rings = 8, int segments = 16, Color? color = null)
        => Build("sphere", b => b.AddSphere(Vector3.Zero, radius, rings, segments, color ?? Color.white));

    /// <summary>A flat ground piece in the xz plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, Color? color = null)
        => Build("plane", b =>
        {
            // cross(u, v) points along +y, and AddQuad's corner order −u−v, u−v, u+v turns the
            // same way, so the front is on top. Swapping u and v would make it face down.
            var u = new Vector3(0, 0, depth / 2f); var v = new Vector3(width / 2f, 0, 0);
            b.AddQuad(-u - v, u - v, u + v, -u + v, Vector3.UnitY, color ?? Color.white);
        });

    /// <summary>An upright quad in the xy plane facing −z, towards a default camera.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
        => Build("quad", b =>
        {
            // Here cross(u, v) points along −z, matching the normal passed below.
            var u = new Vector3(0, height / 2f, 0); var v = new Vector3(width / 2f, 0, 0);
            b.AddQuad(-u - v, u - v, u + v, -u + v, -Vector3.UnitZ, color ?? Color.white);
        });

    static Mesh Build(string name, Action<MeshBuilder> fill)
    {
        var b = new MeshBuilder();
        fill(b);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A flat strip facing up at <paramref name="height"/>: <paramref name="width"/> across x, running
    /// <paramref name="length"/> from z = 0 towards −z in <paramref name="rows"/> rows (so a shader that
    /// moves or lights it has vertices along it), with u across and v along its length from 0 to 1.
    /// </summary>
    public void AddFlatStrip(float width, float length, float height, int rows, Color color)
    {
        float h = width / 2f;
        for (int i = 0; i < rows; i++)
        {
            float z0 = -length * i / rows, z1 = -length * (i + 1) / rows;
            int a = AddVertex(new Vector3(-h, height, z0), Vector3.UnitY, new Vector2(0, -z0 / length), color);
            int c = AddVertex(new Vector3(h, height, z0), Vector3.UnitY, new Vector2(1, -z0 / length), color);
            int d = AddVertex(new Vector3(h, height, z1), Vector3.UnitY, new Vector2(1, -z1 / length), color);
            int e = AddVertex(new Vector3(-h, height, z1), Vector3.UnitY, new Vector2(0, -z1 / length), color);
            AddTriangle(a, c, d);
            AddTriangle(a, d, e);
        }
    }

    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size / 2f;
        Vector3 x = new(h.X, 0, 0), y = new(0, h.Y, 0), z = new(0, 0, h.Z);
        // For each face: (u, v) with cross(u, v) along the outward normal.
        Face(center + x, y, z, Vector3.UnitX);
        Face(center - x, z, y, -Vector3.UnitX);
        Face(center + y, z, x, Vector3.UnitY);
        Face(center - y, x, z, -Vector3.UnitY);
        Face(center + z, x, y, Vector3.UnitZ);
        Face(center - z, y, x, -Vector3.UnitZ);

        void Face(Vector3 c, Vector3 u, Vector3 v, Vector3 n) => AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n, color);
    }

    /// <summary>A frustum of a cone (different top and bottom radii) or a plain cylinder, with caps.</summary>
    public void AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments, Color color)
    {
        // Fewer than three segments cannot enclose a volume.
        segments = Math.Max(3, segments);
        float y0 = center.Y - height / 2f, y1 = center.Y + height / 2f;
        // How far the side normals tilt up: radii 1 and 0 over height 1 give a slope of 1, a
        // normal at 45°. The floor on height avoids dividing by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        // Side vertices are shared between neighbouring segments: smooth sides, fewer vertices.
        int first = positions.Count;
        // One step more than the segments repeats the first column with u = 1. Without it the last
        // segment would run the texture backwards from near 1 to 0. 16 segments make 34 side
        // vertices.
        for (int i = 0; i <= segments; i++)
        {
            var d = Dir(i, segments);
            var n = Vector3.Normalize(d + new Vector3(0, slope, 0));
            float u = i / (float)segments;
            AddVertex(At(center, d, bottomRadius, y0), n, new(u, 1), color);
            AddVertex(At(center, d, topRadius, y1), n, new(u, 0), color);
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices alternate bottom and top, so a and b are the bottom pair and d and c the
            // top pair above them.
            int a = first + i * 2, d = a + 1, b = a + 2, c = a + 3;
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }
        // A radius of 0 closes to a point, so that end needs no cap.
        if (topRadius > 0) AddDisc(new Vector3(center.X, y1, center.Z), topRadius, segments, true, color);
        if (bottomRadius > 0) AddDisc(new Vector3(center.X, y0, center.Z), bottomRadius, segments, false, color);
    }

    public void AddCone(Vector3 center, float radius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        float y0 = center.Y - height / 2f;
        var tip = new Vector3(center.X, center.Y + height / 2f, center.Z);
        for (int i = 0; i < segments; i++)
        {
            // dm is the direction halfway through the segment. The tip has no single normal, so
            // each segment gets its own tip vertex facing its own middle.
            var d0 = Dir(i, segments); var d1 = Dir(i + 1, segments); var dm = Dir(i + 0.5f, segments);
            // At right angles to the slanted side: the side runs (−radius, height) and the normal
            // (height, radius), whose dot product is 0. Radius 0.5 and height 1 give about (0.89,
            // 0.45).
            Vector3 N(Vector3 d) => Vector3.Normalize(d * height + new Vector3(0, radius, 0));
            int a = AddVertex(At(center, d0, radius, y0), N(d0), new(i / (float)segments, 1), color);
            int b = AddVertex(At(center, d1, radius, y0), N(d1), new((i + 1) / (float)segments, 1), color);
            int c = AddVertex(tip, N(dm), new((i + 0.5f) / segments, 0), color);
            AddTriangle(a, b, c);
        }
        AddDisc(new Vector3(center.X, y0, center.Z), radius, segments, false, color);
    }

    public void AddSphere(Vector3 center, float radius, int rings, int segments, Color color)
    {
        // Two rings are the least that leave a row between the poles, and three segments the least
        // that go round.
        rings = Math.Max(2, rings); segments = Math.Max(3, segments);
        int start = positions.Count;
        for (int j = 0; j <= rings; j++)
        {
            // Runs from 0 at the top pole to π at the bottom, so row j = 0 is the top.
            float theta = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                // d has length 1, so it serves both as the offset from the centre and as the
                // normal.
                var d = Dir(i, segments) * MathF.Sin(theta) + new Vector3(0, MathF.Cos(theta), 0);
                AddVertex(center + d * radius, d, new(i / (float)segments, j / (float)rings), color);
            }
        }
        // Each row repeats its first vertex at the end for the texture seam, hence segments + 1.
        // With 8 rings and 16 segments that is 9 · 17 = 153 vertices.
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int top0 = start + j * row + i, top1 = top0 + 1, low0 = top0 + row, low1 = low0 + 1;
                // In the rows touching a pole, one of the two triangles shrinks to practically no
                // area because the pole's vertices coincide.
                AddTriangle(low0, low1, top1);
                AddTriangle(low0, top1, top0);
            }
    }

    void AddDisc(Vector3 c, float radius, int segments, bool facingUp, Color color)
    {
        var n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int mid = AddVertex(c, n, new(0.5f, 0.5f), color);
        int first = positions.Count;
        for (int i = 0; i < segments; i++)
        {
            // No repeated seam vertex is needed: texture coordinates come from x and z, not from
            // the angle.
            var d = Dir(i, segments);
            AddVertex(c + d * radius, n, new(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f), color);
        }
        for (int i = 0; i < segments; i++)
        {
            // The modulo joins the last rim vertex back to the first: with 16 segments, 15 pairs
            // with 0.
            int a = first + i, b = first + (i + 1) % segments;
            // Directions turn from +z towards +x, and cross(+z, +x) is +y, so mid, a, b faces up;
            // the other order faces down.
            if (facingUp) AddTriangle(mid, a, b);
            else AddTriangle(mid, b, a);
        }
    }

    // Yaw-style directions: 0 faces +z and the angle turns towards +x.
    static Vector3 Dir(float i, int segments)
    {
        // i is a float so that AddCone can ask for half steps. With 4 segments, i = 1 is a quarter
        // turn and gives +x.
        float a = MathF.Tau * i / segments;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>
    /// y is the final height, not an offset, so c.Y and d.Y are ignored.
    /// </summary>
    static Vector3 At(Vector3 c, Vector3 d, float r, float y) => new(c.X + d.X * r, y, c.Z + d.Z * r);
}
