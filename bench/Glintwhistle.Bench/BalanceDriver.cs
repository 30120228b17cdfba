using Glintwhistle.TestSupport;
using System.Diagnostics;
using System.Globalization;

namespace Glintwhistle.Bench;

/// <summary>
/// The first city played from a fresh save by the greedy player, headless, once per seed: prints
/// the pacing milestones, where the money came from and went by area, and the levels reached, so
/// a change to data/economy.json can be judged before the pacing test runs.
/// Run: dotnet run -c Release --project bench/Glintwhistle.Bench -- balance [minutes] [seeds...]
/// </summary>
public static class BalanceDriver
{
    public static void Run(string[] args)
    {
        double minutes = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var m) ? m : 45;
        var seeds = args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : new[] { 7, 2024, 31337 };
        foreach (int seed in seeds) Play(seed, minutes);
    }

    static void Play(int seed, double minutes)
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1, seed: seed);
        var player = new GreedyPlayer(city);
        var clock = Stopwatch.StartNew();
        var checkpoints = new[] { 5.0, 10, 15, 20, 30, 35, 45, 60 }.Where(c => c <= minutes).ToList();
        Console.WriteLine($"seed {seed}:");
        GreedyPlayer.Snapshot? previous = null;
        foreach (double at in checkpoints.Append(minutes).Distinct())
        {
            player.Play(at * 60 - player.Time);
            var look = player.Look();
            Console.WriteLine("  " + look);
            if (previous != null) Console.WriteLine("    " + AreaBalance.Between(previous, look));
            previous = look;
            foreach (var area in new[] { GreedyPlayer.Area.Showroom, GreedyPlayer.Area.Service })
            {
                var spent = player.Purchases.Where(p => p.Area == area)
                    .GroupBy(p => p.Kind)
                    .Select(g => $"{g.Key} {g.Sum(p => p.Cost):G3}");
                Console.WriteLine($"      {area} spending: {string.Join(", ", spent)}");
            }
        }
        clock.Stop();
        Console.WriteLine($"  milestones: {Milestones(player)}");
        Console.WriteLine($"  {player.Time / 60:F0} game minutes in {clock.Elapsed.TotalSeconds:F1} s ({player.Time / clock.Elapsed.TotalSeconds:F0} game seconds per second)");
        double last = 0;
        foreach (var p in player.Purchases.Where(p => p.At <= 300))
        {
            if (p.At - last > 15) Console.WriteLine($"    {p.At - last:F0}s without a purchase before {p.At:F1}s: {p.What} for {p.Cost:G4}");
            last = p.At;
        }
    }

    public static string Milestones(GreedyPlayer p)
        => $"first sale {p.FirstSaleAt:F0}s, first level-up {p.FirstLevelUpAt:F0}s, second pedestal {p.PedestalBoughtAt[1]:F0}s, first manager {p.FirstManagerAt:F0}s, "
         + $"pedestal 0 at 25 {p.FirstPedestalLevel25At:F0}s, 8th pedestal {p.PedestalBoughtAt[7]:F0}s, all pedestals {p.AllPedestalsAt:F0}s, "
         + $"first payment {p.FirstPaymentAt:F0}s, in the first 5 min longest without a purchase {p.LongestWaitBetweenPurchases(300):F0}s, with nothing affordable {p.LongestStretchWithNothingAffordable(300):F1}s";
}
