using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.center - center);
        var e = o.extents + extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));

    /// <summary>The box that holds this one after <paramref name="m"/> (row-vector convention, as Transform uses).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Each world half-axis is the sum of the absolute contributions of the local ones.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(c, e);
    }
}
