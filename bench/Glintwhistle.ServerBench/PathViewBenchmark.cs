using BenchmarkDotNet.Attributes;
using Glintwhistle.Server.Push;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>
/// The node's own share of one score write to a watched contest, sockets aside: the view of 1,500
/// entries made once (with the changes since the view before), then each of 1,000 readers' message
/// parts, as whole values and as changes.
/// </summary>
[MemoryDiagnoser]
public class PathViewBenchmark
{
    static readonly string[] Keys = ["events_data", "fan"];
    JsonObject before = null!, after = null!;
    PathView previous = null!, current = null!;
    string[] readers = null!;

    [GlobalSetup]
    public void Setup()
    {
        before = new JsonObject();
        readers = new string[1000];
        for (int i = 0; i < 1500; i++)
        {
            string uid = $"player{i:D4}{Guid.NewGuid():N}"[..28];
            before[uid] = new JsonObject { ["score"] = i, ["gotReward"] = false };
            if (i < readers.Length) readers[i] = uid;
        }
        after = (JsonObject)before.DeepClone();
        after[readers[^1]]!["score"] = 1_000_000;
        previous = PathView.Of(Keys, before, null);
        current = PathView.Of(Keys, after, null, previous);
    }

    [Benchmark]
    public PathView ViewWithChanges() => PathView.Of(Keys, after, null, previous);

    [Benchmark]
    public long WholeValueForEachReader()
    {
        long bytes = 0;
        foreach (var uid in readers)
            foreach (var part in current.FilteredFor(uid).Parts) bytes += part.Length;
        return bytes;
    }

    [Benchmark]
    public long ChangesForEachReader()
    {
        long bytes = 0;
        foreach (var uid in readers)
            foreach (var part in current.ChangesFilteredFor(uid)!) bytes += part.Length;
        return bytes;
    }
}
