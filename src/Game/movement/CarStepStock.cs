using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// The steps one car plays, made once and reused: a car plays one list at a time, and each list
/// is built only after the one before it has ended, so the same step objects serve every trip.
/// A distance "to a point" is measured by a small per-step helper whose delegate is made once.
/// </summary>
public sealed class CarStepStock
{
    sealed class DistanceTo
    {
        readonly CarController car;
        public Vector3 point;
        public readonly CarMovementStep.CalculatePositionDelegate measure;

        public DistanceTo(CarController car)
        {
            this.car = car;
            measure = Measure;
        }

        float Measure() => Vector3.Distance(car.transform.position, point);
    }

    readonly CarController car;
    readonly List<CarDriveMovementStep> drives = new();
    readonly List<DistanceTo> driveTargets = new();
    readonly List<CarChangeSpeedStep> changes = new();
    readonly List<DistanceTo> changeTargets = new();
    readonly List<CarTurnMovementStep> turns = new();
    CarDropMovementStep? drop;
    int usedDrives, usedChanges, usedTurns;

    /// <summary>The list the car's movements play; refilled for each trip.</summary>
    public List<CarMovementStep> Steps { get; } = new(12);

    public CarStepStock(CarController car) => this.car = car;

    /// <summary>Empties the list for a new trip; the previous trip's steps are free again.</summary>
    public List<CarMovementStep> Begin()
    {
        Steps.Clear();
        usedDrives = usedChanges = usedTurns = 0;
        return Steps;
    }

    public void Drive(float distance, CarMovementStep.OnStepFinishDelegate? onFinish = null)
        => Steps.Add(NextDrive().Reuse(distance, null, onFinish));

    /// <summary>Drives along the car's facing for the distance to <paramref name="point"/>, measured when the step begins.</summary>
    public void DriveTo(Vector3 point, CarMovementStep.OnStepFinishDelegate? onFinish = null)
    {
        var step = NextDrive();
        var target = driveTargets[usedDrives - 1];
        target.point = point;
        Steps.Add(step.Reuse(0f, target.measure, onFinish));
    }

    public void ChangeSpeed(float distance, float desiredSpeed, CarMovementStep.OnStepFinishDelegate? onFinish = null)
        => Steps.Add(NextChange().Reuse(distance, null, desiredSpeed, onFinish));

    /// <summary>Changes speed over the distance to <paramref name="point"/>, measured when the step begins.</summary>
    public void ChangeSpeedTo(Vector3 point, float desiredSpeed, CarMovementStep.OnStepFinishDelegate? onFinish = null)
    {
        var step = NextChange();
        var target = changeTargets[usedChanges - 1];
        target.point = point;
        Steps.Add(step.Reuse(0f, target.measure, desiredSpeed, onFinish));
    }

    public void Turn(float angle, float radius, bool forward, CarMovementStep.OnStepFinishDelegate? onFinish = null)
    {
        if (usedTurns == turns.Count) turns.Add(new CarTurnMovementStep(car, angle, radius, forward));
        Steps.Add(turns[usedTurns++].Reuse(angle, radius, forward, onFinish));
    }

    public void Drop(bool speedUp, CarDropMovementStep.BeforeBounceDelegate beforeBounce, CarMovementStep.OnStepFinishDelegate? onFinish = null)
    {
        drop ??= new CarDropMovementStep(car, speedUp, beforeBounce);
        Steps.Add(drop.Reuse(speedUp, beforeBounce, onFinish));
    }

    CarDriveMovementStep NextDrive()
    {
        if (usedDrives == drives.Count)
        {
            drives.Add(new CarDriveMovementStep(car, 0f));
            driveTargets.Add(new DistanceTo(car));
        }
        return drives[usedDrives++];
    }

    CarChangeSpeedStep NextChange()
    {
        if (usedChanges == changes.Count)
        {
            changes.Add(new CarChangeSpeedStep(car, 0f, 0f));
            changeTargets.Add(new DistanceTo(car));
        }
        return changes[usedChanges++];
    }
}
