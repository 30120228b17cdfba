using System.Numerics;
using Glintwhistle.Engine;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Plays every person's walk, once per frame: a turn towards the next point at the person's
/// turning speed, then a walk to it at their walking speed. One per city scene; the list is
/// shared and starts empty with each scene. Finished walks are kept and handed out again.
/// </summary>
public sealed class HumansMovementController : Behaviour
{
    public static List<HumanMovementInfo> data = new();
    static readonly Stack<HumanMovementInfo> spare = new();

    protected override void Awake()
    {
        data = new List<HumanMovementInfo>();
        spare.Clear();
    }

    public static void MoveHuman(HumanController customer, IReadOnlyList<Vector3> path, HumanMovementInfo.FinishedMovementDelegate? finishAction)
    {
        var info = Rent(customer, finishAction);
        info.Init(path);
        data.Add(info);
    }

    public static void MoveHuman(HumanController customer, MovementStep.CalculatePositionDelegate positionAction, HumanMovementInfo.FinishedMovementDelegate? finishAction)
    {
        var info = Rent(customer, finishAction);
        info.Init(positionAction);
        data.Add(info);
    }

    /// <summary>Drops <paramref name="customer"/>'s walks without their finish callbacks (the person went back to the pool).</summary>
    public static void Stop(HumanController customer)
    {
        for (int i = data.Count - 1; i >= 0; i--)
        {
            var info = data[i];
            if (info.customer != customer) continue;
            data.RemoveAt(i);
            spare.Push(info.Reset(null!, null));
        }
    }

    public static bool IsMoving(HumanController customer)
    {
        foreach (var info in data)
            if (info.customer == customer) return true;
        return false;
    }

    static HumanMovementInfo Rent(HumanController customer, HumanMovementInfo.FinishedMovementDelegate? finishAction)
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
