/*
 * Plays a city, closes the game and starts it again on the same directory, then compares money,
 * overall earnings and the HUD. The directory is all the two fixtures share, and the first must be
 * shut down and disposed before the second opens it.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Core;

public class CityRestartTests
{
    [Fact]
    public void A_city_that_earned_and_autosaved_shows_the_same_money_after_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gw-restart-" + Guid.NewGuid().ToString("N"));
        string uid;
        double money;
        try
        {
            using (var first = new OnlineFixture(dir: dir))
            {
                Assert.True(first.Load());
                first.EnterCity("NewYork", 0);
                // At a multiplier of 1 this comes to 25 * 12.5 = 312.5, the figure checked after
                // the restart.
                for (int sale = 0; sale < 25; sale++)
                {
                    GameController.instance!.Context.Wallet.Money += 12.5 * GameController.instance!.Context.Record.prestigeMultiplier;
                    first.Host.RunFrames(10);
                }
                // Waits for a write made during play, so that the save does not rest on Shutdown
                // alone.
                Assert.True(first.WaitFor(() => first.Db.RawWrites.Any(w => w.path == first.SavePath && w.frame % 120 == 10)));
                money = GameController.instance!.Context.Wallet.Money;
                uid = first.Uid;
                first.Shutdown();
            }

            using var second = new OnlineFixture(dir: dir);
            Assert.Equal(uid, second.Uid);
            Assert.True(second.Load());
            second.EnterCity("NewYork", 0);
            Assert.Equal(312.5, money);
            Assert.Equal(money, GameController.instance!.Context.Wallet.Money);
            Assert.Equal(money, GameController.instance!.Context.Wallet.EarnedOverall);
            Assert.Equal(money, GameUIController.instance!.ShownMoney);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
