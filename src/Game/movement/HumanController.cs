using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// A customer: walks the pavement path, turns off towards the pedestal of the car type it wants,
/// queues there and steps forward as the queue advances; with more than ten people already
/// queued it walks on to the end of the path. Customers are pooled: one goes home by being
/// deactivated, which also ends any walk it still had.
/// </summary>
public class HumanController : GameBehaviour
{
    public const int LongestQueueJoined = 10;
    const float QueueJitter = 0.3f;
    const float WalkOnPause = 0.7f;
    /// <summary>Where, to the +x of its pedestal, a walker leaves the pavement for the carpet.</summary>
    public const float TurnOffSide = 2f;
    static readonly Vector3 Forward = new(0f, 0f, 1f), Back = new(0f, 0f, -1f), Left = new(-1f, 0f, 0f);

    /// <summary>Walking speed in units per second; set per customer template.</summary>
    public float speed = 1.5f;
    /// <summary>Turning speed in degrees per second; set per customer template.</summary>
    public float angularSpeed = 360f;
    public Vector3 angularRotationRepresentation;
    public int desiredCarType;
    /// <summary>
    /// The lane, −1 to 1 across the pavement's width, this walker is seen in while on the pavement;
    /// the walk itself keeps to the path, so lanes change how a busy street looks, not its pace.
    /// </summary>
    public float lane;
    /// <summary>The scene's runner that plays this person's walks, handed over when the person is made.</summary>
    public HumansMovementController? movement;
    /// <summary>The city whose pedestals this person visits, handed over when the person is made.</summary>
    public CityContext? city;

    IReadOnlyList<Vector3>? pavement;
    PedestalController? pedestal;
    Vector3 salespersonPosition;
    readonly List<Vector3> route = new(8);
    readonly List<Vector3> oneStep = new(1);
    float walkOnIn = -1f;

    HumanMovementInfo.FinishedMovementDelegate onRouteEnd = null!, onQueueReached = null!, onTurnedToWalkOn = null!, deactivate = null!;
    MovementStep.CalculatePositionDelegate queuePlace = null!;

    /// <summary>The pedestal this customer is heading for or queues at, or none.</summary>
    public PedestalController? Pedestal => pedestal;

    protected override void Awake()
    {
        RestsFromUpdate = true;
        onRouteEnd = RouteEnded;
        onQueueReached = QueueReached;
        onTurnedToWalkOn = () => WalkOnIn(WalkOnPause);
        deactivate = () => gameObject.SetActive(false);
        queuePlace = QueuePlace;
    }

    protected override void OnDisable()
    {
        HumansMovementController.Stop(this);
        WalkOnIn(-1f);
        pedestal = null;
    }

    /// <summary>Starts a customer at the entrance end of <paramref name="pathToMove"/>, facing along it, seen in lane <paramref name="lane"/> (−1 to 1).</summary>
    public void Init(IReadOnlyList<Vector3> pathToMove, int desiredCarType, float lane = 0f)
    {
        this.desiredCarType = desiredCarType;
        this.lane = Math.Clamp(lane, -1f, 1f);
        transform.SetPositionAndRotation(pathToMove[0] + Left * 0.1f, Rotation.Euler(0f, 90f, 0f));
        angularRotationRepresentation = transform.eulerAngles;
        PreparePathToMove(pathToMove);
    }

    /// <summary>Plans and starts the walk: to the wanted pedestal's queue, or along the whole path when there is none.</summary>
    public void PreparePathToMove(IReadOnlyList<Vector3> pathToMove)
    {
        pavement = pathToMove;
        pedestal = city?.Level?.PedestalByCar(desiredCarType) ?? LevelController.GetPedestalByCar(desiredCarType);
        if (pedestal == null)
        {
            HumansMovementController.MoveHuman(this, pathToMove, deactivate);
            return;
        }
        int n = pathToMove.Count;
        // The queue stands on the carpet, clear of its rope; the walker leaves the pavement a little
        // further along and steps across to it.
        float jitter = RandomSource.Range(-QueueJitter, QueueJitter);
        salespersonPosition = pedestal.transform.position + new Vector3(pedestal.queueSide + jitter, 0f, -5f);
        route.Clear();
        for (int i = 0; i < n - 1; i++) route.Add(pathToMove[i]);
        route.Add(new Vector3(pedestal.transform.position.X + TurnOffSide + jitter, 0f, pathToMove[n - 1].Z));
        HumansMovementController.MoveHuman(this, route, onRouteEnd);
    }

    void RouteEnded()
    {
        if (pedestal!.Queue.Count <= LongestQueueJoined)
        {
            HumansMovementController.MoveHuman(this, queuePlace, onQueueReached);
            return;
        }
        pedestal = null;
        oneStep.Clear();
        oneStep.Add(transform.position + Forward * 0.01f);
        HumansMovementController.MoveHuman(this, oneStep, onTurnedToWalkOn);
    }

    Vector3 QueuePlace()
    {
        var p = pedestal!;
        float behind = p.Queue.Count + (p.Busy ? 1f : 0f) + RandomSource.Range(-QueueJitter, QueueJitter);
        return salespersonPosition + Back * behind;
    }

    void QueueReached() => pedestal!.Sale(this);

    /// <summary>One unit forward as the queue advances; a step still under way is extended rather than doubled.</summary>
    public void MovementInQueue()
    {
        var target = transform.position + Forward;
        if (HumansMovementController.IsMoving(this) && oneStep.Count == 1)
        {
            target = oneStep[0] + Forward;
            HumansMovementController.Stop(this);
        }
        oneStep.Clear();
        oneStep.Add(target);
        HumansMovementController.MoveHuman(this, oneStep, null);
    }

    public override void Update()
    {
        if (walkOnIn < 0f) return;
        walkOnIn -= Time.deltaTime;
        if (walkOnIn > 0f) return;
        WalkOnIn(-1f);
        oneStep.Clear();
        oneStep.Add(pavement![pavement.Count - 1]);
        HumansMovementController.MoveHuman(this, oneStep, deactivate);
    }

    // The pause before walking on past a full queue; the update rests while none is counting.
    void WalkOnIn(float seconds)
    {
        walkOnIn = seconds;
        RestsFromUpdate = seconds < 0f;
    }

    /// <summary>Turns at the turning speed towards <paramref name="target"/>; true once facing it.</summary>
    internal bool TurnTowards(Vector3 target, float dt)
    {
        var direction = target - transform.position;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-10f) return true;   // standing on the target: nothing to face
        // People stay upright, so the facing is a yaw alone: read as the Euler decomposition would, in [0, 360).
        float targetYaw = WrapDegrees(MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg);
        float currentYaw = WrapDegrees(angularRotationRepresentation.Y);
        float turn = angularSpeed * dt;
        bool done = MathF.Abs(targetYaw - currentYaw) <= turn;
        if (done) angularRotationRepresentation = new Vector3(0f, targetYaw, 0f);
        else angularRotationRepresentation.Y += angularRotationRepresentation.Y > targetYaw ? -turn : turn;
        transform.rotation = Rotation.Euler(angularRotationRepresentation);
        return done;
    }

    static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Walks at the walking speed towards <paramref name="target"/>; true once standing on it.</summary>
    internal bool WalkTowards(Vector3 target, float dt)
    {
        var position = transform.position;
        var toTarget = target - position;
        float reach = speed * dt;
        float distance = toTarget.Length();
        if (distance <= reach)
        {
            transform.position = target;
            return true;
        }
        transform.position = position + toTarget / distance * reach;
        return false;
    }
}
