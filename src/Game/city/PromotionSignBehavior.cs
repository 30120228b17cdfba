using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// The promotion sign in the city: while no promotion runs an arrow bobs over it, inviting a tap
/// (a tap on the sign opens the promotion dialog). It looks at the city's promotion every 60th
/// frame. The arrow's place is kept here in the sign's own units; the city's look draws it.
/// </summary>
public sealed class PromotionSignBehavior : GameBehaviour
{
    public const int CheckPeriodFrames = 60;
    public const float BobSeconds = 1f;
    public static readonly Vector3 ArrowLow = new(-5f, 40f, -15f), ArrowHigh = new(-5f, 50f, -15f);

    public CityContext? context;

    /// <summary>The arrow is shown and bobbing.</summary>
    public bool growing;
    float bobStarted;

    public bool ArrowShown => growing;
    public Vector3 ArrowPosition { get; private set; } = ArrowLow;

    public override void Update()
    {
        if (Time.frameCount % CheckPeriodFrames == 0) Check();
        if (!growing) return;
        // Up in a second, down in the next, eased at both ends.
        float phase = (Time.time - bobStarted) % (2f * BobSeconds) / BobSeconds;
        float t = Easing.Evaluate(Ease.SineInOut, phase <= 1f ? phase : 2f - phase);
        ArrowPosition = Vector3.Lerp(ArrowLow, ArrowHigh, t);
    }

    void Check()
    {
        bool promoted = context?.Promotion.IsActive() ?? false;
        if (!promoted && !growing)
        {
            growing = true;
            bobStarted = Time.time;
            ArrowPosition = ArrowLow;
        }
        else if (promoted && growing) growing = false;
    }
}
