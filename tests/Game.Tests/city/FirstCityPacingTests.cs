using Xunit.Abstractions;
using Glintwhistle.Game.City;

namespace Glintwhistle.Game.Tests.City;

public sealed class FirstCityPacingTests
{
    readonly ITestOutputHelper output;
    public FirstCityPacingTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(7)]
    [InlineData(2024)]
    [InlineData(31337)]
    public void A_greedy_new_player_meets_the_first_city_milestones(int seed)
    {
        var economy = EconomyCatalogue.LoadDefault().ForCity(0, isEvent: false);
        var play = new FirstCityPlaythrough(economy, seed);

        play.Run(25 * 60);

        output.WriteLine($"first sale {play.FirstSaleAt:F1}s, second pedestal {play.SecondPedestalAt:F1}s, " +
                         $"pedestal 0 at level 25 {play.FirstPedestalLevel25At:F1}s, first manager {play.FirstManagerAt:F1}s, " +
                         $"pedestals open {play.OpenPedestals}, earned {play.Earned:F0}");
        foreach (var p in play.Purchases.Take(400)) output.WriteLine(p);

        Assert.InRange(play.FirstSaleAt ?? double.MaxValue, 0, 15);
        Assert.InRange(play.SecondPedestalAt ?? double.MaxValue, 60, 180);
        Assert.InRange(play.FirstPedestalLevel25At ?? double.MaxValue, 7 * 60, 13 * 60);
        Assert.InRange(play.FirstManagerAt ?? double.MaxValue, 10 * 60, 18 * 60);
    }
}
