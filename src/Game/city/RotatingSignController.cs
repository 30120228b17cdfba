using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>Spins a sign about the vertical at a steady rate.</summary>
public sealed class RotatingSignController : GameBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 45f;
    public Vector3 angleRepresentation;

    public override void Update()
    {
        angleRepresentation.Y += angularSpeed * Time.deltaTime;
        if (angleRepresentation.Y > 360f) angleRepresentation.Y -= 360f;
        transform.localRotation = Rotation.Euler(angleRepresentation);
    }
}
