/*
 * Turns a line of sample points into a ribbon mesh, with two triangles for each gap between
 * neighbours. Build makes one pass over the points, takes a direction from the neighbours and
 * steps half the width to either side. The sides stay level on sloping ground, because they are
 * taken square to the vertical axis.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// The strip both road generators share: vertex 2i on the left edge and 2i + 1 on the right edge
/// of point i, v running 0 → 1 → 0 from one end to the middle to the other.
/// </summary>
internal static class RoadStrip
{
    public static Mesh Build(Vector3[] points, bool isClosed, float width, bool flat, string name)
    {
        ArgumentNullException.ThrowIfNull(points);
        int n = points.Length;
        // A single point has no direction, and the v formula divides by n - 1.
        if (n < 2) throw new ArgumentException($"a road needs at least 2 points, not {n}", nameof(points));
        var vertices = new Vector3[2 * n];
        var uvs = new Vector2[2 * n];
        var triangles = new int[isClosed ? 6 * n : 6 * (n - 1)];
        int vertexCount = 2 * n, t = 0;
        for (int i = 0; i < n; i++)
        {
            var p = flat ? new Vector3(points[i].X, points[i].Y, 0f) : points[i];
            var forward = Vector3.Zero;
            // Summing the steps in and out points the edge between both segments at a bend; the
            // ends of an open strip have one step only.
            if (i < n - 1 || isClosed) forward += Flat(points[(i + 1) % n], flat) - p;
            if (i > 0 || isClosed) forward += p - Flat(points[(i - 1 + n) % n], flat);
            forward = Normalised(forward);
            var left = flat ? new Vector3(-forward.Y, forward.X, 0f) : Normalised(Vector3.Cross(forward, Vector3.UnitY));

            vertices[2 * i] = p + left * width * 0.5f;
            vertices[2 * i + 1] = p - left * width * 0.5f;
            // With n = 5, v runs 0, 0.5, 1, 0.5, 0.
            float v = 1f - MathF.Abs(2f * i / (n - 1) - 1f);
            uvs[2 * i] = new Vector2(0f, v);
            uvs[2 * i + 1] = new Vector2(1f, v);

            if (i < n - 1 || isClosed)
            {
                int k = 2 * i;
                // The remainder joins a closed strip's last pair to its first: with n = 4 and k =
                // 6, k + 2 becomes 0 and k + 3 becomes 1.
                triangles[t++] = k; triangles[t++] = (k + 2) % vertexCount; triangles[t++] = k + 1;
                triangles[t++] = k + 1; triangles[t++] = (k + 2) % vertexCount; triangles[t++] = (k + 3) % vertexCount;
            }
        }
        var mesh = new Mesh(name);
        var up = flat ? -Vector3.UnitZ : Vector3.UnitY;
        var normals = new Vector3[vertexCount];
        Array.Fill(normals, up);
        mesh.SetData(vertices, triangles, normals, uvs);
        return mesh;
    }

    static Vector3 Flat(Vector3 p, bool flat) => flat ? new Vector3(p.X, p.Y, 0f) : p;

    /// <summary>
    /// Normalising a zero vector would give NaN; returning zero instead puts both edge vertices on
    /// the point itself.
    /// </summary>
    static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
