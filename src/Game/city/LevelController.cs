using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Ui;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// Runs one city: opens the pedestals and repair points the save says are open and offers the
/// next of each kind for sale, places the workers of hired managers, sends customers into the
/// showroom at the rate the open pedestals can serve and damaged cars to the repair points once
/// a second, and answers the interface's questions about the city as a whole. It works on the
/// city it is handed (<see cref="context"/>); the static members are the usual names for the
/// running city's level.
/// </summary>
public class LevelController : SceneSingleton<LevelController>
{
    public const string CarsPoolName = "Cars", ClothPoolName = "Cloth", CustomersPoolName = "Customers";
    public const string SalesWorkersPoolName = "Sales Workers", RepairWorkersPoolName = "Repair Workers";
    public const float EntranceLength = 14f;
    public static readonly Vector3 SalesWorkerOffset = new(2f, 0f, -3f), SalesWorkerEuler = new(0f, 180f, 0f);
    public static readonly Vector3 RepairWorkerOffset = new(2.5f, 0f, 1f), RepairWorkerEuler = new(0f, 150f, 0f);
    const float CarSpawnSeconds = 1f;
    const float ModeHintSeconds = 5f;
    const float EntranceRippleSeconds = 0.2f;

    /// <summary>The city this level runs, handed over by the scene builder or the game controller.</summary>
    public CityContext? context;
    public Vector3[] path = [];
    public Vector3[] carRepairPath = [];
    public PedestalController[] pedestals = [];
    public RepairPointController[] repairPoints = [];
    public ManagerController? managerController;
    /// <summary>The entrance carpet; tapping it invites a customer.</summary>
    public Transform? entranceCarpet;
    /// <summary>The entrance carpet material's "_Position" and "_Radius" of the tap ripple.</summary>
    public float entranceRipplePosition, entranceRippleRadius = 1f;
    /// <summary>The interface shows the showroom (true) or the service area (false).</summary>
    public bool isShopOpen = true;
    public int pedestalsEnabled;
    public int repairPointsEnabled;

    double nextCustomerAt = double.PositiveInfinity, nextCarAt = double.PositiveInfinity, nextModeHintAt = double.PositiveInfinity;
    bool initialised;
    readonly PooledObjectSettings carRequest = new(activate: true);
    readonly PooledObjectSettings customerRequest = new(activate: true);
    Action entranceTutorialClick = null!, buyTutorialClick = null!, promotionTutorialClick = null!, inviteAtTutorialSpot = null!;

    public PoolGeneric<CarController>? CarsPool { get; private set; }
    public Pool? ClothPool { get; private set; }
    public PoolGeneric<HumanController>? CustomersPool { get; private set; }
    public Pool? SalesPersonsPool { get; private set; }
    public Pool? RepairWorkersPool { get; private set; }

    public static int PedelstalsEnabled => instance?.pedestalsEnabled ?? 0;
    /// <summary>The running city is an event city.</summary>
    internal static bool InEventCity => instance?.IsEventCity ?? false;
    public int OpenPedestals => pedestalsEnabled;
    public int OpenRepairPoints => repairPointsEnabled;
    /// <summary>Customers invited by the spawning routine and the entrance so far.</summary>
    public int CustomersSpawned { get; private set; }
    /// <summary>Customers invited by taps on the entrance since the city started.</summary>
    public int CustomersInvited { get; private set; }
    /// <summary>Cars sent up the service road so far.</summary>
    public int RepairCarsSent { get; private set; }

    /// <summary>This city is an event city: no tutorial, no achievements, no repair managers counted.</summary>
    public bool IsEventCity => context?.IsEvent ?? false;

    /// <summary>The city's state with a loaded save, or none (a level standing alone in a test scene).</summary>
    CityContext? City => context != null && this.Session.Saves.GameSave != null ? context : null;

    protected override void Awake()
    {
        if (context != null) context.Level ??= this;
        entranceTutorialClick = () => Invoke(inviteAtTutorialSpot, 0.2f);
        inviteAtTutorialSpot = () => EntranceClick(EntranceTutorialSpot);
        buyTutorialClick = () => { if (pedestals.Length > 1) BuyPedestalUIController.Open(pedestals[1]); };
        promotionTutorialClick = PromotionUIController.ShowPromotion;
    }

    Vector3 EntranceTutorialSpot => (entranceCarpet?.position ?? Vector3.Zero) + new Vector3(EntranceLength / 2f, 0f, 0f);

    public void Init(int pedestalsEnabled, int repairPointsEnabled)
    {
        initialised = true;
        var pools = context?.Pools ?? PoolManager.In(Loop);
        CarsPool = pools?.Pool(CarsPoolName) as PoolGeneric<CarController>;
        ClothPool = pools?.Pool(ClothPoolName);
        CustomersPool = pools?.Pool(CustomersPoolName) as PoolGeneric<HumanController>;
        SalesPersonsPool = pools?.Pool(SalesWorkersPoolName);
        RepairWorkersPool = pools?.Pool(RepairWorkersPoolName);
        // The counts are the save's; a scene with fewer points than the save opens what it has.
        this.pedestalsEnabled = Math.Max(0, pedestalsEnabled);
        this.repairPointsEnabled = Math.Max(0, repairPointsEnabled);
        int openPedestals = Math.Min(this.pedestalsEnabled, pedestals.Length);
        int openRepairPoints = Math.Min(this.repairPointsEnabled, repairPoints.Length);

        if (context != null && managerController != null)
        {
            managerController.context ??= context;
            managerController.Init(LocalPreferences.GetManagerLevel(context.SceneName));
        }

        double now = Time.timeAsDouble;
        nextCustomerAt = now + CustomerInterval();
        nextCarAt = now + CarSpawnSeconds;

        var city = City?.Record;
        foreach (var p in pedestals) p.context ??= context;
        foreach (var r in repairPoints) r.context ??= context;
        for (int i = 0; i < openPedestals; i++)
        {
            pedestals[i].IsEnabled = true;
            pedestals[i].TakeOffSign(false);
            if (Record(city?.pedestals, i)?.isManagerEnabled == true) PlaceSalesWorker(i);
        }
        if (openPedestals < pedestals.Length)
        {
            pedestals[openPedestals].CanBuy = true;
            pedestals[openPedestals].TakeOffSign(false);
        }
        for (int i = 0; i < pedestals.Length; i++)
        {
            var record = Record(city?.pedestals, i);
            bool open = i < openPedestals;
            pedestals[i].Init(i, (record?.level ?? 1) + 1, open, record?.isManagerEnabled ?? false);
            if (pedestals[i].Level == 0 && open) pedestals[i].LevelUp(1, true);
        }
        for (int i = 0; i < repairPoints.Length; i++)
        {
            var record = Record(city?.repair, i);
            var point = repairPoints[i];
            if (i < openRepairPoints)
            {
                point.IsEnabled = true;
                if (record?.isManagerEnabled == true) PlaceRepairWorker(i);
                point.Init(i, (record?.level ?? 1) + 1, record?.isManagerEnabled ?? false);
                if (point.Level == 0) point.LevelUp(1, true);
            }
            // A manager hired before the point was bought waits for it, and starts when it is bought.
            else point.Init(i, record?.level ?? 1, record?.isManagerEnabled ?? false);
        }
        if (openRepairPoints < repairPoints.Length)
        {
            repairPoints[openRepairPoints].CanBuy = true;
            repairPoints[openRepairPoints].LockEntranceSign();
        }
        if (!IsEventCity)
        {
            nextModeHintAt = now;
            StartCoroutine(UpdateAchievementsNextFrame());
        }
        StartCoroutine(OfferHintsNextFrame());
    }

    static IEnumerator OfferHintsNextFrame()
    {
        yield return null;
        HintsController.MakeAvailableUnseenHints();
    }

    static SalesPointSave? Record(SalesPointSave[]? records, int i) => records != null && i < records.Length ? records[i] : null;

    IEnumerator UpdateAchievementsNextFrame()
    {
        yield return null;
        if (City is not { } c) yield break;
        var book = c.Achievements;
        foreach (var a in new[] { CityAchievement.UPDATE_SEDAN_50, CityAchievement.UPDATE_SEDAN_500 })
        {
            int id = AchievementBook.IdOf(c.CityId, a);
            if (!book.IsAchievementUnlocked(id) && book.GetProgress(id) == 0) book.SetProgress(id, 1);
        }
        book.RaiseTo(AchievementBook.IdOf(c.CityId, CityAchievement.UNLOCK_ALL_PEDESTALS), pedestalsEnabled);
        book.RaiseTo(AchievementBook.IdOf(c.CityId, CityAchievement.UNLOCK_ALL_REPAIR_POINTS), repairPointsEnabled);
    }

    public override void Update()
    {
        if (!initialised) return;
        if (entranceRippleRadius < 1f) entranceRippleRadius = MathF.Min(1f, entranceRippleRadius + Time.deltaTime / EntranceRippleSeconds);
        double now = Time.timeAsDouble;
        if (now >= nextCustomerAt)
        {
            SpawnCustomer();
            OfferSpawnTutorials();
            nextCustomerAt = now + CustomerInterval();
        }
        if (now >= nextCarAt)
        {
            SendRepairCar();
            nextCarAt = now + CarSpawnSeconds;
        }
        if (now >= nextModeHintAt)
        {
            ShowModeHint();
            nextModeHintAt = now + ModeHintSeconds;
        }
    }

    /// <summary>Seconds until the next customer: the open pedestals' combined serving rate, or 1 s with none open.</summary>
    public float CustomerInterval()
    {
        float sum = 0f;
        for (int i = 0; i < pedestalsEnabled && i < pedestals.Length; i++)
        {
            var p = pedestals[i];
            float extra = p.Queue == null ? 0.3f : p.Queue.Count < 6 ? 0.5f : 1f;
            sum += 1f / (ManagerController.ShortenSale(p.Preset.GetDuration(p.Level), p.Preset.minSaleDuration) + extra);
        }
        return sum == 0f ? 1f : 1f / sum;
    }

    void OfferSpawnTutorials()
    {
        if (IsEventCity || !isShopOpen || City is not { } c) return;
        var tutorial = c.Tutorial;
        var steps = TutorialSteps.Shipped;
        if (tutorial.TutorialFinished(steps.carpet.step))
            tutorial.InitTutorialStep(steps.entrance.step, EntranceTutorialSpot, steps.entrance.radius, steps.entrance.Text(this.Session.Words), entranceTutorialClick);
        if (tutorial.TutorialFinished(steps.upgrade.step))
        {
            if (pedestalsEnabled > 1) tutorial.Retire(steps.buyPedestal.step);
            else if (pedestals.Length > 1 && pedestals[1].Preset.MoneyToBuy < c.Wallet.Money)
                tutorial.InitTutorialStep(steps.buyPedestal.step, pedestals[1].transform.position, steps.buyPedestal.radius, steps.buyPedestal.Text(this.Session.Words), buyTutorialClick);
        }
        if (tutorial.TutorialFinished(steps.buyPedestal.step))
        {
            if (c.Promotion.IsActive()) tutorial.Retire(steps.promotion.step);
            else tutorial.InitTutorialStep(steps.promotion.step, steps.promotion.Spot, steps.promotion.radius, steps.promotion.Text(this.Session.Words), promotionTutorialClick);
        }
    }

    /// <summary>One customer from the pool, wanting one of the open pedestals' car types.</summary>
    public void SpawnCustomer()
    {
        if (CustomersPool == null || path.Length == 0) return;
        var customer = CustomersPool.GetPooledComponent(customerRequest);
        if (customer == null) return;
        CustomersSpawned++;
        customer.Init(path, RandomSource.Range(0, Math.Min(pedestalsEnabled, pedestals.Length)), LaneOf(CustomersSpawned));
    }

    /// <summary>
    /// The lane of the n-th customer: the golden-ratio sequence over −1..1, so neighbours in time
    /// are seen well apart across the pavement and the lanes fill evenly, with no random draw.
    /// </summary>
    public static float LaneOf(int n) => (float)((n * 0.6180339887498949) % 1.0) * 2f - 1f;

    void SendRepairCar()
    {
        if (CarsPool == null || carRepairPath.Length == 0) return;
        RepairPointController? target = null;
        for (int i = 0; i < repairPointsEnabled && i < repairPoints.Length; i++)
        {
            // Cars still on their way count as taken places, so each point gets its share.
            if (repairPoints[i].FreePlaces <= 0) continue;
            target = repairPoints[i];
            break;
        }
        if (target == null) return;
        int type = RandomSource.Range(0, Math.Min(pedestalsEnabled, pedestals.Length));
        if (type >= CarsPool.TemplateCount) return;
        var car = CarsPool.GetMultiPooledComponentByIndex(type, carRequest);
        if (car == null) return;
        RepairCarsSent++;
        car.transform.localScale = Vector3.One;
        car.Init(type, carRepairPath);
        car.Repair(target);
    }

    /// <summary>A tap on the entrance carpet: a ripple and one more customer.</summary>
    public void EntranceClick(Vector3 hitPoint)
    {
        entranceRipplePosition = (hitPoint.X - (entranceCarpet?.position.X ?? hitPoint.X)) / EntranceLength;
        entranceRippleRadius = 0f;
        SpawnCustomer();
        CustomersInvited++;
        City?.ReportInvitation();
    }

    // ---- Purchases and managers ------------------------------------------------------------

    /// <summary>Opens a bought pedestal and offers the next one; the dialog has charged the price.</summary>
    public void EnablePedestal(PedestalController pedestal)
    {
        pedestal.EnablePedestal();
        pedestalsEnabled++;
        City?.ReportCelebration(CelebrationKind.NewPoint, pedestal.transform.position);
        if (City is { } city)
        {
            city.Record.pedestalsEnabled = pedestalsEnabled;
            city.Statistics.Purchased();
        }
        if (pedestalsEnabled < pedestals.Length)
        {
            var next = pedestals[pedestalsEnabled];
            next.CanBuy = true;
            next.TakeOffSign(true);
            next.SpawnSealedMark();
        }
        if (pedestal.ManagerEnabled) PlaceSalesWorker(pedestalsEnabled - 1);
        if (IsEventCity || City is not { } c) return;
        var book = c.Achievements;
        book.RaiseTo(AchievementBook.IdOf(c.CityId, CityAchievement.UNLOCK_ALL_PEDESTALS), pedestalsEnabled);
        if (pedestal.CarType != 9) return;
        foreach (var a in new[] { CityAchievement.UPDATE_SUPERCAR_50, CityAchievement.UPDATE_SUPERCAR_500 })
        {
            int id = AchievementBook.IdOf(c.CityId, a);
            if (!book.IsAchievementUnlocked(id)) book.SetProgress(id, pedestal.Level);
        }
    }

    /// <summary>Opens a bought repair point at level 1 and offers the next one.</summary>
    public void EnableRepairPoint(RepairPointController repairPoint)
    {
        repairPoint.LevelUp(1, true);
        repairPointsEnabled++;
        City?.ReportCelebration(CelebrationKind.NewPoint, repairPoint.transform.position);
        if (City is { } city)
        {
            city.Record.repairPointsEnabled = repairPointsEnabled;
            city.Statistics.Purchased();
        }
        if (repairPoint.ManagerEnabled) PlaceRepairWorker(repairPointsEnabled - 1);
        repairPoint.Enable();
        if (repairPointsEnabled < repairPoints.Length)
        {
            repairPoints[repairPointsEnabled].CanBuy = true;
            repairPoints[repairPointsEnabled].LockEntranceSign();
        }
        if (IsEventCity || City is not { } c) return;
        c.Achievements.RaiseTo(AchievementBook.IdOf(c.CityId, CityAchievement.UNLOCK_ALL_REPAIR_POINTS), repairPointsEnabled);
    }

    /// <summary>Income per second for offline earnings and the HUD: pedestals only, at their base sale time.</summary>
    public double CostPerSecond()
    {
        double sum = 0;
        for (int i = 0; i < pedestals.Length; i++)
        {
            var p = pedestals[i];
            if (!p.IsEnabled) continue;
            sum += p.CurrentCost / p.Preset.saleDuration / (p.ManagerEnabled ? 2 : 5);
        }
        return sum;
    }

    /// <summary>Whether the city has a manager at any point, hired or waiting for its point.</summary>
    public bool AnyManagerHired()
    {
        if (City is not { } c) return false;
        foreach (var p in c.Record.pedestals) if (p.isManagerEnabled) return true;
        foreach (var r in c.Record.repair) if (r.isManagerEnabled) return true;
        return false;
    }

    /// <summary>Whether some open point without a manager could hire one now (repair points do not count in an event city).</summary>
    public static bool CanBuyManager() => instance?.CanHireManager() ?? false;

    /// <summary>The rule behind <see cref="CanBuyManager"/> for this city.</summary>
    public bool CanHireManager()
    {
        if (City is not { } c) return false;
        double money = c.Wallet.Money;
        foreach (var p in pedestals)
            if (p.IsEnabled && !p.ManagerEnabled && p.Preset.ManagerCost <= money) return true;
        if (IsEventCity) return false;
        foreach (var r in repairPoints)
            if (r.IsEnabled && !r.ManagerEnabled && r.Preset.ManagerCost <= money) return true;
        return false;
    }

    /// <summary>Hires the manager of pedestal or repair point <paramref name="id"/>; the shop has charged the price.</summary>
    public static void BuyManager(int id, bool isSales) => instance?.HireManager(id, isSales);

    /// <summary>The work behind <see cref="BuyManager"/> for this city.</summary>
    public void HireManager(int id, bool isSales)
    {
        var level = this;
        if (City is not { } c) return;
        var city = c.Record;
        if (isSales)
        {
            if (id < 0 || id >= level.pedestals.Length) return;
            city.pedestals[id].isManagerEnabled = true;
            level.pedestals[id].EnableManager();
            if (level.pedestals[id].IsEnabled) level.PlaceSalesWorker(id);
        }
        else
        {
            if (id < 0 || id >= level.repairPoints.Length) return;
            city.repair[id].isManagerEnabled = true;
            level.repairPoints[id].EnableManager();
            if (level.repairPoints[id].IsEnabled) level.PlaceRepairWorker(id);
        }
        c.Statistics.ManagerHired();
        var hiredFor = isSales ? (SalesPointController)level.pedestals[id] : level.repairPoints[id];
        c.ReportCelebration(CelebrationKind.Purchase, hiredFor.IsEnabled ? hiredFor.transform.position : null);
        if (IsEventCity) return;
        int hired = 0;
        for (int i = 0; i < CityShape.PointsPerKind; i++)
        {
            if (i < city.pedestals.Length && city.pedestals[i].isManagerEnabled) hired++;
            if (i < city.repair.Length && city.repair[i].isManagerEnabled) hired++;
        }
        c.Achievements.RaiseTo(AchievementBook.IdOf(c.CityId, CityAchievement.UPDATE_MANAGER_50), hired);
        c.Achievements.RaiseTo(AchievementBook.IdOf(c.CityId, CityAchievement.UPDATE_MANAGER_500), hired);
    }

    void PlaceSalesWorker(int i) => PlaceWorker(SalesPersonsPool, i, pedestals[i].transform.position + SalesWorkerOffset, SalesWorkerEuler);

    void PlaceRepairWorker(int i) => PlaceWorker(RepairWorkersPool, i, repairPoints[i].transform.position + RepairWorkerOffset, RepairWorkerEuler);

    static void PlaceWorker(Pool? pool, int index, Vector3 position, Vector3 euler)
    {
        if (pool == null || index >= pool.TemplateCount) return;
        pool.GetMultiPooledObjectByIndex(index, new PooledObjectSettings(activate: true).SetPosition(position).SetEulerRotation(euler));
    }

    // ---- Questions of the interface ---------------------------------------------------------

    public PedestalController NextPedestal(PedestalController current)
        => (PedestalController)Next(pedestals, pedestalsEnabled, current);

    public PedestalController PreviousPedestal(PedestalController current)
        => (PedestalController)Previous(pedestals, pedestalsEnabled, current);

    public RepairPointController NextRepairPoint(RepairPointController current)
        => (RepairPointController)Next(repairPoints, repairPointsEnabled, current);

    public RepairPointController PreviousRepairPoint(RepairPointController current)
        => (RepairPointController)Previous(repairPoints, repairPointsEnabled, current);

    static SalesPointController Next(SalesPointController[] points, int open, SalesPointController current)
    {
        int i = Array.IndexOf(points, current);
        return i < 0 || i + 1 >= Math.Max(open, 1) ? points[0] : points[i + 1];
    }

    static SalesPointController Previous(SalesPointController[] points, int open, SalesPointController current)
    {
        int i = Array.IndexOf(points, current);
        return i <= 0 ? points[Math.Max(open, 1) - 1] : points[i - 1];
    }

    /// <summary>Whether anything is affordable in the area the interface is not showing (mode 0 is the showroom).</summary>
    public bool IsUpdateAwailableAtOpossiteMode(int mode)
    {
        SalesPointController[] other = mode == 0 ? repairPoints : pedestals;
        foreach (var p in other)
            if (p.IsUpdateAvailable) return true;
        return false;
    }

    public SalesPointController[] GetSalePointsAtMode(int mode) => mode == 0 ? pedestals : repairPoints;

    void ShowModeHint()
    {
        context?.ReportUpgradeElsewhere(IsUpdateAwailableAtOpossiteMode(isShopOpen ? 0 : 1));
    }

    /// <summary>The pedestal selling <paramref name="carType"/>, or none.</summary>
    public static PedestalController? GetPedestalByCar(int carType) => instance?.PedestalByCar(carType);

    public PedestalController? PedestalByCar(int carType)
        => carType < 0 || carType >= pedestals.Length ? null : pedestals[carType];

    public static Vector3 GetPedestalPosition(int id) => instance!.pedestals[id].transform.position;
    public static CarInfo? GetCarInfoOfPedestal(int id) => instance!.pedestals[id].CarInfo;
    public static CarInfo? GetCarInfoOfRepair(int id) => instance!.repairPoints[id].CarInfo;
    public static EconomyPreset GetEconomyPresetOfPedestal(int id) => instance!.pedestals[id].Preset;
    public static EconomyPreset GetEconomyPresetOfRepair(int id) => instance!.repairPoints[id].Preset;

    /// <summary>Debug unlock: opens every pedestal one after another, free, with workers by them.</summary>
    public IEnumerator EnableAllPedestals()
    {
        if (pedestalsEnabled < pedestals.Length) pedestals[pedestalsEnabled].EnablePedestal();
        for (int i = pedestalsEnabled + 1; i < pedestals.Length; i++)
        {
            var p = pedestals[i];
            p.CanBuy = true;
            p.TakeOffSign(true);
            p.SpawnSealedMark();
            yield return new WaitForSeconds(0.2f);
            p.EnablePedestal();
            PlaceSalesWorker(i);
        }
        pedestalsEnabled = pedestals.Length;
        if (City is { } city) city.Record.pedestalsEnabled = pedestalsEnabled;
    }
}
