/*
 * Drives a car along an arc by fixing a circle centre once and then placing the car on that circle
 * by yaw alone. BeforeExecution derives the centre from the car's position and yaw, and the
 * duration from arc length and car.speed, so the speed must already be set when the step begins.
 * Each Move turns elapsed time into a yaw, and AssignAngle turns that yaw into both position and
 * rotation.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Follows a circular arc on the ground at the car's current speed. A positive angle turns right
/// around a centre on the car's right, a negative one left; reversing runs the same circle backwards.
/// </summary>
public sealed class CarTurnMovementStep : CarMovementStep
{
    const float DegToRad = 0.017453292f;

    public CarController car;
    public float angle;
    public float radius;
    public bool forward;
    public float initialAngle;
    public float centerX;
    public float centerZ;
    public float duration;
    public float time;

    public CarTurnMovementStep(CarController car, float angle, float radius, bool forward, OnStepFinishDelegate? onStepFinish = null)
        : base(CarMovementType.Turn, onStepFinish)
    {
        this.car = car;
        this.angle = angle;
        this.radius = radius;
        this.forward = forward;
    }

    /// <summary>Readies this step for another arc.</summary>
    public CarTurnMovementStep Reuse(float angle, float radius, bool forward, OnStepFinishDelegate? onStepFinish)
    {
        this.angle = angle;
        this.radius = radius;
        this.forward = forward;
        this.onStepFinish = onStepFinish;
        return this;
    }

    public override void BeforeExecution()
    {
        var p = car.transform.position;
        initialAngle = car.transform.eulerAngles.Y;
        float a = initialAngle * DegToRad;
        // The car's right is (cos a, −sin a) in x and z, so the centre lies one radius against it
        // for a left turn and along it for a right turn.
        if (angle < 0f)
        {
            centerX = p.X - radius * MathF.Cos(a);
            centerZ = p.Z + radius * MathF.Sin(a);
        }
        else
        {
            centerX = p.X + radius * MathF.Cos(a);
            centerZ = p.Z - radius * MathF.Sin(a);
        }
        time = 0f;
        // Arc length is radius times the angle in radians: 90 degrees at radius 4 is about 6.28
        // units, or 0.31 s at speed 20.
        float arcLength = radius * 3.1415927f * (MathF.Abs(angle) / 180f);
        duration = arcLength == 0f ? 0f : PlayableDuration(arcLength / car.speed, car, angle);
    }

    public override bool Move()
    {
        time += Time.deltaTime;
        // Reversing flips only the yaw change; the centre still follows the sign of angle.
        float direction = forward ? 1f : -1f;
        if (duration < time)
        {
            AssignAngle(initialAngle + angle * direction);
            return true;
        }
        AssignAngle(initialAngle + time * (angle / duration) * direction);
        return false;
    }

    void AssignAngle(float yaw)
    {
        float b = yaw * DegToRad;
        // Inverts the centre formula, so the starting yaw gives back the starting point. From yaw
        // 90, a forward turn of −90 at radius 4 ends 4 further along both x and z, at yaw 0.
        // Height and pitch are written as 0 here, as this step does not call CheckGround.
        var position = angle < 0f
            ? new Vector3(centerX + radius * MathF.Cos(b), 0f, centerZ - radius * MathF.Sin(b))
            : new Vector3(centerX - radius * MathF.Cos(b), 0f, centerZ + radius * MathF.Sin(b));
        car.transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
    }
}
