/*
 * Checks the easing curves at their ends, at known points and for overshoot. The end test runs
 * over the whole Ease enum, while the exact values and the overshoot test name their curves.
 * Evaluate is called directly, so no host or clock is needed.
 */
namespace Glintwhistle.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added Ease value is tested without touching this
    /// list.
    /// </summary>
    public static TheoryData<Ease> AllCurves() { var d = new TheoryData<Ease>(); foreach (var e in Enum.GetValues<Ease>()) d.Add(e); return d; }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        // The ends are compared exactly, with no tolerance, so a formula that gives 0.9999999 at t
        // = 1 must be pinned to 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Continuous at both ends: a tween that lands on its last frame must not jump.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    /// <summary>
    /// The in-out curves are sampled off centre, since at 0.5 a symmetric one gives 0.5 whatever
    /// its power. QuadInOut at 0.25 is 2 * 0.25² = 0.125, and CubicInOut at 0.75 is 1 - 0.5³ / 2 =
    /// 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.SineInOut, 0.5f, 0.5f)]
    [InlineData(Ease.SineIn, 0.5f, 0.29289322f)]
    [InlineData(Ease.SineOut, 0.5f, 0.70710677f)]
    [InlineData(Ease.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.25f, 0.125f)]
    [InlineData(Ease.CubicIn, 0.5f, 0.125f)]
    [InlineData(Ease.CubicOut, 0.5f, 0.875f)]
    [InlineData(Ease.CubicInOut, 0.75f, 0.9375f)]
    [InlineData(Ease.CircOut, 0.1f, 0.43588990f)]   // √(1 − 0.81)
    [InlineData(Ease.BounceOut, 0.5f, 0.765625f)]
    public void Known_midpoints(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_and_elastic_overshoot_while_back_in_dips_below_zero()
    {
        // Samples 0.01 to 0.99 and leaves out the ends, which are fixed at 0 and 1.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.BackOut, t)) > 1.05f);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.ElasticOut, t)) > 1.05f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.BackIn, t)) < -0.05f);
        // BounceOut never leaves [0, 1] even though it turns back.
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.BounceOut, t), 0f, 1f));
    }
}
