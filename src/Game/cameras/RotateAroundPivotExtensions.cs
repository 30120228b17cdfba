using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Cameras;

/// <summary>Turning a point about another point.</summary>
public static class RotateAroundPivotExtensions
{
    /// <summary><paramref name="rotation"/> applied to the point's offset from <paramref name="pivot"/>, put back at the pivot.</summary>
    public static Vector3 RotateAroundPivot(this Vector3 point, Vector3 pivot, Quaternion rotation)
        => Vector3.Transform(point - pivot, rotation) + pivot;

    /// <summary>The same with the turn given as Euler angles in degrees.</summary>
    public static Vector3 RotateAroundPivot(this Vector3 point, Vector3 pivot, Vector3 euler)
        => point.RotateAroundPivot(pivot, Rotation.Euler(euler));
}
