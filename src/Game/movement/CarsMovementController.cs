using Glintwhistle.Engine;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Plays every car's step list, one step after another, once per frame. One controller per city
/// scene, handed to the scene's cars when they are made; its list of running movements belongs to
/// that scene alone. Finished movement records are kept and handed out again, so a busy city
/// allocates nothing per car trip. The static members play a car on its own scene's controller.
/// </summary>
public sealed class CarsMovementController : SceneSingleton<CarsMovementController>
{
    /// <summary>The movements playing now.</summary>
    public readonly List<CarMovementInfo> data = new();
    readonly Stack<CarMovementInfo> spare = new();

    static CarsMovementController RunnerOf(CarController car)
        => car.movement ?? instance ?? throw new InvalidOperationException($"{car.name} moves in a scene without a cars movement controller");

    /// <summary>Starts playing <paramref name="steps"/> (at least one) for <paramref name="car"/>; the first step begins at once.</summary>
    public static void MoveCar(CarController car, List<CarMovementStep> steps, CarMovementInfo.FinishedMovementDelegate? finishAction = null)
        => RunnerOf(car).Play(car, steps, finishAction);

    /// <summary>Drops every running movement of <paramref name="car"/> without its finish callbacks.</summary>
    public static void Stop(CarController car) => (car.movement ?? instance)?.StopCar(car);

    /// <summary>Whether <paramref name="car"/> has a movement playing.</summary>
    public static bool IsMoving(CarController car) => (car.movement ?? instance)?.Moves(car) ?? false;

    internal static bool IsPlaying(CarController? car, List<CarMovementStep> steps)
        => ((car != null ? car.movement : null) ?? instance)?.Plays(steps) ?? false;

    public void Play(CarController car, List<CarMovementStep> steps, CarMovementInfo.FinishedMovementDelegate? finishAction = null)
    {
        steps[0].BeforeExecution();
        var info = spare.Count > 0 ? spare.Pop().Reset(car, finishAction) : new CarMovementInfo(car, finishAction);
        info.Init(steps);
        data.Add(info);
    }

    /// <summary>
    /// Drops every running movement of <paramref name="car"/> without its finish callbacks. A car
    /// that goes back to its pool must not keep moving, or it would be steered by two movements
    /// once it is lent out again.
    /// </summary>
    public void StopCar(CarController car)
    {
        for (int i = data.Count - 1; i >= 0; i--)
        {
            var info = data[i];
            if (info.car != car) continue;
            data.RemoveAt(i);
            info.car = null;
            info.finishAction = null;
            info.currentStepId = 0;
            spare.Push(info);
        }
    }

    public bool Moves(CarController car)
    {
        foreach (var info in data)
            if (info.car == car) return true;
        return false;
    }

    internal bool Plays(List<CarMovementStep> steps)
    {
        foreach (var info in data)
            if (ReferenceEquals(info.steps, steps)) return true;
        return false;
    }

    public override void Update()
    {
        // The length is re-read every round: callbacks may start movements, which then play in this same pass.
        for (int index = 0; index < data.Count; index++)
        {
            var info = data[index];
            var step = info.steps[info.currentStepId];
            if (!step.Move()) continue;

            step.onStepFinish?.Invoke();
            // A step-end callback may have stopped this very movement (its car went back to the pool).
            if (index >= data.Count || data[index] != info) { index--; continue; }
            info.currentStepId++;
            if (info.currentStepId == info.steps.Count)
            {
                data.RemoveAt(index);
                info.Finish();
                spare.Push(info);
                index--;
                continue;
            }
            info.steps[info.currentStepId].BeforeExecution();
        }
    }
}
