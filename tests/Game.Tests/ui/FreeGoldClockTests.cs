using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The free gold against the database's clock: a device clock moved forward hands out nothing early.</summary>
public sealed class FreeGoldClockTests : IDisposable
{
    readonly OnlineFixture fx = new();

    public FreeGoldClockTests() => Assert.True(fx.Load());

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_device_clock_moved_forward_gives_no_early_gold_while_the_database_tells_the_time()
    {
        fx.Host.Scenes.Register("ShopCity", _ =>
        {
            OnlineFixture.BuildCity("ShopCity", 0);
            new GameObject("Shop").AddComponent<ShopUIController>();
        });
        fx.Host.Scenes.LoadScene("ShopCity");
        fx.Host.RunFrames(3);
        var shop = ShopUIController.instance!;
        var save = fx.Session.Saves.GameSave!;
        save.LastFreeGoldTime = fx.Session.Records.Now;

        // The player sets the device five hours ahead; the database keeps the true time.
        GameSession.Current.Clock = new ManualClock(fx.Clock.UtcNow.AddHours(5), fx.Clock.ZoneOffset);
        Assert.True(shop.IsFreeGoldAvailable); // the device clock alone would give it away
        Assert.True(fx.Run(fx.Session.Records.CalculateTimeOffset()));
        Assert.False(shop.IsFreeGoldAvailable);
        shop.Show();
        fx.Host.RunSeconds(0.5);
        shop.CollectFreeGold();
        fx.Host.RunSeconds(1.5);
        Assert.Equal(0, save.gold);

        fx.Clock.Advance(TimeSpan.FromHours(4)); // four true hours later
        ((ManualClock)fx.Session.Clock).Advance(TimeSpan.FromHours(4));
        Assert.True(shop.IsFreeGoldAvailable);
    }
}
