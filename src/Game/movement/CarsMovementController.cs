using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>
/// Plays every car's step list, one step after another, once per frame. One controller per city
/// scene; the list of running movements is shared by all cars and starts empty with each scene.
/// </summary>
public sealed class CarsMovementController : Behaviour
{
    public static List<CarMovementInfo> data = new();

    protected override void Awake() => data = new List<CarMovementInfo>();

    /// <summary>Starts playing <paramref name="steps"/> (at least one) for <paramref name="car"/>; the first step begins at once.</summary>
    public static void MoveCar(CarController car, List<CarMovementStep> steps, CarMovementInfo.FinishedMovementDelegate? finishAction = null)
    {
        steps[0].BeforeExecution();
        var info = new CarMovementInfo(car, finishAction);
        info.Init(steps);
        data.Add(info);
    }

    internal static bool IsPlaying(List<CarMovementStep> steps)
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
            info.currentStepId++;
            if (info.currentStepId == info.steps.Count)
            {
                data.RemoveAt(index);
                info.Finish();
                index--;
                continue;
            }
            info.steps[info.currentStepId].BeforeExecution();
        }
    }
}
