using BenchmarkDotNet.Attributes;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Services;
using System.Text;

namespace Glintwhistle.Bench;

/// <summary>
/// The player's standing in a contest of 100,000 entries on the embedded database: the whole
/// read (the store's ordered query on its worker, then the rank on the main thread), as the event
/// dialog asks for it.
/// </summary>
[MemoryDiagnoser]
public class StandingBenchmark
{
    public const int Entries = 100_000;

    SignedInGame game = null!;
    Services.Database.EmbeddedRealtimeDatabase store = null!;
    readonly Contest contest = new("bench-cup");

    [GlobalSetup]
    public void Setup()
    {
        game = new SignedInGame();
        store = game.Store;

        var uid = game.Uid;
        var random = new Random(7);
        var json = new StringBuilder("{");
        for (int i = 0; i < Entries; i++)
        {
            if (i > 0) json.Append(',');
            string key = i == Entries / 3 ? uid : "player" + i;
            json.Append('"').Append(key).Append("\":{\"score\":").Append(random.Next(0, 5_000_000)).Append(",\"gotReward\":false}");
        }
        json.Append('}');
        store.SetRawJsonValueAsync("events_data/" + contest.id, json.ToString()).Wait();
        store.FlushAsync().Wait();
        Console.WriteLine($"// standing at setup: {Standing()}");
    }

    [Benchmark]
    public float Standing()
    {
        var task = game.Session.Saves.GetPlaceAtLeaderboard(contest);
        while (!task.IsCompleted)
        {
            game.Host.Loop.MainThread.Pump();
            Thread.Yield();
        }
        game.Host.Loop.MainThread.Pump();
        return task.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
    }
}
