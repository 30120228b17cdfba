using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Quadratic and cubic Bezier evaluation by repeated interpolation. The parameter is clamped to
/// [0, 1] at every step, so sampling a little past the end of a curve lands exactly on its end point.
/// </summary>
public static class Bezier
{
    public static Vector3 EvaluateQuadratic(Vector3 a, Vector3 b, Vector3 c, float t)
        => Lerp(Lerp(a, b, t), Lerp(b, c, t), t);

    public static Vector3 EvaluateCubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
        => Lerp(EvaluateQuadratic(a, b, c, t), EvaluateQuadratic(b, c, d, t), t);

    static Vector3 Lerp(Vector3 p, Vector3 q, float t) => p + (q - p) * Math.Clamp(t, 0f, 1f);
}
