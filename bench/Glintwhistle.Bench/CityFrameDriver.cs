using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.TestSupport;
using System.Diagnostics;

namespace Glintwhistle.Bench;

/// <summary>
/// A fully open, fully managed city played headless at 60 frames per game second: after ten
/// minutes of warm-up (--warmup N) it times ten minutes of game time and counts the bytes this
/// thread allocated. The save has no database behind it, so the autosave costs nothing here; its
/// cost is measured by the save benchmark.
/// Run: dotnet run -c Release --project bench/Glintwhistle.Bench -- city [minutes]
/// </summary>
public static class CityFrameDriver
{
    public static void Run(string[] args)
    {
        double minutes = args.Length > 1 && double.TryParse(args[1], out var m) ? m : 10;
        // "--warmup N": game minutes played before the timing starts (default 10).
        int w = Array.IndexOf(args, "--warmup");
        double warmupMinutes = w >= 0 && w + 1 < args.Length && double.TryParse(args[w + 1], out var wm) ? wm : 10;
        // "city 10 allocations" also names the types allocated (it slows the run a little).
        using var sampler = args.Contains("allocations") ? new AllocationSampler() : null;
        // "city 10 profile" times every phase of the frame and every component's calls in it.
        var profile = args.Contains("profile") ? new FrameProfile() : null;
        using var city = new CityFixture(pedestals: 10, repairs: 10, managers: true, seed: 7, level: 30);
        var host = city.Host;
        // The warm-up lets the runtime finish compiling the frame's code at its top tier and the
        // city fill its pools; a shorter one times the compiler as much as the game.
        host.RunSeconds(warmupMinutes * 60);
        int frames = (int)(minutes * 60 * 60);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        if (sampler != null) sampler.Recording = true;
        host.Loop.Profile = profile;
        var clock = Stopwatch.StartNew();
        host.RunFrames(frames);
        clock.Stop();
        if (sampler != null) sampler.Recording = false;
        host.Loop.Profile = null;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine("repairs per point: " + string.Join(",", LevelController.instance!.repairPoints.Select(r => r.RepairsPaid)) + " sales per pedestal: " + string.Join(",", LevelController.instance!.pedestals.Select(p => p.particlePlays)));
        Console.WriteLine($"  at the end: {HumansMovementController.instance?.data.Count ?? 0} people and {CarsMovementController.instance?.data.Count ?? 0} cars on the move, {host.Loop.LiveBehaviourCount} live components");
        var level = LevelController.instance!;
        int sales = level.pedestals.Sum(p => p.particlePlays);
        int repairs = level.repairPoints.Sum(r => r.RepairsPaid);
        Console.WriteLine($"city: {minutes} min of game time, {frames} frames in {clock.Elapsed.TotalSeconds:F2} s");
        Console.WriteLine($"  {frames / clock.Elapsed.TotalSeconds:F0} simulated frames/s, {allocated / (double)frames:F1} bytes allocated per frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        if (profile != null)
        {
            Console.WriteLine("  phases: " + string.Join(", ", profile.Top(12, phasesOnly: true)));
            Console.WriteLine("  components: " + string.Join(", ", profile.Top(40, phasesOnly: false)));
        }
        Console.WriteLine($"  {host.Loop.Routines.Count} routines running, {Physics.ColliderCount} colliders");
        if (sampler != null) Console.WriteLine("  allocated most: " + string.Join(", ", sampler.Top(12)));
        Console.WriteLine($"  {sales} sales, {repairs} repairs, {level.CustomersSpawned} customers, {level.RepairCarsSent} repair cars, cars in use {level.CarsPool!.CountInUse}, customers in use {level.CustomersPool!.CountInUse}");
    }
}
