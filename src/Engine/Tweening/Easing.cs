namespace Glintwhistle.Engine;

/// <summary>
/// The standard easing curves. Every curve maps 0 to 0 and 1 to 1 exactly; Back and Elastic
/// overshoot in between, which is the point of them (a pedestal roll that lands with a bounce).
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress for <paramref name="t"/> in [0, 1]; values outside are clamped.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;   // also catches NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.SineIn: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1f - (1f - t) * (1f - t);
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.CircOut: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.BackIn: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.BackOut: { float u = t - 1f; return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u; }
            case Ease.ElasticOut:
                {
                    const float period = 2f * MathF.PI / 3f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * period) + 1f;
                }
            case Ease.BounceOut: return BounceOut(t);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing curve");
        }
    }

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
