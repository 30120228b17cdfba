using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Shows a customer in its own lane across the pavement (<see cref="HumanController.lane"/>) while
/// it walks there, easing back onto its true place as it leaves the pavement, so a busy street
/// reads as a crowd rather than one file of people. Only the figure and its shadow move; where the
/// customer is, and so when it arrives, stays the walk's.
/// </summary>
public sealed class PavementLane : GameBehaviour
{
    /// <summary>The farthest a lane is seen to either side of the pavement's line.</summary>
    public const float Spread = 1f;
    /// <summary>How far off the pavement's line the lane has eased back to nothing.</summary>
    public const float FadeDistance = 2.5f;

    public HumanController? customer;
    /// <summary>The pavement path's start and end.</summary>
    public Vector3 from, to;
    public Transform? figure, shadow;

    /// <summary>Where the figure is drawn now, relative to the customer's own place.</summary>
    public Vector3 Offset { get; private set; }

    public override void LateUpdate()
    {
        if (customer == null) return;
        var along = to - from;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) return;
        along = Vector3.Normalize(along);
        var across = new Vector3(-along.Z, 0f, along.X);
        var p = transform.position;
        float off = MathF.Abs(Vector3.Dot(p - from, across));
        float weight = Math.Clamp(1f - off / FadeDistance, 0f, 1f);
        Offset = across * (customer.lane * Spread * weight);
        if (figure != null) figure.position = p + Offset;
        if (shadow != null) shadow.position = new Vector3(p.X + Offset.X, shadow.position.Y, p.Z + Offset.Z);
    }
}
