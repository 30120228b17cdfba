using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Ui;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// A showroom pedestal that sells one car type. Customers queue in front of it; selling its car
/// to the first one pays the income, the sold car reverses out through the sliding doors and a
/// new car of the same type drops onto the pedestal. Without a manager each tap sells one car and
/// pays at once; with one, sales run by themselves on the sale timer and a tap only finishes the
/// running sale at the next fixed step. The pedestal stays busy until the next car has landed.
/// </summary>
public class PedestalController : SalesPointController
{
    public const float DropHeight = 100f;
    public const float SealedHeight = 0.4f;
    public static readonly Vector3 CarEuler = new(0f, 210f, 0f);
    /// <summary>Where the level label ("LEVEL 3", "UNLOCK 15") stands, beside the carpet away from the queue; a tap there acts as on the sign.</summary>
    public static readonly Vector3 LabelOffset = new(-2.7f, 0.2f, -3.2f);
    const float RevealSeconds = 1f;

    public int carType;
    public GameObject? pedestalCloth;
    /// <summary>The cloth material's "_Amount": 1 covered, 0 dissolved.</summary>
    public float clothAmount = 1f;
    public CarpetBlock carpetBlock = new();
    /// <summary>
    /// How far to the side of the pedestal's middle (+x) its queue stands: on the carpet, clear of
    /// the rope fence along its edge. The scene sets it from the carpet's width.
    /// </summary>
    public float queueSide = DefaultQueueSide;
    public const float DefaultQueueSide = 1.2f;
    /// <summary>How far inside the fence the queue keeps, jitter included.</summary>
    public const float QueueClearOfFence = 1.2f;
    /// <summary>The level label is shown.</summary>
    public bool upgradeCanvas = true;
    /// <summary>The label's picture: the car's picture, or the lock on a pedestal for sale.</summary>
    public Sprite? pedestalCarImage;
    public bool pedestalShowsLock;
    public Sprite? lockSprite;
    public Transform? signTransform;
    /// <summary>The sign is on screen; the drawing side sets it, and only then does a sale make a sound.</summary>
    public bool signVisible;
    /// <summary>The sign material's "_Emission".</summary>
    public int signEmission;
    public CarController? Car;
    public SlidingDoorsController? doors;
    public Queue<HumanController> Queue = new();
    /// <summary>How often the sale sparkle has played.</summary>
    public int particlePlays;
    public bool speedUp;

    HumanController? saleCustomer;
    bool saleRunning;
    float saleDuration, saleElapsed;
    double saleStartedAtStep;
    bool dissolving;
    readonly PooledObjectSettings carRequest = new(activate: true);
    CarMovementInfo.FinishedMovementDelegate landed = null!;
    Action tutorialCarpetClick = null!, tutorialUpgradeClick = null!;

    public int CarType => carType;
    public SlidingDoorsController? Doors => doors;
    /// <summary>The tutorial's carpet spot in front of this pedestal.</summary>
    public Vector3 CarpetPosition => carpetBlock.CarpetPosition;
    /// <summary>A timed sale is counting down.</summary>
    public bool IsSelling => saleRunning;

    protected override SalesPointSave[] SaveRecords(CitySave city) => city.pedestals;

    protected override void Awake()
    {
        landed = Landed;
        tutorialCarpetClick = () =>
        {
            ClickedOn(CarpetPosition);
            City.Wallet.Money += TutorialSteps.Shipped.carpetReward;
        };
        tutorialUpgradeClick = () =>
        {
            // As a tap on the pedestal does: the sheet, and a close-up that lasts as long as it.
            if (UpdateUIController.In(Loop) is not { } sheet) return;
            sheet.ShowPedestalPanel(this);
            if (sheet.PanelActive) CameraController.In(Loop)?.FocuseOnPedestal(this, () => sheet.PanelActive);
        };
    }

    public void Init(int id, int level, bool enabled, bool managerEnabled)
    {
        Init(id, level);
        StopFlashUpgrade();
        ManagerEnabled = managerEnabled;
        Queue = new Queue<HumanController>();
        carpetBlock.Init(enabled);
        if (IsEnabled)
        {
            SpawnCar();
            upgradeText = LevelText();
        }
        else if (CanBuy) SpawnSealedMark();
        else upgradeCanvas = false;
        if (enabled) ShowCarPicture();
    }

    public override void LevelUp(int levels, bool free)
    {
        base.LevelUp(levels, free);
        upgradeText = LevelText();
    }

    string LevelText() => "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);

    // ---- Selling ---------------------------------------------------------------------------

    /// <summary>A customer has reached this pedestal: a managed idle pedestal sells at once, otherwise the customer queues.</summary>
    public void Sale(HumanController customer)
    {
        if (!Busy && ManagerEnabled)
        {
            Process(customer, false);
            return;
        }
        OfferTutorials();
        Queue.Enqueue(customer);
    }

    void OfferTutorials()
    {
        if (id != 0 || context is not { } c || c.IsEvent || c.Level is not { isShopOpen: true }) return;
        var steps = TutorialSteps.Shipped;
        // A pedestal that has been levelled up, or a second one bought, says the player sells already.
        bool levelled = Level > 1 || (c.Level?.pedestalsEnabled ?? 1) > 1;
        if (ManagerEnabled || levelled) c.Tutorial.Retire(steps.carpet.step);
        else c.Tutorial.InitTutorialStep(steps.carpet.step, CarpetPosition, steps.carpet.radius, steps.carpet.Text(Session.Words), tutorialCarpetClick);
        if (!c.Tutorial.TutorialFinished(steps.entrance.step)) return;
        if (levelled) c.Tutorial.Retire(steps.upgrade.step);
        else if (MaxLevelUps(out _, out _) >= 1)
            c.Tutorial.InitTutorialStep(steps.upgrade.step, transform.position, steps.upgrade.radius, steps.upgrade.Text(Session.Words), tutorialUpgradeClick);
    }

    /// <summary>A tap on the open pedestal: sells the carpet's first customer, or finishes the running sale.</summary>
    public void ClickedOn(Vector3 hitPoint)
    {
        if (!IsEnabled) return;
        SpeedUp();
        carpetBlock.Ripple(hitPoint);
        if (!carpetBlock.IsWaving) StartCoroutine(carpetBlock.Wave(carpetBlock.TapRatio(hitPoint)));
    }

    public void SpeedUp()
    {
        if (isWaitingForSpeedUp)
        {
            speedUp = true;
            return;
        }
        if (Busy || ManagerEnabled || Queue.Count == 0) return;
        StartNextSale(sellInstantly: true);
    }

    public void EnableManager()
    {
        ManagerEnabled = true;
        if (Busy || Queue.Count == 0 || !IsEnabled) return;
        progressFillCanvas = true;
        Process(Queue.Dequeue(), false);
    }

    void StartNextSale(bool sellInstantly)
    {
        progressFillCanvas = true;
        foreach (var waiting in Queue) waiting.MovementInQueue();
        Process(Queue.Dequeue(), sellInstantly);
    }

    /// <summary>
    /// One sale. A timed one counts down on fixed steps (see <see cref="FixedUpdate"/>); an instant
    /// one, or one with no duration, pays at once.
    /// </summary>
    public void Process(HumanController customer, bool sellInstantly)
    {
        isWaitingForSpeedUp = true;
        Busy = true;
        speedUp = false;
        progressFillCanvas = true;
        saleDuration = ManagerController.ShortenSale(preset.GetDuration(Level), preset.minSaleDuration);
        saleElapsed = 0f;
        if (saleDuration > 0f && !sellInstantly)
        {
            saleCustomer = customer;
            saleRunning = true;
            saleStartedAtStep = Time.fixedTimeAsDouble;
            return;
        }
        Pay(customer);
    }

    public override void FixedUpdate()
    {
        if (dissolving) Dissolve(Time.deltaTime);
        carpetBlock.FixedStep(Time.deltaTime);
        if (!saleRunning) return;
        // A sale started inside this very step waits for the next one, as a routine would.
        if (Time.fixedTimeAsDouble <= saleStartedAtStep) return;
        if (!speedUp)
        {
            saleElapsed += Time.deltaTime;
            ShowProgress(saleElapsed, saleDuration);
            if (saleElapsed < saleDuration) return;
        }
        saleRunning = false;
        var customer = saleCustomer!;
        saleCustomer = null;
        Pay(customer);
    }

    void Pay(HumanController customer)
    {
        var city = City;
        double income = city.Promoted(CurrentCost * ManagerController.CarCostMultiplier);
        isWaitingForSpeedUp = false;
        city.Wallet.Money += income;
        city.ReportSale(income);
        customer.gameObject.SetActive(false);
        particlePlays++;
        var sold = Car;
        if (sold != null) sold.DriveAwayFromPedestal(this, speedUp);
        else DropCarInQueue();
        progressFillCanvas = false;
        if (signVisible) this.Session.Sound.PlayCarSound();
        ShowCashPicture();
    }

    /// <summary>The sold car has started to reverse: the next one drops in.</summary>
    public void MakeFree(bool speedUp) => DropCarInQueue();

    /// <summary>The new car has landed: the pedestal is free, or a manager sells to the next in line.</summary>
    void Landed()
    {
        speedUp = false;
        if (Queue.Count == 0 || !ManagerEnabled)
        {
            Busy = false;
            return;
        }
        StartNextSale(sellInstantly: false);
    }

    // ---- Cars on the pedestal --------------------------------------------------------------

    public void SpawnCar() => PlaceCar(DropHeight)?.DropCarOnPedestal(false, null);

    public void DropCarInQueue()
    {
        var car = PlaceCar(DropHeight);
        if (car == null)
        {
            // Without a car to drop the pedestal must not wait for a landing that never comes.
            Landed();
            return;
        }
        car.DropCarOnPedestal(speedUp, landed);
    }

    public void SpawnSealedMark()
    {
        var car = PlaceCar(SealedHeight);
        car?.CheckGround();
        pedestalShowsLock = true;
        pedestalCarImage = lockSprite;
        upgradeText = "UNLOCK";
        upgradeCanvas = true;
    }

    /// <summary>Changes the car type sold here (a designer tool; the game never calls it).</summary>
    public void SetCarType(int carId)
    {
        Car?.gameObject.SetActive(false);
        carType = carId;
        SpawnCar();
    }

    CarController? PlaceCar(float height)
    {
        var pool = (context?.Level ?? LevelController.In(Loop))?.CarsPool;
        if (pool == null || carType < 0 || carType >= pool.TemplateCount)
        {
            Log.Warning($"[Pedestal] {name}: no car of type {carType} to place");
            Car = null;
            return null;
        }
        var car = pool.GetMultiPooledComponentByIndex(carType, carRequest);
        Car = car;
        if (car == null) return null;
        car.carType = carType;
        var t = car.transform;
        t.rotation = Rotation.Euler(CarEuler);
        t.localScale = Vector3.One;
        t.position = transform.position + new Vector3(0f, height, 0f) - t.forward * car.CenterOffset;
        return car;
    }

    // ---- Opening -----------------------------------------------------------------------------

    /// <summary>Takes the cloth off: at once, or by dissolving it over a second of fixed steps.</summary>
    public void TakeOffSign(bool instantly)
    {
        if (instantly)
        {
            dissolving = false;
            clothAmount = 0f;
            pedestalCloth?.SetActive(false);
            upgradeCanvas = true;
            return;
        }
        clothAmount = 1f;
        dissolving = true;
    }

    void Dissolve(float dt)
    {
        clothAmount -= dt;
        if (clothAmount > 0f) return;
        dissolving = false;
        pedestalCloth?.SetActive(false);
    }

    /// <summary>After a purchase: the pedestal opens a second later while its carpet unrolls.</summary>
    public void EnablePedestal()
    {
        Invoke(Reveal, RevealSeconds);
        StartCoroutine(carpetBlock.Unroll());
        upgradeText = LevelText();
    }

    void Reveal()
    {
        IsEnabled = true;
        ShowCarPicture();
    }

    void ShowCarPicture()
    {
        pedestalShowsLock = false;
        pedestalCarImage = carInfo?.CarImage;
    }

    public void StartFlashUpgrade() => signEmission = 1;
    public void StopFlashUpgrade() => signEmission = 0;
}
