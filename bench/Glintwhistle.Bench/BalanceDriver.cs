using System.Diagnostics;
using System.Globalization;
using Glintwhistle.TestSupport;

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
        var checkpoints = new[] { 5.0, 10, 20, 30, 45, 60 }.Where(c => c <= minutes).ToList();
        Console.WriteLine($"seed {seed}:");
        foreach (double at in checkpoints.Append(minutes).Distinct())
        {
            player.Play(at * 60 - player.Time);
            Console.WriteLine("  " + Snapshot(player));
        }
        clock.Stop();
        Console.WriteLine($"  milestones: {Milestones(player)}");
        Console.WriteLine($"  {player.Time / 60:F0} game minutes in {clock.Elapsed.TotalSeconds:F1} s ({player.Time / clock.Elapsed.TotalSeconds:F0} game seconds per second)");
        foreach (var p in player.Purchases.Take(60)) Console.WriteLine($"    {p.At,7:F1}s {p.What} for {p.Cost:G4}");
    }

    public static string Snapshot(GreedyPlayer p)
    {
        double show = p.IncomePerSecond(GreedyPlayer.Area.Showroom), serv = p.IncomePerSecond(GreedyPlayer.Area.Service);
        return $"{p.Time / 60,4:F0} min: showroom {show:G4}/s levels {p.LevelListOf(GreedyPlayer.Area.Showroom)} spent {p.SpentByArea[0]:G4} earned {p.EarnedByArea[0]:G4}"
             + $" | service {serv:G4}/s levels {p.LevelListOf(GreedyPlayer.Area.Service)} spent {p.SpentByArea[1]:G4} earned {p.EarnedByArea[1]:G4} | managers {p.HiredManagers}";
    }

    public static string Milestones(GreedyPlayer p)
        => $"first sale {p.FirstSaleAt:F0}s, first level-up {p.FirstLevelUpAt:F0}s, second pedestal {p.PedestalBoughtAt[1]:F0}s, first manager {p.FirstManagerAt:F0}s, "
         + $"pedestal 0 at 25 {p.FirstPedestalLevel25At:F0}s, 8th pedestal {p.PedestalBoughtAt[7]:F0}s, all pedestals {p.AllPedestalsAt:F0}s, "
         + $"longest wait in 5 min {p.LongestWaitBetweenPurchases(300):F0}s";
}
