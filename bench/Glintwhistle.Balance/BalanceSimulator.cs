using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;
using System.Diagnostics;

namespace Glintwhistle.Balance;

/// <summary>
/// Plays a city from a fresh save on the real game code, headless, with one scripted player per
/// style. The game's clock follows the simulated time, so the promotion runs out and breaks away
/// earn offline income as they would for a player; a break leaves the city for an empty scene
/// and comes back through the welcome-back offer.
/// </summary>
public static class BalanceSimulator
{
    const string AwayScene = "Away";
    /// <summary>The x2 player watches another break whenever a four-hour top-up fits under the cap.</summary>
    const double PromotionTopUpBelowHours = CityPromotion.MaxHours - CityPromotion.HoursPerBreak;
    static readonly DateTime Start = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// These texts are keys as well as labels: the report finds a milestone by its exact name, and
    /// its plot leaves out names that start with "longest".
    /// </summary>
    public static class Names
    {
        public const string FirstSale = "first sale", FirstLevelUp = "first level-up", SecondPedestal = "second pedestal",
            FirstManager = "first manager", Pedestal0Level25 = "pedestal 0 at level 25", EighthPedestal = "8th pedestal",
            AllPedestals = "all pedestals", AllRepairPoints = "all repair points", AllManagers = "all managers",
            LongestWait5Min = "longest wait for a purchase in the first 5 min", NothingAffordable5Min = "longest stretch with nothing affordable in the first 5 min";
    }

    /// <summary>
    /// Plays every style of the options, up to <see cref="SimulationOptions.Parallel"/> at once:
    /// each on a thread of its own with its own game (loop, session, world and clock), so they
    /// share nothing but the process. The runs come back in the order of the styles; each is
    /// handed to <paramref name="done"/> as it finishes, one at a time.
    /// </summary>
    public static IReadOnlyList<SimulationRun> RunAll(SimulationOptions options, Action<SimulationRun>? done = null)
    {
        var styles = options.Styles;
        var runs = new SimulationRun?[styles.Count];
        var failures = new List<Exception>();
        var gate = new object();
        int next = -1;
        void Worker()
        {
            for (int i; (i = Interlocked.Increment(ref next)) < styles.Count;)
            {
                try
                {
                    var run = Play(options, styles[i]);
                    runs[i] = run;
                    lock (gate) done?.Invoke(run);
                }
                catch (Exception e)
                {
                    lock (gate) failures.Add(new InvalidOperationException($"the {styles[i].Name} player failed: {e.Message}", e));
                }
            }
        }
        int width = Math.Clamp(options.Parallel, 1, Math.Max(1, styles.Count));
        var threads = Enumerable.Range(0, width).Select(n => new Thread(Worker) { Name = $"simulate {n + 1}", IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new AggregateException(failures);
        return runs.Select(r => r!).ToList();
    }

    public static SimulationRun Play(SimulationOptions options, PlayStyle style)
    {
        var clock = new ManualClock(Start);
        using var city = new CityFixture(pedestals: 1, repairs: 1, scene: options.Scene, seed: options.Seed, frameTime: 1f / options.FramesPerSecond, clock: clock);
        city.Host.Scenes.Register(AwayScene, _ => { });
        return new Session(options, style, city, clock).Play();
    }

    sealed class Session(SimulationOptions options, PlayStyle style, CityFixture city, ManualClock clock)
    {
        readonly GreedyPlayer player = new(city, style.Strategy);
        readonly List<SimulationSample> samples = new();
        double away, offlineEarned, lastMoney, lastAt;
        double? breakPaysAt;
        int lastPurchaseCount, breaks;
        double? allRepairPointsAt, allManagersAt;

        double GameNow => player.Time + away;

        public SimulationRun Play()
        {
            var wall = Stopwatch.StartNew();
            double end = options.Hours * 3600;
            double nextSample = 0;
            double breakEvery = options.PlayHoursBetweenBreaks * 3600;
            double nextBreak = style.Breaks ? breakEvery : double.PositiveInfinity;
            lastMoney = city.City.Wallet.Money;
            while (GameNow < end)
            {
                if (style.Promotion) KeepPromotionRunning();
                if (GameNow >= nextSample)
                {
                    Sample();
                    nextSample += options.SampleSeconds;
                }
                if (player.Time >= nextBreak && GameNow + options.BreakHours * 3600 < end)
                {
                    TakeBreak();
                    nextBreak += breakEvery;
                    while (nextSample <= GameNow) nextSample += options.SampleSeconds;
                    continue;
                }
                double step = Math.Min(Math.Min(nextSample - GameNow, nextBreak - player.Time), end - GameNow);
                if (breakPaysAt is double pays) step = Math.Min(step, pays - GameNow);
                player.Play(Math.Max(step, GreedyPlayer.TapSeconds), Watch);
            }
            Sample();
            wall.Stop();
            return new SimulationRun
            {
                Style = style,
                Seed = options.Seed,
                Samples = samples,
                Purchases = player.Purchases.ToList(),
                Milestones = Milestones(),
                GameSeconds = GameNow,
                PlayedSeconds = player.Time,
                WallSeconds = wall.Elapsed.TotalSeconds,
                Breaks = breaks,
                OfflineEarned = offlineEarned,
                ShowroomEarned = player.EarnedByArea[0],
                ServiceEarned = player.EarnedByArea[1],
                ShowroomSpent = player.SpentByArea[0],
                ServiceSpent = player.SpentByArea[1],
            };
        }

        // After every tap: the game's clock follows, and the milestones the player's log lacks are noted.
        bool Watch(GreedyPlayer p)
        {
            clock.UtcNow = Start.AddSeconds(GameNow);
            if (allRepairPointsAt == null && p.OpenRepairPoints == city.Level.repairPoints.Length) allRepairPointsAt = p.Time;
            if (allManagersAt == null && p.HiredManagers == city.Level.pedestals.Length + city.Level.repairPoints.Length) allManagersAt = p.Time;
            return false;
        }

        // One break at a time, paying once it has run its length, as the game's own sponsor break does.
        void KeepPromotionRunning()
        {
            var promotion = city.City.Promotion;
            if (breakPaysAt is double pays)
            {
                if (GameNow < pays) return;
                promotion.GiveReward();
                breakPaysAt = null;
            }
            if (promotion.RemainingHours <= PromotionTopUpBelowHours) breakPaysAt = GameNow + AdsData.Shipped.sponsorBreak.rewardedSeconds;
        }

        void Sample()
        {
            double money = city.City.Wallet.Money;
            double spent = player.Purchases.Skip(lastPurchaseCount).Sum(p => p.Cost);
            double span = GameNow - lastAt;
            double income = span > 0 ? (money - lastMoney + spent) / span : 0;
            lastPurchaseCount = player.Purchases.Count;
            samples.Add(new SimulationSample(GameNow, money, income, player.SpentByArea.Sum(), player.Purchases.Count,
                player.OpenPedestals, player.OpenRepairPoints, player.HiredManagers, city.City.Promotion.IsActive(), offlineEarned, player.Taps));
            lastMoney = money;
            lastAt = GameNow;
            if (options.SaveTaken != null && city.Session.Saves.GameSave is { } save) options.SaveTaken(GameNow, JsonFields.ToJson(save));
        }

        // Leaves the city (the game stamps the exit time), lets the clock run, comes back and takes the offer.
        void TakeBreak()
        {
            Sample();
            city.Host.Scenes.LoadScene(AwayScene);
            away += options.BreakHours * 3600;
            clock.UtcNow = Start.AddSeconds(GameNow);
            city.Host.Scenes.LoadScene(options.Scene);
            player.CityReentered();
            breaks++;
            double before = city.City.Wallet.Money;
            player.Play(30, _ => { Watch(player); return WelcomeBackUIController.instance is { IsOpen: true }; });
            var offer = WelcomeBackUIController.instance;
            if (offer is { IsOpen: true, ChoiceMade: false })
            {
                // Taken as offered: the doubling break plays a sponsor film that waits for the player.
                offer.Close();
                player.Play(10, _ => { Watch(player); return offer.IsDestroyed || !offer.IsOpen; });
            }
            offlineEarned += Math.Max(0, city.City.Wallet.Money - before + player.Purchases.Skip(lastPurchaseCount).Sum(p => p.Cost));
            Sample();
        }

        List<SimulationMilestone> Milestones() =>
        [
            new(Names.FirstSale, player.FirstSaleAt),
            new(Names.FirstLevelUp, player.FirstLevelUpAt),
            new(Names.SecondPedestal, player.PedestalBoughtAt.Length > 1 ? player.PedestalBoughtAt[1] : null),
            new(Names.FirstManager, player.FirstManagerAt),
            new(Names.Pedestal0Level25, player.FirstPedestalLevel25At),
            new(Names.EighthPedestal, player.PedestalBoughtAt.Length > 7 ? player.PedestalBoughtAt[7] : null),
            new(Names.AllPedestals, player.AllPedestalsAt),
            new(Names.AllRepairPoints, allRepairPointsAt),
            new(Names.AllManagers, allManagersAt),
            new(Names.LongestWait5Min, player.Time >= 300 ? player.LongestWaitBetweenPurchases(300) : null),
            new(Names.NothingAffordable5Min, player.Time >= 300 ? player.LongestStretchWithNothingAffordable(300) : null),
        ];
    }
}
