using Glintwhistle.Game.City;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;
using Xunit.Abstractions;
using static Glintwhistle.TestSupport.GreedyPlayer;

namespace Glintwhistle.Game.Tests.City;

/// <summary>
/// The first city from a fresh save, played headless by the greedy player under the fixed clock:
/// real pedestals, repair points, customers and cars, real prices. Each seed plays until all ten
/// pedestals are open (at most 45 minutes); the runs are shared by the checks below. These fail
/// when a change to data/economy.json, or to the rules, breaks the promises of its pacing note.
/// </summary>
public sealed class FirstCityPacingTests : IClassFixture<FirstCityPacingTests.Playthroughs>
{
    /// <summary>The stretches over which the two areas are compared, in minutes.</summary>
    public static readonly (double from, double to)[] BalanceStretches = [(15, 20), (30, 35)];
    public const double LongestPlay = 45 * 60;

    public sealed record Playthrough(int Seed, double? FirstPaymentAt, double? FirstLevelUpAt, double? SecondPedestalAt, double? FirstManagerAt,
        double? EighthPedestalAt, double? AllPedestalsAt, double NothingAffordableLongest, double LongestWithoutPurchase,
        IReadOnlyList<AreaBalance> Balance, Snapshot At20Minutes, IReadOnlyList<Purchase> Purchases);

    /// <summary>One play per seed, made once for the whole class.</summary>
    public sealed class Playthroughs
    {
        public static readonly int[] Seeds = [7, 2024, 31337];
        public IReadOnlyList<Playthrough> All { get; } = Seeds.Select(Play).ToArray();

        static Playthrough Play(int seed)
        {
            using var city = new CityFixture(pedestals: 1, repairs: 1, seed: seed);
            var player = new GreedyPlayer(city);
            var balance = new List<AreaBalance>();
            Snapshot? at20 = null;
            foreach (var (from, to) in BalanceStretches)
            {
                player.Play(from * 60 - player.Time);
                var start = player.Look();
                player.Play(to * 60 - player.Time);
                var end = player.Look();
                balance.Add(AreaBalance.Between(start, end));
                if (to == 20) at20 = end;
            }
            player.Play(LongestPlay - player.Time, p => p.AllPedestalsAt != null);
            return new Playthrough(seed, player.FirstPaymentAt, player.FirstLevelUpAt, player.PedestalBoughtAt[1], player.FirstManagerAt,
                player.PedestalBoughtAt[7], player.AllPedestalsAt, player.LongestStretchWithNothingAffordable(5 * 60),
                player.LongestWaitBetweenPurchases(5 * 60), balance, at20!, player.Purchases.ToArray());
        }
    }

    readonly Playthroughs plays;
    readonly ITestOutputHelper output;

    public FirstCityPacingTests(Playthroughs plays, ITestOutputHelper output)
    {
        this.plays = plays;
        this.output = output;
    }

    [Fact]
    public void A_greedy_new_player_meets_the_first_city_milestones()
    {
        foreach (var play in plays.All)
        {
            output.WriteLine($"seed {play.Seed}: first payment {play.FirstPaymentAt:F1}s, first level-up {play.FirstLevelUpAt:F1}s, second pedestal {play.SecondPedestalAt:F1}s, " +
                             $"first manager {play.FirstManagerAt:F1}s, 8th pedestal {play.EighthPedestalAt:F0}s, all pedestals {play.AllPedestalsAt:F0}s, " +
                             $"first 5 min: at most {play.NothingAffordableLongest:F1}s with nothing affordable, {play.LongestWithoutPurchase:F1}s without a purchase");
            foreach (var p in play.Purchases.Take(40)) output.WriteLine($"  {p.At,7:F1}s {p.What} for {p.Cost:G4}");

            string seed = $"seed {play.Seed}";
            AssertWithin(play.FirstPaymentAt, 0, 15, seed, "the first sale or repair");
            AssertWithin(play.FirstLevelUpAt, 0, 10, seed, "the first level-up");
            AssertWithin(play.SecondPedestalAt, 20, 60, seed, "the second pedestal");
            AssertWithin(play.FirstManagerAt, 0, 4 * 60, seed, "the first manager");
            // All ten within the first sitting, but not so fast that the city is over in a quarter hour.
            AssertWithin(play.AllPedestalsAt, 25 * 60, 45 * 60, seed, "all ten pedestals");
            Assert.True(play.NothingAffordableLongest <= 20, $"{seed}: {play.NothingAffordableLongest:F1}s in the first five minutes with nothing affordable");
        }
    }

    [Fact]
    public void The_showroom_and_the_service_area_are_both_worth_upgrading()
    {
        foreach (var play in plays.All)
        {
            output.WriteLine($"seed {play.Seed}: {play.At20Minutes}");
            foreach (var stretch in play.Balance) output.WriteLine($"seed {play.Seed}: {stretch}");
        }
        foreach (var play in plays.All)
        {
            foreach (var stretch in play.Balance)
            {
                string where = $"seed {play.Seed}, {stretch}";
                // Neither area earns more than twice what the other does or takes more than 70% of
                // the money, and money spent on either pays back at a like rate.
                Assert.True(stretch.IncomeRatio is >= 0.5 and <= 2, where);
                Assert.True(stretch.ShowroomShareOfSpending is >= 0.3 and <= 0.7, where);
                Assert.True(stretch.IncomePerMoneySpentRatio is >= 0.4 and <= 2.5, where);
            }
            // The first point of each area is levelled alike: neither lags at half the other's level.
            var (showroom, service) = (play.At20Minutes.Showroom.Levels[0], play.At20Minutes.Service.Levels[0]);
            Assert.True(2 * Math.Min(showroom, service) >= Math.Max(showroom, service), $"seed {play.Seed} at 20 min: pedestal 0 at level {showroom}, repair point 0 at {service}");
        }
    }

    [Fact]
    public void The_milestones_recorded_in_the_economy_file_are_the_measured_ones()
    {
        var measured = JsonNode.Parse(File.ReadAllText(DataFolder.File(EconomyCatalogue.DefaultFileName)))!["_measured"]
                       ?? throw new Xunit.Sdk.XunitException("economy.json has no \"_measured\" milestones");
        var medians = new Dictionary<string, double>
        {
            ["firstLevelUp"] = Median(plays.All.Select(p => p.FirstLevelUpAt)),
            ["secondPedestal"] = Median(plays.All.Select(p => p.SecondPedestalAt)),
            ["firstManager"] = Median(plays.All.Select(p => p.FirstManagerAt)),
            ["allPedestals"] = Median(plays.All.Select(p => p.AllPedestalsAt)),
        };
        output.WriteLine("\"_measured\": { " + string.Join(", ", medians.Select(m => $"\"{m.Key}\": {m.Value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)}")) + " }");
        foreach (var (name, median) in medians)
        {
            double recorded = measured[name]?.GetValue<double>() ?? throw new Xunit.Sdk.XunitException($"economy.json: _measured.{name} is missing");
            Assert.True(Math.Abs(recorded - median) <= Math.Max(5, 0.1 * median), $"economy.json: _measured.{name} says {recorded}s, the pacing run measures {median:F0}s");
        }
    }

    static double Median(IEnumerable<double?> values)
    {
        var sorted = values.Select(v => v ?? double.PositiveInfinity).Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    static void AssertWithin(double? at, double from, double to, string seed, string what)
    {
        Assert.True(at != null, $"{seed}: {what} never happened");
        Assert.True(at >= from && at <= to, $"{seed}: {what} at {at:F1}s, wanted between {from}s and {to}s");
    }
}
