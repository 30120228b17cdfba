using BenchmarkDotNet.Attributes;
using Glintwhistle.Balance;
using Glintwhistle.Server.Economy;
using Glintwhistle.TestSupport;
using System.Text.Json;

namespace Glintwhistle.Bench;

/// <summary>
/// What the server's plausibility check costs per save: two saves the greedy player made two
/// minutes apart half an hour into the first city. The server reads the new save's figures from
/// its text and checks them against the accepted save's, which it keeps from when it stored it
/// (read from the stored text too when another node stored it); the check alone is on figures
/// already read. The database's read and write are not part of it.
/// </summary>
[MemoryDiagnoser]
public class SaveCheckBenchmark
{
    SaveCheck check = null!;
    string stored = "", incoming = "";
    SaveFigures last = null!, next = null!;
    static readonly SaveCheck.Grants None = new(0, 0, 0, Seconds);
    const double Since = 1_767_603_600, Seconds = 120;

    [GlobalSetup]
    public void Setup()
    {
        check = new SaveCheck(GameEconomy.Load(Path.Combine(AppContext.BaseDirectory, "data")));
        var saves = new List<string>();
        BalanceSimulator.Play(new SimulationOptions { Hours = 0.55, SampleSeconds = 120, SaveTaken = (_, json) => saves.Add(json) },
            new PlayStyle(ShopStrategy.Greedy, Promotion: false, Breaks: false));
        stored = saves[^2];
        incoming = saves[^1];
        last = Read(stored);
        next = Read(saves[^1]);
        if (check.Refusal(last, next, Seconds, Since, None) is { } why) throw new InvalidOperationException("the honest save is refused: " + why);
    }

    static SaveFigures Read(string json) => SaveFigures.Read(json);

    [Benchmark(Description = "read the new save and check")]
    public string? ReadAndCheck() => check.Refusal(last, Read(incoming), Seconds, Since, None);

    [Benchmark(Description = "read both saves and check")]
    public string? ReadBothAndCheck() => check.Refusal(Read(stored), Read(incoming), Seconds, Since, None);

    [Benchmark(Description = "check figures already read")]
    public string? CheckOnly() => check.Refusal(last, next, Seconds, Since, None);
}
