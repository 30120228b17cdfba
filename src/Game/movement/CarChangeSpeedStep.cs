/*
 * Moves a car in a straight line under constant acceleration. BeforeExecution must run before the
 * first Move: it captures the start position, start speed and flattened facing, and derives
 * duration and acceleration from them. Move works out each position from that captured start, not
 * from the previous frame, and its last call writes the exact end point and speed.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Accelerates or brakes evenly from the car's speed to <see cref="desiredSpeed"/> over a distance
/// along its facing; a negative distance does it in reverse. The car's speed changes when the step ends.
/// </summary>
public sealed class CarChangeSpeedStep : CarMovementStep
{
    public CarController car;
    public float distance;
    public float desiredSpeed;
    public Vector3 initialPosition;
    public float initialSpeed;
    public float duration;
    public float acceleration;
    public Vector3 forward;
    public float time;
    public CalculatePositionDelegate? calculateAction;

    public CarChangeSpeedStep(CarController car, float distance, float desiredSpeed, OnStepFinishDelegate? onStepFinish = null)
        : base(CarMovementType.ChangeSpeed, onStepFinish)
    {
        this.car = car;
        this.distance = distance;
        this.desiredSpeed = desiredSpeed;
    }

    public CarChangeSpeedStep(CarController car, CalculatePositionDelegate calculateAction, float desiredSpeed, OnStepFinishDelegate? onStepFinish = null)
        : base(CarMovementType.ChangeSpeed, onStepFinish)
    {
        this.car = car;
        this.calculateAction = calculateAction;
        this.desiredSpeed = desiredSpeed;
    }

    /// <summary>Readies this step for another run: a fixed distance, or one measured when it begins.</summary>
    public CarChangeSpeedStep Reuse(float distance, CalculatePositionDelegate? calculateAction, float desiredSpeed, OnStepFinishDelegate? onStepFinish)
    {
        this.distance = distance;
        this.calculateAction = calculateAction;
        this.desiredSpeed = desiredSpeed;
        this.onStepFinish = onStepFinish;
        return this;
    }

    public override void BeforeExecution()
    {
        initialPosition = car.transform.position;
        initialSpeed = car.speed;
        if (calculateAction != null) distance = calculateAction();
        // Under even acceleration the mean speed is the midpoint of the two ends: 10 units from 0
        // to 40 average 20, so the step lasts 0.5 s at acceleration 80.
        float averageSpeed = (initialSpeed + desiredSpeed) * 0.5f;
        // Zero distance is caught first, since with both speeds at zero it would divide 0 by 0.
        duration = distance == 0f
            ? 0f
            : PlayableDuration(MathF.Abs(distance / averageSpeed), car, distance);
        acceleration = duration > 0f ? (desiredSpeed - initialSpeed) / duration : 0f;
        forward = GroundForward(car.transform);
        time = 0f;
    }

    public override bool Move()
    {
        time += Time.deltaTime;
        if (duration < time)
        {
            car.transform.position = initialPosition + forward * distance;
            // Until this point car.speed keeps its starting value; a drive or turn step that
            // follows reads the new one when it begins.
            car.speed = desiredSpeed;
            car.CheckGround();
            return true;
        }
        // Start speed times t plus half of a·t²: from 0 at acceleration 80, 0.25 s gives 2.5 units
        // and 0.5 s gives 10.
        float travelled = time * (time * acceleration) * 0.5f + time * initialSpeed;
        float sign = distance > 0f ? 1f : -1f;
        car.transform.position = initialPosition + forward * (travelled * sign);
        car.CheckGround();
        return false;
    }
}
