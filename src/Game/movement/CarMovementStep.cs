using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// One small kinematic piece of a car's motion. A step captures its starting state when it
/// begins and then advances once per frame until it reports that it has ended.
/// </summary>
public abstract class CarMovementStep
{
    public delegate void OnStepFinishDelegate();
    public delegate float CalculatePositionDelegate();

    public CarMovementType type;
    public OnStepFinishDelegate? onStepFinish;

    protected CarMovementStep(CarMovementType type, OnStepFinishDelegate? onStepFinish)
    {
        this.type = type;
        this.onStepFinish = onStepFinish;
    }

    /// <summary>Advances one frame; true once the step has ended.</summary>
    public abstract bool Move();

    /// <summary>Captures the car's pose and speed as the step begins.</summary>
    public abstract void BeforeExecution();

    /// <summary>The car's facing flattened onto the ground.</summary>
    protected static Vector3 GroundForward(Transform car)
    {
        var f = car.forward;
        f.Y = 0f;
        float length = f.Length();
        return length > 1e-6f ? f / length : Vector3.UnitZ;
    }

    /// <summary>
    /// A step whose duration is not a finite number would never end (a car at rest asked to
    /// drive, or a speed change whose start and end speeds cancel out): the car would hold its
    /// movement, and any pooled car waiting on it, forever. Such a step ends on its first frame.
    /// </summary>
    /// <remarks>The message is only built when the step is refused, so a playable step costs no text.</remarks>
    protected float PlayableDuration(float duration, CarController car, float distance)
    {
        if (float.IsFinite(duration)) return duration;
        Log.Warning($"[Cars] {car.name}: a {type} step over {distance} cannot be driven at speed {car.speed}; it ends at once");
        return 0f;
    }
}
