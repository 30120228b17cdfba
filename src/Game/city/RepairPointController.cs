using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Movement;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// A service bay with a car lift. Damaged cars queue at its entrance (at most three, the one on
/// the lift included) and drive onto the lift one after another; the lift raises the car, the
/// repair runs, pays the income times the car's type number plus one, and the lift lowers and
/// turns so the car can drive away. Without a manager a tap on the service road starts each
/// repair and further taps hurry it; with one the lift starts as soon as a car stands on it.
/// A tap or a hire while no car stands on the lift starts nothing, so a repair never runs
/// without a car.
/// </summary>
public class RepairPointController : SalesPointController
{
    public const float LiftUp = 0f, LiftDown = -1.7f;
    public const float LiftSeconds = 2f, HurriedLiftSeconds = 0.4f;
    public const float ReleaseStepSeconds = 2f;
    public const float RoadLength = 11f;
    /// <summary>Where the level label ("LEVEL 3", "UNLOCK 50") stands, under the lift; a tap there acts as on the bay.</summary>
    public static readonly Vector3 LabelOffset = new(0f, 0.3f, -7f);
    const float HurriedFactor = 5f;
    const float RippleSeconds = 0.3f;
    static readonly Vector3 ToolboxOpen = new(0f, 0f, 240f);

    enum Stage { Idle, Lifting, Repairing, Releasing }

    public Transform? movingPart;
    public Transform? rotatingPart;
    public bool lockedCanvas;
    public bool unlockedCanvas;
    public Sprite? unlockedCarImage;
    public Transform? toolboxCover;
    public Obstraction obstraction = new();
    /// <summary>The entrance sign's "_MainTexture".</summary>
    public Texture2D? entranceTexture;
    public Texture2D? lockedEntranceTexture;
    /// <summary>The tappable service road in front of the point.</summary>
    public Transform? leftRoad;
    /// <summary>The road is on screen; the drawing side sets it, and only then does a repair make a sound.</summary>
    public bool roadVisible;
    /// <summary>The road material's "_Position" and "_Radius" of the tap ripple.</summary>
    public float roadRipplePosition, roadRippleRadius = 1f;
    public CarController? Car;
    public Queue<CarController> Queue = new();
    public CarController? carToRepair;

    Stage stage;
    float stageElapsed, stageDuration;
    float liftFrom, liftTo;
    Quaternion turnFrom, turnTo;
    bool liftMoves;
    int releaseStep;
    CarController? lifted, released;
    float repairElapsed, repairDuration;
    float releaseStepBase = ReleaseStepSeconds;

    public bool SpeedUp { get; private set; }
    /// <summary>
    /// Cars sent to this point that have not reached its lane yet. The city level counts them with
    /// the queue, or a point near the start of the road would be sent car after car that then
    /// drive past, while the points further along never got one.
    /// </summary>
    public int CarsOnTheWay { get; private set; }
    /// <summary>Places still free once the cars on their way have joined.</summary>
    public int FreePlaces => CarController.QueueCapacity - Queue.Count - CarsOnTheWay;

    internal void CarSent() => CarsOnTheWay++;
    internal void CarArrived() { if (CarsOnTheWay > 0) CarsOnTheWay--; }

    /// <summary>Repairs paid since the city started.</summary>
    public int RepairsPaid { get; private set; }
    /// <summary>The sum of (car type + 1) over the repairs paid: what they paid in units of <see cref="SalesPointController.CurrentCost"/> before any promotion.</summary>
    public long RepairIncomeUnits { get; private set; }
    public Transform? RotatingPart => rotatingPart;
    /// <summary>A repair is counting down.</summary>
    public bool IsRepairing => stage == Stage.Repairing;
    /// <summary>The lift is raising, repairing or releasing a car.</summary>
    public bool IsCycling => stage != Stage.Idle;

    protected override SalesPointSave[] SaveRecords(CitySave city) => city.repair;

    public void Init(int id, int level, bool managerEnabled)
    {
        Init(id, level);
        ManagerEnabled = managerEnabled;
        unlockedCarImage = carInfo?.RepairCarImage;
        Car = null;
        if (IsEnabled)
        {
            RevealEntranceSigh();
            lockedCanvas = false;
            unlockedCanvas = true;
            if (toolboxCover != null) toolboxCover.localEulerAngles = ToolboxOpen;
            obstraction.LowerBollards();
            upgradeText = LevelText();
        }
        else
        {
            lockedCanvas = false;
            unlockedCanvas = false;
            if (toolboxCover != null) toolboxCover.localEulerAngles = Vector3.Zero;
            obstraction.RaiseBollards();
        }
        Queue = new Queue<CarController>();
    }

    public override void LevelUp(int levels, bool free)
    {
        base.LevelUp(levels, free);
        upgradeText = LevelText();
    }

    string LevelText() => "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens a bought point.</summary>
    public void Enable()
    {
        unlockedCanvas = true;
        unlockedCarImage = carInfo?.RepairCarImage;
        obstraction.LowerBollards();
        if (toolboxCover != null)
            toolboxCover.TweenLocalRotate(ToolboxOpen, 0.5f).SetEase(Ease.SineInOut).OnComplete(() => lockedCanvas = false);
        else lockedCanvas = false;
        CanBuy = false;
        IsEnabled = true;
        RevealEntranceSigh();
    }

    public void LockEntranceSign()
    {
        entranceTexture = lockedEntranceTexture;
        lockedCanvas = true;
        upgradeText = "UNLOCK";
    }

    public void RevealEntranceSigh() => entranceTexture = carInfo?.RepairEntranceTexture;

    public int IndexInQueue(CarController car)
    {
        int i = 0;
        foreach (var queued in Queue)
        {
            if (queued == car) return i;
            i++;
        }
        return -1;
    }

    /// <summary>A car has joined at the entrance; the third one raises the bollards.</summary>
    public void AddToQueue(CarController car)
    {
        Queue.Enqueue(car);
        if (Queue.Count == CarController.QueueCapacity) obstraction.RaiseBollards();
    }

    /// <summary>A car has come to rest on the lift.</summary>
    public void MoveUp(float duration, CarController car)
    {
        carToRepair = car;
        if (ManagerEnabled)
        {
            Busy = true;
            StartLift(duration, car);
            return;
        }
        isWaitingForSpeedUp = false;
        Busy = false;
    }

    /// <summary>A tap on the service road: hurries the running cycle, or starts the repair of the car on the lift.</summary>
    public void ClickedOnRoad(Vector3 position)
    {
        if (!IsEnabled) return;
        if (isWaitingForSpeedUp)
        {
            SpeedUp = true;
            Car?.Bounce();
        }
        else if (!Busy && !ManagerEnabled && Queue.Count > 0) StartRepairOfCarOnLift();
        roadRipplePosition = ((leftRoad?.position.Z ?? position.Z) - position.Z) / RoadLength;
        roadRippleRadius = 0f;
    }

    public void EnableManager()
    {
        ManagerEnabled = true;
        if (Busy || Queue.Count == 0 || !IsEnabled) return;
        StartRepairOfCarOnLift();
    }

    /// <summary>Only the car that stands on the lift, at the head of the queue, can be repaired.</summary>
    bool StartRepairOfCarOnLift()
    {
        var car = carToRepair;
        if (car == null || !car.gameObject.activeSelf || Queue.Count == 0 || Queue.Peek() != car) return false;
        Busy = true;
        StartLift(LiftSeconds, car);
        return true;
    }

    void StartLift(float duration, CarController car)
    {
        lifted = car;
        stage = Stage.Lifting;
        BeginMotion(duration, Quaternion.Identity, LiftUp);
    }

    /// <summary>The repair of <paramref name="car"/>, counted down every frame; each tap takes a second off.</summary>
    public void Process(CarController car)
    {
        progressFillCanvas = true;
        SpeedUp = false;
        isWaitingForSpeedUp = true;
        Car = car;
        repairDuration = ManagerController.ShortenRepair(preset.GetDuration(Level), preset.minSaleDuration);
        repairElapsed = 0f;
        stage = Stage.Repairing;
        RepairFrame(Time.deltaTime);
    }

    void RepairFrame(float dt)
    {
        if (repairElapsed >= repairDuration)
        {
            FinishRepair();
            return;
        }
        if (SpeedUp)
        {
            repairElapsed += dt + 1f;
            if (repairElapsed < repairDuration - 0.5f) SpeedUp = false;
        }
        else repairElapsed += dt;
        ShowProgress(repairElapsed, repairDuration);
    }

    void FinishRepair()
    {
        var car = Car!;
        var city = City;
        double income = city.Promoted(CurrentCost * (car.CarId + 1) * ManagerController.RepairCostMultiplier);
        city.Wallet.Money += income;
        RepairsPaid++;
        RepairIncomeUnits += car.CarId + 1;
        if (roadVisible) this.Session.Sound.PlayCarSound();
        ShowCashPicture();
        city.ReportRepair(income);
        progressFillCanvas = false;
        Car = null;
        MoveDown(ReleaseStepSeconds, car);
    }

    /// <summary>The release: turn, lower, let the car go, turn on, and reset for the next car. Each step is hurried by a tap.</summary>
    public void MoveDown(float duration, CarController car)
    {
        released = car;
        releaseStepBase = duration;
        stage = Stage.Releasing;
        releaseStep = 1;
        BeginReleaseStep();
    }

    void BeginReleaseStep()
    {
        float d = SpeedUp ? releaseStepBase / HurriedFactor : releaseStepBase;
        switch (releaseStep)
        {
            case 1: BeginTurn(d, 160f); break;
            case 2: BeginMotion(d, rotatingPart?.localRotation ?? Quaternion.Identity, LiftDown); break;
            case 3:
                if (released != null)
                {
                    released.Detach();
                    released.DriveAwayFromRepair(this);
                    released = null;
                }
                BeginTurn(d, 160f);
                break;
            case 4: BeginTurn(d, 200f); break;
        }
    }

    void BeginTurn(float duration, float yaw)
    {
        var keep = movingPart?.localPosition.Y ?? LiftDown;
        BeginMotion(duration, Rotation.Euler(0f, yaw, 0f), keep);
        liftMoves = false;
    }

    void BeginMotion(float duration, Quaternion turnTarget, float liftTarget)
    {
        stageDuration = duration;
        stageElapsed = 0f;
        turnFrom = rotatingPart?.localRotation ?? Quaternion.Identity;
        turnTo = turnTarget;
        liftFrom = movingPart?.localPosition.Y ?? liftTarget;
        liftTo = liftTarget;
        liftMoves = true;
    }

    public override void Update()
    {
        base.Update();
        float dt = Time.deltaTime;
        obstraction.Tick(dt);
        if (roadRippleRadius < 1f) roadRippleRadius = MathF.Min(1f, roadRippleRadius + dt / RippleSeconds);
        switch (stage)
        {
            case Stage.Lifting:
                if (!Animate(dt)) return;
                stage = Stage.Idle;
                var car = lifted!;
                lifted = null;
                if (car.gameObject.activeSelf) Process(car);
                break;
            case Stage.Repairing:
                RepairFrame(dt);
                break;
            case Stage.Releasing:
                if (!Animate(dt)) return;
                if (releaseStep == 4)
                {
                    if (rotatingPart != null) rotatingPart.localRotation = Rotation.Euler(0f, 20f, 0f);
                    stage = Stage.Idle;
                    NextCarInQueue();
                    return;
                }
                releaseStep++;
                BeginReleaseStep();
                break;
        }
    }

    /// <summary>Advances the lift and turntable; true once the move has ended.</summary>
    bool Animate(float dt)
    {
        stageElapsed += dt;
        float t = stageDuration > 0f ? Easing.Evaluate(Ease.SineInOut, stageElapsed / stageDuration) : 1f;
        if (rotatingPart != null) rotatingPart.localRotation = Quaternion.Slerp(turnFrom, turnTo, t);
        if (liftMoves && movingPart != null)
        {
            var p = movingPart.localPosition;
            movingPart.localPosition = new Vector3(p.X, Mathf.LerpUnclamped(liftFrom, liftTo, t), p.Z);
        }
        return stageElapsed >= stageDuration;
    }

    /// <summary>The repaired car has left the queue: everyone behind moves up a place.</summary>
    public void NextCarInQueue()
    {
        if (Queue.Count > 0) Queue.Dequeue();
        carToRepair = null;
        int index = 0;
        foreach (var car in Queue) car.MoveInQueue(this, index++);
        if (obstraction.IsBollardsUp) obstraction.LowerBollards();
    }
}
