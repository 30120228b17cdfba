using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// The component on every car. It turns the city's car events into step lists for the movement
/// controller: a delivered car falls onto its pedestal, a sold car reverses out through the
/// sliding doors and leaves the showroom, a damaged car arrives on the service road, turns into
/// a repair lane and waits its turn, and a repaired car drives away. It also keeps the wheels on
/// the ground and gives the squash that answers a tap. Cars are pooled: a car goes home by being
/// deactivated at the end of its last movement.
/// </summary>
public class CarController : GameBehaviour
{
    public const float LandedHeight = 0.41f;
    public const int QueueCapacity = 3;
    /// <summary>Where a sold car heads when it has left the showroom's back lot.</summary>
    public static readonly Vector3 ShowroomExit = new(-40f, 0f, 14.76f);
    static readonly Vector3 Left = new(-1f, 0f, 0f);
    const float ExitDoorsDelay = 0.1f;
    const float BounceScale = 1.03f, BounceSeconds = 0.08f;

    /// <summary>Units per second used by drive and turn steps; change-speed steps set it when they end.</summary>
    public float speed;
    /// <summary>From the car's pivot to its centre along its facing; set per car template.</summary>
    public float centerOffset;
    /// <summary>The point at the front wheels used for the ground pitch.</summary>
    public Transform? frontWheels;
    /// <summary>Whether the body casts a shadow; off while the car falls.</summary>
    public bool castsShadows = true;
    /// <summary>Reference point of the arrival run on the service road.</summary>
    public Vector3 enterPoint;
    /// <summary>The car type this car was made for; a repair pays its income times this plus one.</summary>
    public int carType;
    /// <summary>The scene's runner that plays this car's movements, handed over when the car is made.</summary>
    public CarsMovementController? movement;

    CarStepStock? stock;
    RepairPointController? repairPoint;
    PedestalController? pedestal;
    Transform? home;
    CarMovementInfo.FinishedMovementDelegate? dropFinish;
    bool exitSpeedUp;
    float exitDoorsIn = -1f;
    bool turningIntoLane;
    int queuePlace = -1;
    int pendingQueueIndex = -1;
    bool onTheWay;

    // Callbacks are made once per car, so a trip costs no allocation.
    CarMovementInfo.FinishedMovementDelegate onReachedLane = null!, onPlaceReached = null!, deactivate = null!, onLanded = null!, onReversedOut = null!;
    CarMovementStep.OnStepFinishDelegate onEntryTurnEnd = null!, onStoppedOnLift = null!, onStoppedOnLiftHurried = null!;
    CarDropMovementStep.BeforeBounceDelegate onTouchDown = null!;

    public float CenterOffset => centerOffset;
    public int CarId => carType;
    /// <summary>The place this car holds in its repair point's queue (0 is the lift), or −1.</summary>
    public int QueuePlace => queuePlace;
    CarStepStock Stock => stock ??= new CarStepStock(this);

    protected override void Awake()
    {
        RestsFromUpdate = true;
        home = transform.parent;
        onReachedLane = ReachedLane;
        onPlaceReached = PlaceReached;
        deactivate = Deactivate;
        onLanded = Landed;
        onReversedOut = ReversedOut;
        onEntryTurnEnd = EntryTurnEnded;
        onStoppedOnLift = () => repairPoint?.MoveUp(2f, this);
        onStoppedOnLiftHurried = () => repairPoint?.MoveUp(0.4f, this);
        onTouchDown = TouchDown;
    }

    protected override void OnDisable()
    {
        CarsMovementController.Stop(this);
        if (onTheWay) repairPoint?.CarArrived();
        onTheWay = false;
        ExitDoorsIn(-1f);
        turningIntoLane = false;
        queuePlace = -1;
        pendingQueueIndex = -1;
        repairPoint = null;
        pedestal = null;
        dropFinish = null;
    }

    /// <summary>Readies a car for the service road: its type, the start of the road, facing +x.</summary>
    public void Init(int carId, IReadOnlyList<Vector3> path)
    {
        carType = carId;
        transform.SetPositionAndRotation(path[0], Rotation.Euler(0f, 90f, 0f));
    }

    // ---- The service road ----------------------------------------------------------------

    /// <summary>The run up the service road to <paramref name="point"/>'s lane.</summary>
    public void Repair(RepairPointController point)
    {
        repairPoint = point;
        point.CarSent();
        onTheWay = true;
        speed = 0f;
        var p = transform.position;
        enterPoint = new Vector3(point.transform.position.X - 10f, 0f, p.Z);
        Stock.Begin();
        stock!.ChangeSpeed(10f, 40f);
        stock.DriveTo(enterPoint + Left * 11f);
        stock.ChangeSpeed(14f, 20f);
        Play(onReachedLane);
    }

    void ReachedLane()
    {
        var point = repairPoint!;
        onTheWay = false;
        point.CarArrived();
        Stock.Begin();
        if (point.Queue.Count >= QueueCapacity)
        {
            // The point is full: drive past and leave the city.
            stock!.ChangeSpeed(20f, 40f);
            stock.Drive(80f);
            Play(deactivate);
            return;
        }
        point.AddToQueue(this);
        turningIntoLane = true;
        stock!.Turn(-90f, 4f, true, onEntryTurnEnd);
        Play(onPlaceReached);
    }

    /// <summary>The place is decided by the queue as it stands when the turn into the lane ends.</summary>
    void EntryTurnEnded()
    {
        turningIntoLane = false;
        pendingQueueIndex = -1;
        var point = repairPoint!;
        var rp = point.transform.position;
        int n = point.IndexInQueue(this) + 1;
        switch (n)
        {
            case 1:
                queuePlace = 0;
                transform.SetParent(point.RotatingPart, true);
                stock!.ChangeSpeedTo(rp + new Vector3(-4f, 0f, -9.5f), 10f);
                stock.Turn(20f, 6f, true);
                stock.DriveTo(rp + new Vector3(0f, 0f, -(centerOffset + 1f)));
                stock.ChangeSpeed(1f, 0f, onStoppedOnLift);
                break;
            case 2:
                queuePlace = 1;
                stock!.ChangeSpeedTo(rp + new Vector3(-4f, 0f, -9.5f), 5f);
                stock.Turn(20f, 6f, true);
                break;
            case 3:
                queuePlace = 2;
                stock!.ChangeSpeedTo(rp + new Vector3(-4f, 0f, -12.5f), 0f);
                break;
        }
    }

    /// <summary>
    /// Moves up to place <paramref name="index"/> (0 is the lift). A car still on its way to its
    /// place moves up once it gets there, one place at a time, so it never runs two movements at
    /// once and always drives onto the lift from the first waiting place.
    /// </summary>
    public void MoveInQueue(RepairPointController point, int index)
    {
        if (index is < 0 or > 1) return;
        repairPoint = point;
        if (turningIntoLane || CarsMovementController.IsMoving(this))
        {
            // The end of the entry turn reads the queue afresh; later changes wait for the car to stop.
            if (!turningIntoLane) pendingQueueIndex = index;
            return;
        }
        if (index == 0 && queuePlace == 2)
        {
            pendingQueueIndex = 0;
            index = 1;
        }
        var rp = point.transform.position;
        Stock.Begin();
        if (index == 1)
        {
            queuePlace = 1;
            stock!.ChangeSpeedTo(rp + new Vector3(-4f, 0f, -9.5f), 5f);
            stock.Turn(20f, 6f, true);
            Play(onPlaceReached);
            return;
        }
        queuePlace = 0;
        transform.SetParent(point.RotatingPart, true);
        if (point.SpeedUp)
        {
            speed = 20f;
            stock!.ChangeSpeedTo(rp + new Vector3(0f, 0f, -centerOffset), 0f, onStoppedOnLiftHurried);
        }
        else
        {
            stock!.DriveTo(rp + new Vector3(0f, 0f, -(centerOffset + 1f)));
            stock.ChangeSpeed(1f, 0f, onStoppedOnLift);
        }
        Play(onPlaceReached);
    }

    void PlaceReached()
    {
        int pending = pendingQueueIndex;
        pendingQueueIndex = -1;
        if (pending >= 0 && repairPoint != null && pending < queuePlace) MoveInQueue(repairPoint, pending);
    }

    /// <summary>Leaves the repair point after the repair, faster while the point is hurried.</summary>
    public void DriveAwayFromRepair(RepairPointController point)
    {
        bool fast = point.SpeedUp;
        var rp = point.transform.position;
        queuePlace = -1;
        pendingQueueIndex = -1;
        speed = 0f;
        Stock.Begin();
        stock!.ChangeSpeed(1f, fast ? 40f : 10f);
        stock.DriveTo(rp + new Vector3(0f, 0f, -4f));
        stock.Turn(20f, 10f, true);
        stock.ChangeSpeed(5f, fast ? 40f : 20f);
        stock.Turn(-90f, 6f, true);
        stock.ChangeSpeed(20f, 40f);
        stock.Drive(80f);
        Play(deactivate);
    }

    /// <summary>Back under the pool's container, as the car was when it was lent out.</summary>
    public void Detach() => transform.SetParent(home, true);

    // ---- The showroom ----------------------------------------------------------------------

    /// <summary>The fall onto the pedestal from where the pedestal placed the car.</summary>
    public void DropCarOnPedestal(bool speedUp, CarMovementInfo.FinishedMovementDelegate? finishAction)
    {
        castsShadows = false;
        dropFinish = finishAction;
        Stock.Begin();
        stock!.Drop(speedUp, onTouchDown);
        Play(onLanded);
    }

    void TouchDown()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, LandedHeight, p.Z);
        castsShadows = true;
    }

    void Landed()
    {
        CheckGround();
        var action = dropFinish;
        dropFinish = null;
        action?.Invoke();
    }

    /// <summary>Reverses out through the sliding doors, freeing the pedestal at once, then leaves.</summary>
    public void DriveAwayFromPedestal(PedestalController from, bool speedUp)
    {
        pedestal = from;
        exitSpeedUp = speedUp;
        speed = 0f;
        from.Doors?.Open(speedUp);
        from.MakeFree(speedUp);
        Stock.Begin();
        stock!.ChangeSpeed(-2f, speedUp ? 40f : 10f);
        stock.Drive(-4f);
        stock.Turn(-80f, 3f, false);
        Play(onReversedOut);
    }

    void ReversedOut() => ExitDoorsIn(ExitDoorsDelay);

    // The wait before the doors close behind a car leaving the showroom; the update rests while none is counting.
    void ExitDoorsIn(float seconds)
    {
        exitDoorsIn = seconds;
        RestsFromUpdate = seconds < 0f;
    }

    public override void Update()
    {
        if (exitDoorsIn < 0f) return;
        exitDoorsIn -= Time.deltaTime;
        if (exitDoorsIn > 0f) return;
        ExitDoorsIn(-1f);
        LeaveShowroom();
    }

    void LeaveShowroom()
    {
        pedestal?.Doors?.Close(exitSpeedUp);
        pedestal = null;
        float toExit = Vector3.Distance(transform.position, ShowroomExit);
        Stock.Begin();
        stock!.ChangeSpeed(3f, 20f);
        stock.ChangeSpeed(10f, 40f);
        stock.Turn(-20f, 10f, true);
        stock.ChangeSpeed(20f, 60f);
        stock.Drive(toExit);
        Play(deactivate);
    }

    // ---- Ground and taps -------------------------------------------------------------------

    /// <summary>Settles height and pitch on the ground below; without ground under both rays nothing changes.</summary>
    public virtual void CheckGround()
    {
        var body = transform.position;
        // The wheels hang straight off the car, so their place is the car's own point, not their matrix.
        var front = frontWheels == null ? body + transform.forward
            : frontWheels.parent == transform ? transform.TransformPoint(frontWheels.localPosition)
            : frontWheels.position;
        var down = new Vector3(0f, -1f, 0f);
        if (!Physics.Raycast(new Ray(body + new Vector3(0f, 2f, 0f), down), out var bodyHit, float.PositiveInfinity, CityShape.GroundMask)) return;
        if (!Physics.Raycast(new Ray(front + new Vector3(0f, 2f, 0f), down), out var frontHit, float.PositiveInfinity, CityShape.GroundMask)) return;
        float dx = front.X - body.X, dz = front.Z - body.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float pitch = d > 1e-5f ? MathF.Atan((frontHit.point.Y - bodyHit.point.Y) / d) : 0f;
        // Cars never roll, so the yaw is read off the facing, which is cheaper than a full Euler decomposition.
        float yaw = d > 1e-5f ? MathF.Atan2(dx, dz) * Mathf.Rad2Deg : transform.eulerAngles.Y;
        // A car going straight on level ground keeps its pitch and yaw frame after frame: its turn is kept, not worked out again.
        if (pitch != settledPitch || yaw != settledYaw)
        {
            settledPitch = pitch;
            settledYaw = yaw;
            settledTurn = Rotation.Euler(pitch * -57.29578f, yaw, 0f);
        }
        transform.SetPositionAndRotation(new Vector3(body.X, bodyHit.point.Y, body.Z), settledTurn);
    }

    float settledPitch = float.NaN, settledYaw = float.NaN;
    Quaternion settledTurn;

    /// <summary>The little squash that answers a tap on the road.</summary>
    public void Bounce()
    {
        Tween.Kill(transform);
        transform.TweenScale(BounceScale, BounceSeconds).OnComplete(() => transform.TweenScale(1f, BounceSeconds));
    }

    void Play(CarMovementInfo.FinishedMovementDelegate? finish) => CarsMovementController.MoveCar(this, stock!.Steps, finish);

    void Deactivate()
    {
        Detach();
        gameObject.SetActive(false);
    }
}
