namespace Glintwhistle.Game.Movement;

/// <summary>One car's running list of steps and where it has got to.</summary>
public sealed class CarMovementInfo
{
    public delegate void FinishedMovementDelegate();

    public CarController? car;
    public List<CarMovementStep> steps = new();
    public int currentStepId;
    public FinishedMovementDelegate? finishAction;

    public CarMovementInfo(CarController car, FinishedMovementDelegate? finishAction)
    {
        this.car = car;
        this.finishAction = finishAction;
    }

    internal CarMovementInfo Reset(CarController car, FinishedMovementDelegate? finishAction)
    {
        this.car = car;
        this.finishAction = finishAction;
        currentStepId = 0;
        return this;
    }

    /// <summary>Plays the caller's own list, so steps the caller appends later are played too.</summary>
    public void Init(List<CarMovementStep> steps) => this.steps = steps;

    public void Finish()
    {
        var action = finishAction;
        var owner = car;
        finishAction = null;
        action?.Invoke();
        car = null;
        // A finish callback may hand this same list, refilled, to a new movement of the car;
        // emptying it then would leave that movement with nothing to play.
        if (!CarsMovementController.IsPlaying(owner, steps)) steps.Clear();
        currentStepId = 0;
    }
}
