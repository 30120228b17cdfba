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

    /// <summary>Every city also with its statistics counters and a full income history (every span's ring full).</summary>
    [Params(false, true)]
    public bool WithStatistics;

    [GlobalSetup]
    public void Setup()
    {
        game = new SignedInGame();
        store = game.Store;

        var save = game.Session.Saves.CreateEmptyGameSave(CitiesDatabase.Shipped);
        foreach (var city in save.cities.Concat(save.eventCities))
        {
            city.isEnabled = true;
            city.money = 123456789.125;
            city.earnedOverall = 9876543210.5;
            city.pedestalsEnabled = city.pedestals.Length;
            city.repairPointsEnabled = city.repair.Length;
            foreach (var p in city.pedestals.Concat(city.repair)) { p.isEnabled = true; p.isManagerEnabled = true; p.level = 250; }
            if (WithStatistics) AddStatistics(city);
        }
        if (WithStatistics) save.stats = new GameStats { secondsAway = 123456.75, earnedPurchases = 500, earnedFreeGold = 45, spentWelcomeBack = 75 };
        game.Session.Saves.GameSave = save;
        Console.WriteLine($"// save document: {JsonFields.ToJson(save).Length} bytes, {save.cities.Length} cities and {save.eventCities.Length} event cities");
        Console.WriteLine($"// main thread: {MainThreadBytesPerSave()} bytes allocated per save");
    }

    /// <summary>A city's counters and a history with all three rings full, sampled from a growing income by the game's own sampling.</summary>
    static void AddStatistics(CitySave city)
    {
        city.stats = new CityStats { earnedAllTime = 9876543210.5, bestRun = 1234567890.25, sales = 48213, repairs = 20577, customersServed = 68790, managersHired = 17, levelsBought = 1942, prestiges = 3, secondsPlayed = 7 * 86400.5, secondsAway = 9 * 86400.25, largestWelcomeBack = 215000000 };
        var history = new IncomeHistory();
        double earned = 0, income = 1234.5;
        for (int i = 0; i < IncomeHistory.Samples * 4; i++)
        {
            income *= 1.013;
            earned += income * IncomeHistory.PeriodOf(HistoryRange.Week);
            history.Mark(i % 7 == 0 ? IncomeHistory.PurchaseMark : 0);
            history.Advance(IncomeHistory.PeriodOf(HistoryRange.Week), earned, earned * 0.1);
        }
        city.history = history;
    }

    /// <summary>What one autosave allocates on the calling thread, after a warm-up, in rounds the size of the game's.</summary>
    long MainThreadBytesPerSave()
    {
        const int rounds = 20, perRound = 32;
        for (int i = 0; i < perRound; i++) game.Session.Saves.SaveGame();
        store.FlushAsync().Wait();
        game.Host.Loop.MainThread.Pump();
        long total = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < perRound; i++) game.Session.Saves.SaveGame();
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
    public string SerializeOnly() => JsonFields.ToJson(game.Session.Saves.GameSave);

    [Benchmark]
    public void SaveGame()
    {
        game.Session.Saves.SaveGame();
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
