namespace Glintwhistle.Game.Movement;

/// <summary>A person's step: turn to face a point, or walk to it.</summary>
public enum MovementStepType
{
    Movement = 0,
    Rotation = 1,
}
