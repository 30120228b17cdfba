using BenchmarkDotNet.Attributes;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Services;

namespace Glintwhistle.Bench;

/// <summary>
/// One autosave of a full save (every regular and event city, all sales points open and levelled):
/// what it costs the main thread, and how much reaches the disk. The file write runs on the
/// database's worker, so only serialising and queueing are timed here. The allocation column
/// counts every thread, the worker's parsing and file writing too; the main thread's own share
/// is printed once at set-up.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(240)]
public class SaveGameBenchmark
{
    SignedInGame game = null!;
    Services.Database.EmbeddedRealtimeDatabase store = null!;
    long calls;

    [GlobalSetup]
    public void Setup()
    {
        game = new SignedInGame();
        store = game.Store;

        var save = SaveBook.CreateEmptyGameSave(CitiesDatabase.Shipped);
        foreach (var city in save.cities.Concat(save.eventCities))
        {
            city.isEnabled = true;
            city.money = 123456789.125;
            city.earnedOverall = 9876543210.5;
            city.pedestalsEnabled = city.pedestals.Length;
            city.repairPointsEnabled = city.repair.Length;
            foreach (var p in city.pedestals.Concat(city.repair)) { p.isEnabled = true; p.isManagerEnabled = true; p.level = 250; }
        }
        SaveBook.GameSave = save;
        Console.WriteLine($"// save document: {JsonFields.ToJson(save).Length} bytes, {save.cities.Length} cities and {save.eventCities.Length} event cities");
        Console.WriteLine($"// main thread: {MainThreadBytesPerSave()} bytes allocated per save");
    }

    /// <summary>What one autosave allocates on the calling thread, after a warm-up, in rounds the size of the game's.</summary>
    long MainThreadBytesPerSave()
    {
        const int rounds = 20, perRound = 32;
        for (int i = 0; i < perRound; i++) SaveBook.SaveGame();
        store.FlushAsync().Wait();
        game.Host.Loop.MainThread.Pump();
        long total = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < perRound; i++) SaveBook.SaveGame();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
            store.FlushAsync().Wait();
            game.Host.Loop.MainThread.Pump();
        }
        return total / (rounds * perRound);
    }

    /// <summary>The game issues one autosave every 120 frames; letting the worker catch up between
    /// iterations keeps the queue as short as it is in play instead of measuring a backlog.</summary>
    [IterationSetup]
    public void CatchUp() => store.FlushAsync().Wait();

    [Benchmark(Baseline = true)]
    public string SerializeOnly() => JsonFields.ToJson(SaveBook.GameSave);

    [Benchmark]
    public void SaveGame()
    {
        SaveBook.SaveGame();
        // The loop pumps main-thread work once per frame; an autosave comes every 120 frames.
        if (++calls % 64 == 0) game.Host.Loop.MainThread.Pump();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.FlushAsync().Wait();
        Console.WriteLine($"// {calls} saves issued, {store.FileWrites} file writes, {store.BytesWritten} bytes written, " +
                          $"{(store.FileWrites == 0 ? 0 : store.BytesWritten / store.FileWrites)} bytes per file write");
        game.Dispose();
    }
}
