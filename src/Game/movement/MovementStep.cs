using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>One step of a person's walk: a target point, or a function that supplies it afresh every frame.</summary>
public readonly struct MovementStep
{
    public delegate Vector3 CalculatePositionDelegate();

    public readonly MovementStepType type;
    public readonly Vector3 point;
    public readonly CalculatePositionDelegate? positionMethod;

    public MovementStep(MovementStepType type, Vector3 point, CalculatePositionDelegate? positionMethod = null)
    {
        this.type = type;
        this.point = point;
        this.positionMethod = positionMethod;
    }

    public Vector3 Target => positionMethod != null ? positionMethod() : point;
}
