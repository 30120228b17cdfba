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

    HeadlessHost host = null!;
    string dir = null!;
    Services.Database.EmbeddedRealtimeDatabase store = null!;
    readonly Contest contest = new("bench-cup");

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "gw-bench-" + Guid.NewGuid().ToString("N"));
        Log.MinimumConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(dataDir: dir);
        var clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        PlayerRecords.Clock = clock;
        store = OnlineServices.InitEmbedded(dir, clock);
        var framework = new GameObject("Framework");
        framework.AddComponent<AccountSession>().Init("", authAnonymously: true);
        var until = DateTime.UtcNow.AddSeconds(10);
        while ((AccountSession.user == null || !SaveBook.HasConnection()) && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(1); }
        if (AccountSession.user == null) throw new InvalidOperationException("sign-in did not finish");

        var uid = AccountSession.GetActiveUser()!.UserId;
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
        var task = SaveBook.GetPlaceAtLeaderboard(contest);
        while (!task.IsCompleted)
        {
            host.Loop.MainThread.Pump();
            Thread.Yield();
        }
        host.Loop.MainThread.Pump();
        return task.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose(); // its session closes the database
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
