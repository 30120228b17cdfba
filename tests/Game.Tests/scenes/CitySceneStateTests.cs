using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Scenes;

/// <summary>Two cities loaded one after the other: the second starts from its save alone.</summary>
public sealed class CitySceneStateTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 3, repairs: 2, managers: true);

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_next_city_shares_no_scene_state_with_the_one_before()
    {
        fx.Run(20);
        var first = fx.City;
        var firstCars = first.Cars!;
        var firstPeople = first.People!;
        Assert.NotEmpty(firstPeople.data);
        first.PromotionActive.Value = true;
        first.Tutorial.Enabled = false;
        first.Wallet.Money += 1000;
        double newYorkMoney = first.Record.money;
        var berlinRecord = fx.Save.cities[1];
        berlinRecord.money = 17;

        fx.Host.Scenes.LoadScene("Berlin");
        fx.Run(0.5);
        var second = fx.City;

        Assert.NotSame(first, second);
        Assert.Equal("Berlin", second.SceneName);
        Assert.False(second.PromotionActive.Value);
        Assert.False(PromotionUIController.IsPromotionActive(fx.Host.Loop));
        Assert.True(second.Tutorial.Enabled);
        Assert.Equal(17, fx.City.Wallet.Money);
        Assert.Equal(17, GameUIController.instance!.ShownMoney);
        Assert.Equal(newYorkMoney, first.Record.money);

        // The runners, pools and level are the new scene's; the old ones went with their scene.
        Assert.True(firstCars.IsDestroyed && firstPeople.IsDestroyed);
        Assert.Same(second.Cars, CarsMovementController.instance);
        Assert.Same(second.People, HumansMovementController.instance);
        Assert.Same(second.Pools, PoolManager.instance);
        Assert.Same(second.Level, LevelController.instance);
        Assert.All(second.People!.data, walk => Assert.Same(second.People, walk.customer!.movement));
        Assert.All(second.Cars!.data, move => Assert.Same(second.Cars, move.car!.movement));

        // Money paid in the new city goes to the new city's record only.
        second.Wallet.Money += 5;
        Assert.Equal(22, second.Record.money);
        Assert.Equal(newYorkMoney, first.Record.money);
    }
}
