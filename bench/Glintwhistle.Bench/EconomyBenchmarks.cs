using BenchmarkDotNet.Attributes;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui;
using System.Globalization;

namespace Glintwhistle.Bench;

/// <summary>
/// The upgrade panel counts affordable levels and prints money every refresh, for any amount a
/// player may hold. Both must stay bounded up to the largest money: the count ends when the
/// single-precision price overflows, the text after at most a hundred divisions.
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    EconomyPreset cheapest = null!;
    EconomyPreset dearest = null!;

    [Params(1d, 1e3, 1e9, 1e30, 1e100, 1e300)]
    public double Money;

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var city = EconomyCatalogue.LoadDefault().ForCity(0, false);
        cheapest = city.Pedestals[0];
        dearest = city.Pedestals[9];
    }

    [Benchmark]
    public int MaxUpgradeLevelsFirstPedestal() => cheapest.GetMaxUpgradeLevels(1, Money, out _, out _);

    [Benchmark]
    public int MaxUpgradeLevelsLastPedestal() => dearest.GetMaxUpgradeLevels(1, Money, out _, out _);

    [Benchmark]
    public string DoubleToString() => UIController.DoubleToString(Money * 1.2345);
}
