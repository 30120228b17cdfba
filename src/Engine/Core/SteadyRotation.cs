using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Turns a transform to a world rotation that is handed over every frame (a board that faces the
/// camera), writing it only when the rotation or the transform changed since the last turn: while
/// the camera and the board stay still, nothing is worked out or marked changed.
/// </summary>
public struct SteadyRotation
{
    Transform? turned;
    Quaternion last;
    int turnedVersion;

    public void Turn(Transform t, Quaternion world)
    {
        if (ReferenceEquals(turned, t) && world == last && t.version == turnedVersion) return;
        // Setting the rotation brings everything above the transform up to date, so any later
        // change up there marks the transform changed too (its version moves on).
        t.rotation = world;
        turned = t;
        last = world;
        turnedVersion = t.version;
    }
}
