/*
 * Holds one person's queue of turn and walk steps and the callback to run when the queue is used
 * up. HumansMovementController fills it through Init, plays the step at currentStepId each frame
 * and calls Finish after the last. Objects are reused, so Reset empties a spare one before Init
 * appends new steps.
 */
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>One person's running walk: turn-then-walk pairs played in order.</summary>
public sealed class HumanMovementInfo
{
    public delegate void FinishedMovementDelegate();

    public HumanController? customer;
    public readonly List<MovementStep> steps = new(16);
    public int currentStepId;
    public FinishedMovementDelegate? finishAction;

    public HumanMovementInfo(HumanController customer, FinishedMovementDelegate? finishAction)
    {
        this.customer = customer;
        this.finishAction = finishAction;
    }

    internal HumanMovementInfo Reset(HumanController customer, FinishedMovementDelegate? finishAction)
    {
        this.customer = customer;
        this.finishAction = finishAction;
        steps.Clear();
        currentStepId = 0;
        return this;
    }

    /// <summary>For each point: turn towards it, then walk to it.</summary>
    public void Init(IReadOnlyList<Vector3> path)
    {
        for (int i = 0; i < path.Count; i++)
        {
            // Two steps per point: three points give six steps, and step 4 is the turn towards the
            // third point.
            steps.Add(new MovementStep(MovementStepType.Rotation, path[i]));
            steps.Add(new MovementStep(MovementStepType.Movement, path[i]));
        }
    }

    /// <summary>Turn towards and walk to a target that <paramref name="positionAction"/> supplies every frame.</summary>
    public void Init(MovementStep.CalculatePositionDelegate positionAction)
    {
        steps.Add(new MovementStep(MovementStepType.Rotation, Vector3.Zero, positionAction));
        steps.Add(new MovementStep(MovementStepType.Movement, Vector3.Zero, positionAction));
    }

    public void Finish()
    {
        // The field is cleared before the call, so a nested Finish cannot run the callback twice.
        // The customer and steps are cleared only afterwards, so the callback can still read them.
        var action = finishAction;
        finishAction = null;
        action?.Invoke();
        customer = null;
        steps.Clear();
        currentStepId = 0;
    }
}
