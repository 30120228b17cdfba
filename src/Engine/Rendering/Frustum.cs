using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>The six planes around what a camera sees, normals pointing inwards, in world space.</summary>
public readonly struct Frustum
{
    readonly Plane left, right, bottom, top, near, far;

    public Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left; this.right = right; this.bottom = bottom; this.top = top; this.near = near; this.far = far;
    }

    /// <summary>False only when the box lies wholly outside one plane (a cheap test that may keep a few boxes just off the corners).</summary>
    public bool Intersects(in Bounds b)
        => Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b) && Inside(near, b) && Inside(far, b);

    public bool Contains(Vector3 p)
        => Side(left, p) >= 0 && Side(right, p) >= 0 && Side(bottom, p) >= 0 && Side(top, p) >= 0 && Side(near, p) >= 0 && Side(far, p) >= 0;

    /// <summary>
    /// False only when all three corners lie outside one plane, so the triangle cannot reach the view
    /// (a triangle across a corner of the view outside two different planes is kept).
    /// </summary>
    public bool MayTouchTriangle(Vector3 a, Vector3 b, Vector3 c)
        => Reaches(left, a, b, c) && Reaches(right, a, b, c) && Reaches(bottom, a, b, c) && Reaches(top, a, b, c)
            && Reaches(near, a, b, c) && Reaches(far, a, b, c);

    /// <summary>The same view in another space: <paramref name="m"/> takes points of this frustum's space into that one.</summary>
    public Frustum Transformed(in Matrix4x4 m)
        => new(Move(left, m), Move(right, m), Move(bottom, m), Move(top, m), Move(near, m), Move(far, m));

    // Plane.Transform takes the plane along with the points it holds.
    static Plane Move(in Plane p, in Matrix4x4 m) => Plane.Transform(p, m);

    static bool Reaches(in Plane p, Vector3 a, Vector3 b, Vector3 c) => Side(p, a) >= 0 || Side(p, b) >= 0 || Side(p, c) >= 0;

    static float Side(in Plane p, Vector3 v) => Vector3.Dot(p.Normal, v) + p.D;

    static bool Inside(in Plane p, in Bounds b)
    {
        var n = p.Normal;
        float reach = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
        return Side(p, b.center) + reach >= 0;
    }
}
