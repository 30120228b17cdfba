using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>Turns the cloud layer slowly about the planet's axis, so the globe never stands quite still.</summary>
public sealed class CloudDrift : GameBehaviour
{
    public float degreesPerSecond = 1.6f;

    public override void Update()
        => transform.localRotation = Quaternion.Normalize(Quaternion.Concatenate(transform.localRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.deltaTime * Mathf.Deg2Rad)));
}
