using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.TestSupport;

/// <summary>
/// A scripted new player for a real headless city. Every half second it makes one tap where a
/// player would: it starts the repair of a car waiting on a lift, sells to a customer waiting at
/// a free pedestal, hurries a running sale or repair, or invites a customer from the entrance
/// carpet when the showroom runs dry. Between taps it shops: of every level-up, the next pedestal
/// or repair point and every manager it picks the one that is paid for and has paid itself back
/// soonest, judged by what each point really earned over the last minute, and buys it as soon as
/// the money is there. It keeps a log of milestones and of where the money came from and went.
/// </summary>
public sealed class GreedyPlayer
{
    /// <summary>A relaxed player taps about twice a second.</summary>
    public const double TapSeconds = 0.5;
    /// <summary>Earnings are judged over this window.</summary>
    public const double RateWindowSeconds = 60;
    const double SampleSeconds = 5;
    const int ShowroomArea = 0, ServiceArea = 1;

    public enum Area { Showroom, Service }

    public enum Buy { LevelUp, Point, Manager }

    /// <summary>One purchase: when, what, its price and the money in the wallet just before it.</summary>
    public sealed record Purchase(double At, Area Area, Buy Kind, string What, double Cost, double MoneyBefore);

    readonly CityFixture city;
    readonly int framesPerTap;
    readonly PointBook[] pedestalBooks, repairBooks;
    readonly Queue<(double at, double showroom, double service)> areaSamples = new();
    double nextSample;

    public double Time { get; private set; }
    public ShopStrategy Strategy { get; }
    /// <summary>Taps made so far; the idle player stops making them once its first managers work.</summary>
    public int Taps { get; private set; }
    public List<Purchase> Purchases { get; } = new();
    /// <summary>What the showroom's pedestals and the service area's repair points have paid so far.</summary>
    public double[] EarnedByArea { get; } = new double[2];
    /// <summary>What was spent on each area's level-ups, points and managers so far.</summary>
    public double[] SpentByArea { get; } = new double[2];

    public double? FirstSaleAt { get; private set; }
    /// <summary>The first sale or repair.</summary>
    public double? FirstPaymentAt { get; private set; }
    public double? FirstLevelUpAt { get; private set; }
    public double? FirstManagerAt { get; private set; }
    public double? FirstPedestalLevel25At { get; private set; }
    /// <summary>When each pedestal was bought, by id; the first is open from the start.</summary>
    public double?[] PedestalBoughtAt { get; }

    public GreedyPlayer(CityFixture city, ShopStrategy strategy = ShopStrategy.Greedy)
    {
        this.city = city;
        Strategy = strategy;
        framesPerTap = Math.Max(1, (int)Math.Round(TapSeconds / city.Host.Platform.FrameTime));
        pedestalBooks = Level.pedestals.Select(_ => new PointBook()).ToArray();
        repairBooks = Level.repairPoints.Select(_ => new PointBook()).ToArray();
        PedestalBoughtAt = new double?[Level.pedestals.Length];
        if (PedestalBoughtAt.Length > 0) PedestalBoughtAt[0] = 0;
    }

    // ---- The city-wide state the player touches: the level, the wallet and hiring. The points
    // themselves are read and tapped directly, through the methods the touch input calls. ------

    LevelController Level => city.Level;
    double Money => city.City.Wallet.Money;
    /// <summary>What a purchase dialog does before it opens a point or hires a manager.</summary>
    void Pay(double cost) => city.City.Wallet.Money -= cost;
    static void Hire(int id, bool isSales) => LevelController.BuyManager(id, isSales);

    /// <summary>Income of one sale or repair, as the upgrade sheet shows it.</summary>
    double IncomeAt(SalesPointController p, int level) => p.Preset.GetIncome(level) * city.City.Record.prestigeMultiplier;

    // ---- Playing -----------------------------------------------------------------------------

    /// <summary>Plays on for <paramref name="seconds"/> of game time, or until <paramref name="until"/> holds.</summary>
    public void Play(double seconds, Func<GreedyPlayer, bool>? until = null)
    {
        double end = Time + seconds;
        while (Time < end)
        {
            city.Host.RunFrames(framesPerTap);
            Time += framesPerTap * city.Host.Platform.FrameTime;
            Book();
            Tap();
            Shop();
            if (until?.Invoke(this) == true) return;
        }
    }

    public int OpenPedestals => Level.pedestalsEnabled;
    public int OpenRepairPoints => Level.repairPointsEnabled;
    public int HiredManagers => Level.pedestals.Count(p => p.ManagerEnabled) + Level.repairPoints.Count(r => r.ManagerEnabled);
    public double? AllPedestalsAt => PedestalBoughtAt[^1];

    /// <summary>
    /// The city scene was built again (the player left and came back): the points count their
    /// sales and repairs from zero, so the books start counting afresh from what they show now.
    /// </summary>
    public void CityReentered()
    {
        for (int i = 0; i < pedestalBooks.Length; i++) pedestalBooks[i].Rebase(Level.pedestals[i].particlePlays);
        for (int i = 0; i < repairBooks.Length; i++) repairBooks[i].Rebase(Level.repairPoints[i].RepairIncomeUnits, Level.repairPoints[i].RepairsPaid);
    }

    /// <summary>The levels of an area's open points, by id.</summary>
    public int[] LevelsOf(Area area) => (area == Area.Showroom ? (SalesPointController[])Level.pedestals : Level.repairPoints)
        .Where(p => p.IsEnabled).Select(p => p.Level).ToArray();

    /// <summary>One area as the player's books see it now.</summary>
    public sealed record AreaFigures(double IncomePerSecond, double PaymentsPerSecond, double Spent, double Earned, int[] Levels)
    {
        /// <summary>Income per second for each unit of money spent on the area so far.</summary>
        public double IncomePerMoneySpent => Spent > 0 ? IncomePerSecond / Spent : 0;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "{0:G4}/s ({1:F2} payments/s), spent {2:G4} ({5:G3}/s per 1000 spent), earned {3:G4}, levels {4}",
            IncomePerSecond, PaymentsPerSecond, Spent, Earned, string.Join(",", Levels), IncomePerMoneySpent * 1000);
    }

    public sealed record Snapshot(double At, AreaFigures Showroom, AreaFigures Service, int Managers)
    {
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "{0,4:F0} min: showroom {1} | service {2} | managers {3}", At / 60, Showroom, Service, Managers);
    }

    public Snapshot Look() => new(Time, Figures(Area.Showroom), Figures(Area.Service), HiredManagers);

    AreaFigures Figures(Area area)
    {
        int i = area == Area.Showroom ? ShowroomArea : ServiceArea;
        return new AreaFigures(IncomePerSecond(area), PaymentsPerSecond(area), SpentByArea[i], EarnedByArea[i], LevelsOf(area));
    }

    /// <summary>What the area earned per second over the last minute.</summary>
    public double IncomePerSecond(Area area)
    {
        if (areaSamples.Count < 2) return 0;
        var (at0, s0, r0) = areaSamples.Peek();
        double span = Time - at0;
        if (span <= 0) return 0;
        return area == Area.Showroom ? (EarnedByArea[ShowroomArea] - s0) / span : (EarnedByArea[ServiceArea] - r0) / span;
    }

    /// <summary>Sales (showroom) or repairs (service area) per second over the last minute.</summary>
    public double PaymentsPerSecond(Area area) => (area == Area.Showroom ? pedestalBooks : repairBooks).Sum(b => b.EventRate(Time));

    /// <summary>The longest stretch without a purchase between the start and <paramref name="until"/> seconds.</summary>
    public double LongestWaitBetweenPurchases(double until)
    {
        double last = 0, longest = 0;
        foreach (var p in Purchases.Where(p => p.At <= until))
        {
            longest = Math.Max(longest, p.At - last);
            last = p.At;
        }
        return Math.Max(longest, Math.Min(until, Time) - last);
    }

    // Counts what each point paid since the last look. Sales pay the income of the level they were
    // made at, and the player only levels up after looking, so the income now is the one they paid.
    void Book()
    {
        for (int i = 0; i < pedestalBooks.Length; i++)
        {
            var p = Level.pedestals[i];
            double earned = pedestalBooks[i].Count(p.particlePlays, p.CurrentCost);
            EarnedByArea[ShowroomArea] += earned;
            if (earned > 0) FirstSaleAt ??= Time;
        }
        for (int i = 0; i < repairBooks.Length; i++)
        {
            var r = Level.repairPoints[i];
            EarnedByArea[ServiceArea] += repairBooks[i].Count(r.RepairIncomeUnits, r.CurrentCost, r.RepairsPaid);
        }
        if (EarnedByArea[ShowroomArea] + EarnedByArea[ServiceArea] > 0) FirstPaymentAt ??= Time;
        if (Time < nextSample) return;
        nextSample = Time + SampleSeconds;
        areaSamples.Enqueue((Time, EarnedByArea[ShowroomArea], EarnedByArea[ServiceArea]));
        while (areaSamples.Count > 1 && Time - areaSamples.Peek().at > RateWindowSeconds) areaSamples.Dequeue();
        foreach (var book in pedestalBooks.Concat(repairBooks)) book.Sample(Time);
    }

    // ---- Taps --------------------------------------------------------------------------------

    // The idle player leaves the city to its managers once the first of each area works.
    bool LeavesItToTheManagers => Strategy == ShopStrategy.IdleManagers
        && Level.pedestals.Length > 0 && Level.pedestals[0].ManagerEnabled
        && Level.repairPoints.Length > 0 && Level.repairPoints[0].ManagerEnabled;

    void Tap()
    {
        if (LeavesItToTheManagers) return;
        double best = 0;
        Action? tap = null;
        void Consider(double value, Action action)
        {
            if (value <= best) return;
            best = value;
            tap = action;
        }

        foreach (var p in Level.pedestals)
        {
            if (!p.IsEnabled) continue;
            var pedestal = p;
            // A free pedestal with a customer sells at once; a running sale finishes now.
            if (!p.Busy && !p.ManagerEnabled && p.Queue.Count > 0) Consider(p.CurrentCost, () => pedestal.ClickedOn(pedestal.transform.position));
            else if (p.IsSelling) Consider(p.CurrentCost * p.counterRemaining / Math.Max(0.1f, p.Preset.GetDuration(p.Level)), () => pedestal.ClickedOn(pedestal.transform.position));
        }
        foreach (var r in Level.repairPoints)
        {
            if (!r.IsEnabled) continue;
            var point = r;
            double perRepair = r.CurrentCost * AverageCarUnits(r);
            // A car standing on a lift that waits for a tap is the most a tap can start.
            if (!r.Busy && !r.ManagerEnabled && r.carToRepair != null && r.Queue.Count > 0) Consider(2 * perRepair, () => point.ClickedOnRoad(point.transform.position));
            // Each tap takes a second off a repair, or hurries the next step of the release.
            else if (r.isWaitingForSpeedUp && !r.SpeedUp && r.IsCycling) Consider(perRepair / RepairCycleSeconds(r), () => point.ClickedOnRoad(point.transform.position));
        }
        var open = Level.pedestals.Where(p => p.IsEnabled).ToArray();
        // Everyone in the showroom, walking in or queueing.
        int waiting = Level.CustomersPool?.CountInUse ?? 0;
        if (open.Length > 0 && waiting < 2 * open.Length)
        {
            var entrance = Level.entranceCarpet?.position ?? default;
            // Inviting is worth half a sale: the customer still needs a tap at the pedestal.
            Consider(0.5 * open.Average(p => p.CurrentCost), () => Level.EntranceClick(entrance + new Vector3(LevelController.EntranceLength / 2f, 0f, 0f)));
        }
        if (tap == null) return;
        tap();
        Taps++;
    }

    // Car types come uniformly from the open pedestals', so a point that has not repaired yet expects the middle one.
    double AverageCarUnits(RepairPointController r)
        => r.RepairsPaid > 0 ? r.RepairIncomeUnits / (double)r.RepairsPaid : (Level.pedestalsEnabled + 1) / 2.0;

    // Lift, repair, release and the next car driving on.
    static double RepairCycleSeconds(RepairPointController r)
        => RepairPointController.LiftSeconds + r.Preset.GetDuration(r.Level) + 4 * RepairPointController.ReleaseStepSeconds + 2;

    // ---- Shopping ----------------------------------------------------------------------------

    readonly record struct Option(double Cost, double Gain, Area Area, Buy Kind, string What, Action Buy);

    void Shop()
    {
        var options = new List<Option>();
        double showroomRate = 0, serviceRate = 0;
        for (int i = 0; i < Level.pedestals.Length; i++) showroomRate += pedestalBooks[i].Rate(Time) * Level.pedestals[i].CurrentCost;
        for (int i = 0; i < Level.repairPoints.Length; i++) serviceRate += repairBooks[i].Rate(Time) * Level.repairPoints[i].CurrentCost;
        double salesRate = pedestalBooks.Sum(b => b.EventRate(Time));
        double repairRate = repairBooks.Sum(b => b.EventRate(Time));

        int openPedestals = Level.pedestalsEnabled, openRepairs = Level.repairPointsEnabled;
        for (int i = 0; i < Level.pedestals.Length; i++)
        {
            var p = Level.pedestals[i];
            int id = i;
            double unitsPerSecond = pedestalBooks[i].Rate(Time);
            if (p.IsEnabled)
            {
                AddLevelUps(options, p, unitsPerSecond, Area.Showroom, $"pedestal {id}");
                if (!p.ManagerEnabled)
                    options.Add(new(p.Preset.ManagerCost, unitsPerSecond * p.CurrentCost, Area.Showroom, Buy.Manager, $"pedestal {id} manager",
                        () => HireManager(p, id, true)));
            }
            else if (p.CanBuy && i == openPedestals)
            {
                // Customers share out over the pedestals; the repair points see one more car type.
                double gain = salesRate / (openPedestals + 1) * IncomeAt(p, 1) + serviceRate / (openPedestals + 1);
                options.Add(new(p.Preset.MoneyToBuy, gain, Area.Showroom, Buy.Point, $"pedestal {id}", () => BuyPedestal(p, id)));
            }
        }
        for (int i = 0; i < Level.repairPoints.Length; i++)
        {
            var r = Level.repairPoints[i];
            int id = i;
            double unitsPerSecond = repairBooks[i].Rate(Time);
            if (r.IsEnabled)
            {
                AddLevelUps(options, r, unitsPerSecond, Area.Service, $"repair point {id}");
                if (!r.ManagerEnabled)
                    options.Add(new(r.Preset.ManagerCost, unitsPerSecond * r.CurrentCost, Area.Service, Buy.Manager, $"repair point {id} manager",
                        () => HireManager(r, id, false)));
            }
            else if (r.CanBuy && i == openRepairs)
            {
                double perPoint = openRepairs > 0 ? repairRate / openRepairs : 0.1;
                double gain = perPoint * IncomeAt(r, 1) * (openPedestals + 1) / 2.0;
                options.Add(new(r.Preset.MoneyToBuy, gain, Area.Service, Buy.Point, $"repair point {id}", () => BuyRepairPoint(r, id)));
            }
        }
        if (options.Count == 0) return;
        TrackAffordable(options.Min(o => o.Cost) <= Money);
        // Time until the purchase is paid for plus time until it has paid itself back: big
        // purchases wait, but the player does not save for ten minutes while cheap upgrades pay.
        double income = Math.Max(showroomRate + serviceRate, 0.01);
        double money = Money;
        bool idle = LeavesItToTheManagers;
        if (idle && options.Any(o => o.Kind == Buy.Manager)) options.RemoveAll(o => o.Kind != Buy.Manager);
        Option? best = null;
        double bestScore = double.PositiveInfinity;
        foreach (var o in options)
        {
            // Without taps an unmanaged point earns nothing, so the idle player judges managers by price alone.
            if (idle && o.Kind == Buy.Manager)
            {
                if (o.Cost < bestScore) { bestScore = o.Cost; best = o; }
                continue;
            }
            if (o.Gain <= 0) continue;
            double score = Strategy switch
            {
                ShopStrategy.CheapestFirst => o.Cost,
                ShopStrategy.BestReturn => o.Cost / o.Gain,
                _ => Math.Max(0, o.Cost - money) / income + o.Cost / o.Gain,
            };
            if (score < bestScore) { bestScore = score; best = o; }
        }
        if (best is not { } buy || buy.Cost > money) return;
        buy.Buy();
        Purchases.Add(new Purchase(Time, buy.Area, buy.Kind, buy.What, buy.Cost, money));
        SpentByArea[buy.Area == Area.Showroom ? ShowroomArea : ServiceArea] += buy.Cost;
    }

    /// <summary>
    /// The longest stretch, from the first payment up to <paramref name="until"/> seconds, in which
    /// the money bought nothing at all: no level-up, no point and no manager.
    /// </summary>
    public double LongestStretchWithNothingAffordable(double until)
    {
        double longest = 0;
        foreach (var (from, to) in unaffordable)
        {
            if (from >= until) break;
            longest = Math.Max(longest, Math.Min(to, until) - from);
        }
        if (unaffordableSince is double since && since < until) longest = Math.Max(longest, Math.Min(Time, until) - since);
        return longest;
    }

    readonly List<(double from, double to)> unaffordable = new();
    double? unaffordableSince;

    void TrackAffordable(bool anything)
    {
        if (FirstPaymentAt == null) return;
        if (!anything)
        {
            unaffordableSince ??= Time;
            return;
        }
        if (unaffordableSince is double since) unaffordable.Add((since, Time));
        unaffordableSince = null;
    }

    // One level, and all the levels up to the next step bonus, which at least doubles the income at once.
    void AddLevelUps(List<Option> options, SalesPointController p, double unitsPerSecond, Area area, string what)
    {
        int room = p.Preset.maxLevel - p.Level;
        if (room <= 0) return;
        // A point that has not earned yet is judged as if it sold once every ten seconds.
        if (unitsPerSecond <= 0) unitsPerSecond = 0.1;
        int toBonus = Math.Min(25 - p.Level % 25, room);
        foreach (int levels in toBonus > 1 ? new[] { 1, toBonus } : new[] { 1 })
        {
            int n = levels;
            double gain = unitsPerSecond * (IncomeAt(p, p.Level + n) - p.CurrentCost);
            options.Add(new(p.UpdateCost(n), gain, area, Buy.LevelUp, $"{what} level {p.Level + n}", () => LevelUp(p, n)));
        }
    }

    void LevelUp(SalesPointController p, int levels)
    {
        p.LevelUp(levels, false);
        FirstLevelUpAt ??= Time;
        if (p is PedestalController { id: 0, Level: >= 25 }) FirstPedestalLevel25At ??= Time;
    }

    void BuyPedestal(PedestalController p, int id)
    {
        Pay(p.Preset.MoneyToBuy);
        Level.EnablePedestal(p);
        PedestalBoughtAt[id] ??= Time;
        pedestalBooks[id].Opened(Time);
    }

    void BuyRepairPoint(RepairPointController r, int id)
    {
        Pay(r.Preset.MoneyToBuy);
        Level.EnableRepairPoint(r);
        repairBooks[id].Opened(Time);
    }

    void HireManager(SalesPointController p, int id, bool isSales)
    {
        Pay(p.Preset.ManagerCost);
        Hire(id, isSales);
        FirstManagerAt ??= Time;
    }

    /// <summary>
    /// What one point paid: units of its income (sales, or repairs weighted by car type) counted as
    /// they happen, sampled every few seconds so its rate over the last minute is known.
    /// </summary>
    sealed class PointBook
    {
        long lastUnits, lastEvents;
        double openedAt;
        readonly Queue<(double at, long units, long events)> samples = new();

        /// <summary>Books the units paid since the last look at <paramref name="incomePerUnit"/> each; returns the money they made.</summary>
        public double Count(long units, double incomePerUnit, long events = -1)
        {
            long newUnits = units - lastUnits;
            lastUnits = units;
            lastEvents = events < 0 ? units : events;
            return newUnits * incomePerUnit;
        }

        public void Rebase(long units, long events = -1)
        {
            long newEvents = events < 0 ? units : events;
            long unitShift = units - lastUnits, eventShift = newEvents - lastEvents;
            lastUnits = units;
            lastEvents = newEvents;
            // Keep the rate over the last minute: the old samples move with the counters.
            var moved = samples.Select(s => (s.at, s.units + unitShift, s.events + eventShift)).ToList();
            samples.Clear();
            foreach (var m in moved) samples.Enqueue(m);
        }

        public void Opened(double now)
        {
            openedAt = now;
            samples.Clear();
        }

        public void Sample(double now)
        {
            samples.Enqueue((now, lastUnits, lastEvents));
            while (samples.Count > 1 && now - samples.Peek().at > RateWindowSeconds) samples.Dequeue();
        }

        /// <summary>Units of income per second over the last minute (or since the point opened).</summary>
        public double Rate(double now) => Per(now, s => s.units, lastUnits);

        /// <summary>Sales or repairs per second over the last minute.</summary>
        public double EventRate(double now) => Per(now, s => s.events, lastEvents);

        double Per(double now, Func<(double at, long units, long events), long> of, long current)
        {
            if (samples.Count == 0) return 0;
            var first = samples.Peek();
            double span = now - Math.Max(first.at, openedAt);
            return span < SampleSeconds ? 0 : (current - of(first)) / span;
        }
    }
}
