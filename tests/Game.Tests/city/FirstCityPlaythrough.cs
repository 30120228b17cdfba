/*
 * Simulates the first city's economy without a scene, from the presets of a CityEconomy and a
 * seeded random generator. A caller constructs it, calls Run once or more, then reads the
 * milestone times, Money, Earned and Purchases. Each step of Run advances the shared Time, moves
 * customers and cars into the queues, and then lets managers sell and lifts work. Twice a second
 * the player also makes one tap and weighs one purchase. Timers hold absolute moments that are
 * compared with Time, not countdowns.
 */
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.City;

/// <summary>
/// Plays the first city's economy headless, second by second, with a simple greedy player: it taps
/// to sell and repair, invites customers when the showroom runs dry, and saves for whichever
/// purchase (one level-up, the next pedestal or repair point, a manager) pays itself back soonest.
/// Sales, repairs and customer arrivals follow the city's rules; walking and driving are fixed
/// delays measured off the scene's paths.
/// </summary>
public sealed class FirstCityPlaythrough
{
    public const double Step = 0.05;
    /// <summary>A relaxed player taps about twice a second.</summary>
    public const double TapInterval = 0.5;
    public const double CustomerWalkSeconds = 5;
    /// <summary>From a sale until the next car has dropped onto the pedestal.</summary>
    public const double CarSwapSeconds = 2;
    public const double RepairDriveSeconds = 4;
    public const double LiftSeconds = 2;
    public const double ReleaseSeconds = 8;

    sealed class Pedestal
    {
        public required EconomyPreset Preset;
        /// <summary>
        /// Stays 0 until the pedestal is opened, which sets it to 1 along with Open.
        /// </summary>
        public int Level;
        public bool Open, Manager;
        public int Queue;
        /// <summary>
        /// BusyUntil blocks the next sale while the car is swapped, after hand sales and managed
        /// ones alike. SaleEnds belongs to managed sales only; NaN means none is running and has to
        /// be tested with IsNaN, since NaN equals nothing.
        /// </summary>
        public double BusyUntil, SaleEnds = double.NaN;
        public double Income => Preset.GetIncome(Level);
    }

    /// <summary>
    /// A lift passes through these in order and returns to Empty. Empty and WaitingForTap have no
    /// time limit, while the other three last until StateEnds.
    /// </summary>
    enum Lift { Empty, WaitingForTap, Lifting, Repairing, Releasing }

    sealed class RepairPoint
    {
        public required EconomyPreset Preset;
        public int Level;
        public bool Open, Manager;
        /// <summary>
        /// The types of the cars at the point, at most three. The car on the lift stays at index 0
        /// until it is released, so it still takes up a place.
        /// </summary>
        public readonly List<int> Queue = new();
        public Lift State;
        public double StateEnds;
        public double Income => Preset.GetIncome(Level);
    }

    readonly Pedestal[] pedestals;
    readonly RepairPoint[] repairs;
    readonly Random random;
    readonly List<(double at, int type)> walking = new();
    readonly List<(double at, int point, int type)> driving = new();
    double nextCustomer, nextCar = 1, nextTap;

    public double Time { get; private set; }
    public double Money { get; private set; }
    /// <summary>
    /// Total income; unlike Money, it is not reduced by purchases.
    /// </summary>
    public double Earned { get; private set; }
    /// <summary>
    /// Set by the first payment of either kind, so a repair can set it as well as a sale.
    /// </summary>
    public double? FirstSaleAt { get; private set; }
    public double? SecondPedestalAt { get; private set; }
    public double? FirstPedestalLevel25At { get; private set; }
    public double? FirstManagerAt { get; private set; }
    public List<string> Purchases { get; } = new();

    public int PedestalLevel(int id) => pedestals[id].Level;
    /// <summary>
    /// Pedestals open strictly in index order, so this count is also the index of the next one for
    /// sale, and random.Next(OpenPedestals) picks an open one.
    /// </summary>
    public int OpenPedestals => pedestals.Count(p => p.Open);

    public FirstCityPlaythrough(CityEconomy economy, int seed = 7)
    {
        random = new Random(seed);
        pedestals = economy.Pedestals.Select(p => new Pedestal { Preset = p }).ToArray();
        repairs = economy.RepairPoints.Select(p => new RepairPoint { Preset = p }).ToArray();
        pedestals[0].Open = true; pedestals[0].Level = 1;
        repairs[0].Open = true; repairs[0].Level = 1;
        // Has to come after pedestal 0 is opened, because the interval is worked out from the open
        // pedestals.
        nextCustomer = CustomerInterval();
    }

    /// <summary>
    /// Continues from the current state, so successive calls add up. It stops at the first step
    /// that reaches the requested time.
    /// </summary>
    public void Run(double seconds)
    {
        double end = Time + seconds;
        while (Time < end)
        {
            Time += Step;
            ArriveCustomers();
            SpawnCustomers();
            SpawnRepairCars();
            RunPedestals();
            RunRepairs();
            if (Time >= nextTap)
            {
                nextTap = Time + TapInterval;
                // Tapping before shopping lets the money of a hand sale be spent at the same
                // moment.
                Tap();
                Shop();
            }
        }
    }

    // Customers come faster the quicker the open pedestals sell.
    double CustomerInterval()
    {
        // Adds up the service rates of the open pedestals and returns the inverse. One pedestal
        // with a 4 s sale and a short queue gives 4.5 s; two such pedestals give 2.25 s. From six
        // waiting customers on, a pedestal counts as half a second slower.
        float sum = 0;
        foreach (var p in pedestals.Where(p => p.Open))
            sum += 1f / (p.Preset.GetDuration(p.Level) + (p.Queue < 6 ? 0.5f : 1f));
        return sum == 0 ? 1 : 1f / sum;
    }

    void SpawnCustomers()
    {
        if (Time < nextCustomer) return;
        Invite();
        nextCustomer = Time + CustomerInterval();
    }

    /// <summary>
    /// The pedestal is chosen when the customer sets out, so one opened during the walk is not
    /// considered.
    /// </summary>
    void Invite() => walking.Add((Time + CustomerWalkSeconds, random.Next(OpenPedestals)));

    void ArriveCustomers()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = walking.Count - 1; i >= 0; i--)
        {
            if (walking[i].at > Time) continue;
            pedestals[walking[i].type].Queue++;
            walking.RemoveAt(i);
        }
    }

    /// <summary>
    /// Sends at most one car a second, to the first open point with fewer than three queued. Cars
    /// on the road are not counted, so more can be under way than there are places. Arrivals are
    /// handled behind the same early return, so cars join a queue only on these once-a-second
    /// passes.
    /// </summary>
    void SpawnRepairCars()
    {
        if (Time < nextCar) return;
        nextCar = Time + 1;
        int point = Array.FindIndex(repairs, r => r.Open && r.Queue.Count < 3);
        if (point >= 0) driving.Add((Time + RepairDriveSeconds, point, random.Next(OpenPedestals)));
        for (int i = driving.Count - 1; i >= 0; i--)
        {
            if (driving[i].at > Time) continue;
            var r = repairs[driving[i].point];
            // A car that finds the queue full on arrival is dropped.
            if (r.Queue.Count < 3) r.Queue.Add(driving[i].type);
            driving.RemoveAt(i);
        }
    }

    void Pay(double income)
    {
        Money += income;
        Earned += income;
        FirstSaleAt ??= Time;
    }

    void RunPedestals()
    {
        foreach (var p in pedestals.Where(p => p.Open && p.Manager))
        {
            // The sale pays by the level at its end, though its duration was fixed at its start.
            // Setting BusyUntil here keeps the next sale from starting in the same step.
            if (!double.IsNaN(p.SaleEnds) && Time >= p.SaleEnds)
            {
                Pay(p.Income);
                p.SaleEnds = double.NaN;
                p.BusyUntil = Time + CarSwapSeconds;
            }
            if (double.IsNaN(p.SaleEnds) && Time >= p.BusyUntil && p.Queue > 0)
            {
                p.Queue--;
                p.SaleEnds = Time + p.Preset.GetDuration(p.Level);
            }
        }
    }

    void RunRepairs()
    {
        foreach (var r in repairs.Where(r => r.Open))
        {
            if (r.State != Lift.Empty && r.State != Lift.WaitingForTap && Time < r.StateEnds) continue;
            switch (r.State)
            {
                case Lift.Empty when r.Queue.Count > 0:
                    if (r.Manager) Enter(r, Lift.Lifting, LiftSeconds); else r.State = Lift.WaitingForTap;
                    break;
                // Covers a manager hired while a car was already waiting for the player.
                case Lift.WaitingForTap when r.Manager:
                    Enter(r, Lift.Lifting, LiftSeconds);
                    break;
                case Lift.Lifting:
                    Enter(r, Lift.Repairing, r.Preset.GetDuration(r.Level));
                    break;
                case Lift.Repairing:
                    // The car type scales the pay: type 0 earns the income once, type 2 three
                    // times.
                    Pay(r.Income * (r.Queue[0] + 1));
                    Enter(r, Lift.Releasing, ReleaseSeconds);
                    break;
                case Lift.Releasing:
                    r.Queue.RemoveAt(0);
                    r.State = Lift.Empty;
                    break;
            }
        }
    }

    void Enter(RepairPoint r, Lift state, double seconds) { r.State = state; r.StateEnds = Time + seconds; }

    /// <summary>
    /// One tap does one thing: sell at the ready pedestal with the highest income, else start a
    /// waiting lift, else invite a customer.
    /// </summary>
    void Tap()
    {
        var sell = pedestals.Where(p => p.Open && !p.Manager && p.Queue > 0 && Time >= p.BusyUntil)
                            .OrderByDescending(p => p.Income).FirstOrDefault();
        if (sell != null)
        {
            // A hand sale pays at once, without the sale duration a manager needs; only the car
            // swap delays the next one.
            sell.Queue--;
            sell.BusyUntil = Time + CarSwapSeconds;
            Pay(sell.Income);
            return;
        }
        var repair = repairs.FirstOrDefault(r => r.Open && !r.Manager && r.State == Lift.WaitingForTap);
        if (repair != null) { Enter(repair, Lift.Lifting, LiftSeconds); return; }
        int waiting = pedestals.Sum(p => p.Queue) + walking.Count;
        // Customers still walking count too, so with one open pedestal the player stops inviting
        // at two, with three at six.
        if (waiting < 2 * OpenPedestals) Invite();
    }

    // Sales per second the player can expect from one point, for comparing purchases.
    double SalesRate(Pedestal p)
    {
        if (p.Manager) return 1 / (p.Preset.GetDuration(p.Level) + CarSwapSeconds);
        // Two taps a second, half of them taken as sales, are shared among the unmanaged
        // pedestals: four of them get 0.25 sales a second each, while one alone is capped at 0.5
        // by the car swap. The minimum of 1 avoids dividing by zero when every open pedestal has a
        // manager.
        int manual = Math.Max(1, pedestals.Count(q => q.Open && !q.Manager));
        return Math.Min(1 / CarSwapSeconds, 1 / TapInterval / 2 / manual);
    }

    /// <summary>
    /// Repairs per second times the average pay factor. With three open pedestals the factors 1, 2
    /// and 3 average 2, which is (3 + 1) / 2.
    /// </summary>
    double RepairRate(RepairPoint r)
        => (OpenPedestals + 1) / 2.0 / (RepairDriveSeconds + LiftSeconds + r.Preset.GetDuration(r.Level) + ReleaseSeconds);

    void Shop()
    {
        var options = new List<(double cost, double gain, string what, Action buy)>();
        for (int i = 0; i < pedestals.Length; i++)
        {
            var p = pedestals[i];
            // The purchase actions run after the loop has ended and would all see the final value
            // of i, so each captures its own copy.
            int id = i;
            if (p.Open)
            {
                if (p.Level < p.Preset.maxLevel)
                {
                    options.Add((p.Preset.GetCost(p.Level, 1), SalesRate(p) * p.Preset.GetUpgradeAmount(p.Level), $"pedestal {id} level {p.Level + 1}", () => LevelUp(p, id, 1)));
                    // Players look ahead to the next step bonus, which doubles or more the income at once.
                    int toBonus = Math.Min(25 - p.Level % 25, p.Preset.maxLevel - p.Level);
                    options.Add((p.Preset.GetCost(p.Level, toBonus), SalesRate(p) * p.Preset.GetUpgradeAmount(p.Level, toBonus), $"pedestal {id} levels to {p.Level + toBonus}", () => LevelUp(p, id, toBonus)));
                }
                if (!p.Manager)
                    options.Add((p.Preset.ManagerCost, SalesRate(p) * p.Income, $"pedestal {id} manager", () => HireManager(() => p.Manager = true)));
            }
            else if (i == OpenPedestals)
            {
                // Only the next pedestal in order is offered, which keeps the open ones contiguous
                // from index 0.
                options.Add((p.Preset.MoneyToBuy, SalesRate(p) * p.Preset.GetIncome(1), $"pedestal {id}", () => { p.Open = true; p.Level = 1; if (id == 1) SecondPedestalAt ??= Time; }));
            }
        }
        for (int i = 0; i < repairs.Length; i++)
        {
            var r = repairs[i];
            if (r.Open)
            {
                if (r.Level < r.Preset.maxLevel)
                {
                    options.Add((r.Preset.GetCost(r.Level, 1), RepairRate(r) * r.Preset.GetUpgradeAmount(r.Level), $"repair point {i} level {r.Level + 1}", () => r.Level++));
                    int toBonus = Math.Min(25 - r.Level % 25, r.Preset.maxLevel - r.Level);
                    options.Add((r.Preset.GetCost(r.Level, toBonus), RepairRate(r) * r.Preset.GetUpgradeAmount(r.Level, toBonus), $"repair point {i} levels to {r.Level + toBonus}", () => r.Level += toBonus));
                }
                if (!r.Manager)
                    options.Add((r.Preset.ManagerCost, RepairRate(r) * r.Income, $"repair point {i} manager", () => HireManager(() => r.Manager = true)));
            }
            else if (i == repairs.Count(x => x.Open))
            {
                options.Add((r.Preset.MoneyToBuy, RepairRate(r) * r.Preset.GetIncome(1), $"repair point {i}", () => { r.Open = true; r.Level = 1; }));
            }
        }
        if (options.Count == 0) return;
        // Time until the purchase is paid for plus time until it has paid itself back: big
        // purchases wait, but the player does not save for ten minutes while cheap upgrades pay.
        double income = Math.Max(IncomePerSecond(), 0.01);
        // Scores each option in seconds, lowest first. With 50 in hand and an income of 5, a
        // purchase costing 100 with a gain of 2 scores 10 + 50 = 60 and loses to one costing 20
        // with a gain of 0.5, which scores 40. Options without gain are left out, as they would
        // never pay back.
        var best = options.Where(o => o.gain > 0).MinBy(o => Math.Max(0, o.cost - Money) / income + o.cost / o.gain);
        // If the best option is still too dear, nothing is bought, even when a cheaper one is
        // affordable: this is how the player saves.
        if (best.buy == null || best.cost > Money) return;
        Money -= best.cost;
        best.buy();
        Purchases.Add($"{Time,7:F1}s {best.what} for {best.cost:F0}");
    }

    /// <summary>
    /// An estimate from the expected rates of the open points, not a measurement of what was
    /// earned.
    /// </summary>
    double IncomePerSecond()
        => pedestals.Where(p => p.Open).Sum(p => SalesRate(p) * p.Income)
         + repairs.Where(r => r.Open).Sum(r => RepairRate(r) * r.Income);

    void LevelUp(Pedestal p, int id, int levels)
    {
        p.Level += levels;
        // Tests for at least 25 because a purchase can add many levels at once.
        if (id == 0 && p.Level >= 25) FirstPedestalLevel25At ??= Time;
    }

    void HireManager(Action hire)
    {
        hire();
        FirstManagerAt ??= Time;
    }
}
