using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Plays every person's walk, once per frame: a turn towards the next point at the person's
/// turning speed, then a walk to it at their walking speed. One per city scene, handed to the
/// scene's people when they are made; its walks belong to that scene alone. Finished walks are
/// kept and handed out again. The static members walk a person on their own scene's controller.
/// </summary>
public sealed class HumansMovementController : SceneSingleton<HumansMovementController>
{
    /// <summary>The walks playing now.</summary>
    public readonly List<HumanMovementInfo> data = new();
    readonly Stack<HumanMovementInfo> spare = new();

    static HumansMovementController RunnerOf(HumanController person)
        => person.movement ?? instance ?? throw new InvalidOperationException($"{person.name} walks in a scene without a people movement controller");

    public static void MoveHuman(HumanController customer, IReadOnlyList<Vector3> path, HumanMovementInfo.FinishedMovementDelegate? finishAction)
        => RunnerOf(customer).Walk(customer, path, finishAction);

    public static void MoveHuman(HumanController customer, MovementStep.CalculatePositionDelegate positionAction, HumanMovementInfo.FinishedMovementDelegate? finishAction)
        => RunnerOf(customer).Walk(customer, positionAction, finishAction);

    /// <summary>Drops <paramref name="customer"/>'s walks without their finish callbacks (the person went back to the pool).</summary>
    public static void Stop(HumanController customer) => (customer.movement ?? instance)?.StopWalking(customer);

    public static bool IsMoving(HumanController customer) => (customer.movement ?? instance)?.Walks(customer) ?? false;

    public void Walk(HumanController customer, IReadOnlyList<Vector3> path, HumanMovementInfo.FinishedMovementDelegate? finishAction)
    {
        var info = Rent(customer, finishAction);
        info.Init(path);
        data.Add(info);
    }

    public void Walk(HumanController customer, MovementStep.CalculatePositionDelegate positionAction, HumanMovementInfo.FinishedMovementDelegate? finishAction)
    {
        var info = Rent(customer, finishAction);
        info.Init(positionAction);
        data.Add(info);
    }

    public void StopWalking(HumanController customer)
    {
        for (int i = data.Count - 1; i >= 0; i--)
        {
            var info = data[i];
            if (info.customer != customer) continue;
            data.RemoveAt(i);
            spare.Push(info.Reset(null!, null));
        }
    }

    public bool Walks(HumanController customer)
    {
        foreach (var info in data)
            if (info.customer == customer) return true;
        return false;
    }

    HumanMovementInfo Rent(HumanController customer, HumanMovementInfo.FinishedMovementDelegate? finishAction)
        => spare.Count > 0 ? spare.Pop().Reset(customer, finishAction) : new HumanMovementInfo(customer, finishAction);

    public override void Update()
    {
        float dt = Time.deltaTime;
        for (int index = 0; index < data.Count; index++)
        {
            var info = data[index];
            var step = info.steps[info.currentStepId];
            var person = info.customer!;
            bool done = step.type == MovementStepType.Rotation ? person.TurnTowards(step.Target, dt) : person.WalkTowards(step.Target, dt);
            if (!done) continue;
            // A callback inside the step may have stopped this walk.
            if (index >= data.Count || data[index] != info) { index--; continue; }
            info.currentStepId++;
            if (info.currentStepId < info.steps.Count) continue;
            data.RemoveAt(index);
            info.Finish();
            spare.Push(info);
            index--;
        }
    }
}
