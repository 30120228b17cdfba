using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>Drives straight along the car's facing at its current speed; a negative distance reverses.</summary>
public sealed class CarDriveMovementStep : CarMovementStep
{
    public CarController car;
    public float distance;
    public Vector3 initialPosition;
    public Vector3 forward;
    public float duration;
    public float time;
    public CalculatePositionDelegate? calculateAction;

    public CarDriveMovementStep(CarController car, float distance, OnStepFinishDelegate? onStepFinish = null)
        : base(CarMovementType.Drive, onStepFinish)
    {
        this.car = car;
        this.distance = distance;
    }

    /// <summary>A drive whose distance is measured from the scene as it is when the step begins.</summary>
    public CarDriveMovementStep(CarController car, CalculatePositionDelegate calculateAction, OnStepFinishDelegate? onStepFinish = null)
        : base(CarMovementType.Drive, onStepFinish)
    {
        this.car = car;
        this.calculateAction = calculateAction;
    }

    /// <summary>Readies this step for another run: a fixed distance, or one measured when it begins.</summary>
    public CarDriveMovementStep Reuse(float distance, CalculatePositionDelegate? calculateAction, OnStepFinishDelegate? onStepFinish)
    {
        this.distance = distance;
        this.calculateAction = calculateAction;
        this.onStepFinish = onStepFinish;
        return this;
    }

    public override void BeforeExecution()
    {
        initialPosition = car.transform.position;
        if (calculateAction != null) distance = calculateAction();
        duration = distance == 0f ? 0f : PlayableDuration(MathF.Abs(distance / car.speed), car, distance);
        forward = GroundForward(car.transform);
        time = 0f;
    }

    public override bool Move()
    {
        time += Time.deltaTime;
        bool ended = duration < time;
        car.transform.position = ended
            ? initialPosition + forward * distance
            : initialPosition + forward * (distance / duration * time);
        car.CheckGround();
        return ended;
    }
}
