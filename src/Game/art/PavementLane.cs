using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Shows a customer in its own lane across the pavement (<see cref="HumanController.lane"/>) while
/// it walks there, easing back onto its true place as it leaves the pavement, so a busy street
/// reads as a crowd rather than one file of people. Only the figure and its shadow move; where the
/// customer is, and so when it arrives, stays the walk's. The city's look places every lane once a
/// frame; a walker going straight along its lane keeps its offset, so nothing is written for it.
/// </summary>
public sealed class PavementLane
{
    /// <summary>The farthest a lane is seen to either side of the pavement's line.</summary>
    public const float Spread = 1f;
    /// <summary>How far off the pavement's line the lane has eased back to nothing.</summary>
    public const float FadeDistance = 2.5f;

    readonly HumanController customer;
    readonly Transform body, figure;
    readonly Transform? shadow;
    readonly Vector3 from, across;
    Vector3 offset;
    Quaternion turnedAt = Quaternion.Identity;
    int placedVersion = -1;
    float placedLane = float.NaN;

    /// <summary>A lane for <paramref name="customer"/> across the pavement running from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public PavementLane(HumanController customer, Transform figure, Transform? shadow, Vector3 from, Vector3 to)
    {
        this.customer = customer;
        body = customer.transform;
        this.figure = figure;
        this.shadow = shadow;
        // Kept in the space the customer moves in (its pool's holder), so a frame reads only its local place.
        if (body.parent is { } holder)
        {
            var toLocal = holder.worldToLocalMatrix;
            from = Vector3.Transform(from, toLocal);
            to = Vector3.Transform(to, toLocal);
        }
        this.from = from;
        var along = to - from;
        along.Y = 0f;
        along = along.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(along);
        across = new Vector3(-along.Z, 0f, along.X);
    }

    /// <summary>Where the figure is drawn now, relative to the customer's own place.</summary>
    public Vector3 Offset => offset;

    /// <summary>Moves the figure and its shadow to the customer's lane as it stands this frame.</summary>
    public void Place()
    {
        if (!customer.gameObject.activeSelf || customer.lane == 0f && offset == Vector3.Zero) return;
        // A customer standing in a queue keeps its place and turn: nothing to work out again.
        int version = body.version;
        if (version == placedVersion && customer.lane == placedLane) return;
        placedVersion = version;
        placedLane = customer.lane;
        var p = body.localPosition;
        float off = MathF.Abs(Vector3.Dot(p - from, across));
        float weight = off >= FadeDistance ? 0f : 1f - off / FadeDistance;
        var wanted = across * (customer.lane * Spread * weight);
        var rotation = body.localRotation;
        if (wanted == offset && rotation == turnedAt) return;
        offset = wanted;
        turnedAt = rotation;
        var local = Vector3.Transform(wanted, Quaternion.Inverse(rotation));
        figure.localPosition = local;
        if (shadow != null) shadow.localPosition = new Vector3(local.X, shadow.localPosition.Y, local.Z);
    }
}
