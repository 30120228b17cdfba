using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// The first city played the way a player plays it: every action is a tap or a drag at a screen
/// point, found from the camera for the city's objects and from the layout for the interface.
/// Nothing calls the city or the dialogs directly, so a broken link anywhere between the pointer
/// and the city's money shows up here.
/// </summary>
public class CityPlayedByPointerTests
{
    const double StartingMoney = 50;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_first_city_plays_through_pointer_events_alone(int width, int height)
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1, width: width, height: height);
        var host = city.Host;
        city.Money = StartingMoney;
        host.RunFrames(HudEntrance.DelayFrames + 30);
        Assert.True(GameUIController.instance!.IsActive, "the HUD came in");
        Assert.Same(city.Level, ((LevelControllerCityLevel)GameSession.Of(city.Host.Loop).CityLevel.Current!).level);
        var hud = GameUIController.instance!;
        var pedestal = city.Pedestal(0);
        var repair = city.Repair(0);
        double expected = StartingMoney;

        // Pan the showroom: a drag to the left moves the view to the right; one past the end of
        // the showroom is pulled back once the finger lifts.
        var cam = CameraController.instance!;
        float cameraX = cam.desiredPosition.X;
        host.Drag(new Vector2(700, 420), new Vector2(500, 420));
        host.FlushInput();
        Assert.Equal(cameraX + 200 * CameraController.DragUnitsPerPixel, cam.desiredPosition.X, 3);
        host.Drag(new Vector2(400, 420), new Vector2(900, 420));
        host.FlushInput();
        host.RunSeconds(3);
        Assert.Equal(cam.shopMinX, cam.desiredPosition.X, 1);

        // Invite customers from the entrance carpet.
        int spawned = city.Level.CustomersSpawned;
        var carpet = city.Level.entranceCarpet!.position + new Vector3(LevelController.EntranceLength / 2f, 0.1f, 0f);
        for (int i = 0; i < 4; i++) TapWorld(host, carpet);
        Assert.InRange(city.Level.CustomersSpawned - spawned, 4, 5);

        // Sell to three of them by tapping the pedestal's carpet.
        for (int sale = 0; sale < 3; sale++)
        {
            Assert.True(city.RunUntil(() => !pedestal.Busy && pedestal.Queue.Count > 0, 30), $"customer {sale} waits at a free pedestal");
            expected += pedestal.CurrentCost;
            TapWorld(host, pedestal.CarpetPosition + new Vector3(0f, 1f, -4f));
            Assert.Equal(expected, city.City.Wallet.Money, 6);
        }
        Assert.Equal(UIController.DoubleToString(expected), hud.MoneyText);

        // Open the upgrade sheet from the pedestal's sign and buy two levels one at a time.
        var upgrade = UpdateUIController.instance!;
        TapWorld(host, pedestal.signTransform!.position);
        Assert.True(upgrade.PanelActive, "the sign opens the upgrade sheet");
        Assert.Same(pedestal, upgrade.SelectedSalesPoint);
        host.RunSeconds(1);
        int level = pedestal.Level;
        for (int i = 0; i < 2; i++)
        {
            expected -= pedestal.UpdateCost(1);
            TapUi(host, upgrade.updateButton!.GetComponent<RectTransform>()!);
        }
        Assert.Equal(level + 2, pedestal.Level);
        Assert.Equal(level + 2, city.City.Record.pedestals[0].level);
        Assert.Equal(expected, city.City.Wallet.Money, 6);
        TapUi(host, upgrade.closeButton!.rectTransform);
        Assert.False(upgrade.PanelActive);
        host.RunSeconds(1.5);
        Assert.True(InputController.instance!.TakesTaps, "the close-up gave taps back");
        Assert.False(cam.focused);

        // Over to the service area, and repair the first car that reaches the lift.
        TapUi(host, hud.toRepair!);
        Assert.False(city.Level.isShopOpen);
        Assert.Equal(GameMode.REPAIR, GameUIController.instance!.Mode);
        host.RunSeconds(4);
        var road = repair.leftRoad!.position + new Vector3(0f, 0.1f, -RepairPointController.RoadLength / 2f);
        Assert.True(OnScreen(road), "the repair road is in view once the camera has moved");
        Assert.True(city.RunUntil(() => !repair.Busy && repair.Queue.Count > 0, 30), "a damaged car waits at the repair point");
        double beforeRepair = city.City.Wallet.Money;
        TapWorld(host, road);
        Assert.True(repair.IsCycling, "the tap on the road starts the repair");
        Assert.True(city.RunUntil(() => city.City.Wallet.Money > beforeRepair, 30), "the repair pays");
        expected += repair.CurrentCost; // the only car type on the road is the first one: income times one
        Assert.Equal(expected, city.City.Wallet.Money, 6);

        // Settings open from the HUD's button and close from their own.
        var settings = SettingsUIController.instance!;
        TapUi(host, hud.settingsButton!);
        Assert.True(settings.IsOpen);
        Assert.False(InputController.instance!.TakesTaps, "no taps reach the city under a dialog");
        host.RunSeconds(1);
        TapUi(host, settings.CloseButton!);
        host.RunSeconds(1);
        Assert.False(settings.IsOpen);
        Assert.True(InputController.instance!.TakesTaps);
        Assert.True(GameUIController.instance!.IsActive);

        Assert.Equal(expected, city.City.Wallet.Money, 6);
        Assert.Equal(expected, city.City.Record.money, 6);
    }

    [Fact]
    public void From_a_fresh_save_the_second_pedestal_and_a_manager_bought_by_taps_are_in_the_save_after_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gw-grow-" + Guid.NewGuid().ToString("N"));
        try
        {
            double left;
            using (var first = new OnlineFixture(dir: dir))
            {
                Assert.True(first.Load());
                var save = first.Session.Saves.GameSave!;
                Assert.Equal(1, save.cities[0].pedestalsEnabled);
                Assert.False(save.cities[0].pedestals[0].isManagerEnabled);
                // Every step of the tutorial seen, the manager's (which grows the list) too.
                save.tutorialStepsSeen = Enumerable.Repeat(true, TutorialSteps.Shipped.Steps.Max(s => s.step.step) + 1).ToArray();
                CityScenes.RegisterAll(first.Host.Scenes);
                first.Host.Scenes.LoadScene(GameScenes.FirstCity);
                var host = first.Host;
                host.RunFrames(HudEntrance.DelayFrames + 30);
                var level = LevelController.instance!;
                GameController.instance!.Context.Wallet.Money = 60 + level.pedestals[0].Preset.ManagerCost;

                // The second pedestal, through its sign and the dialog's money button.
                var second = level.pedestals[1];
                Pointer.TapWorld(host, second.signTransform!.position);
                var buy = BuyPedestalUIController.instance!;
                Assert.Same(second, buy.SalesPoint);
                host.RunSeconds(0.5);
                TapUi(host, buy.moneyButton!.rectTransform);
                host.RunSeconds(2);
                Assert.True(second.IsEnabled);

                // The first pedestal's manager, from the HUD's button and the list's first row.
                TapUi(host, (RectTransform)GameUIController.instance!.buttons!.Find("Managers")!);
                var shop = ManagersShopUIBehavior.instance!;
                host.RunSeconds(0.5);
                TapUi(host, shop.salesPanels[0].buyButton!.rectTransform);
                TapUi(host, shop.CloseButton!);
                host.RunSeconds(1);
                Assert.True(level.pedestals[0].ManagerEnabled);
                left = GameController.instance!.Context.Wallet.Money;
                Assert.True(left < 60, "both were paid for");

                Assert.True(first.WaitFor(() => first.Db.RawWrites.Any(w => w.path == first.SavePath && w.frame % 120 == 10)));
                first.Flush();
                first.Shutdown();
            }

            using var again = new OnlineFixture(dir: dir);
            Assert.True(again.Load());
            var city = again.Session.Saves.GameSave!.cities[0];
            Assert.Equal(2, city.pedestalsEnabled);
            Assert.True(city.pedestals[0].isManagerEnabled);
            Assert.False(city.pedestals[1].isManagerEnabled);
            CityScenes.RegisterAll(again.Host.Scenes);
            again.Host.Scenes.LoadScene(GameScenes.FirstCity);
            again.Host.RunSeconds(2);
            var restarted = LevelController.instance!;
            Assert.True(restarted.pedestals[1].IsEnabled);
            Assert.True(restarted.pedestals[0].ManagerEnabled);
            Assert.True(restarted.pedestals[2].CanBuy);
            Assert.Contains(restarted.SalesPersonsPool!.ObjectsOf(0), w => w.activeSelf);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static bool OnScreen(Vector3 world)
    {
        var p = CameraController.MainCamera!.WorldToScreenPoint(world);
        return p.Z > 0 && p.X >= 0 && p.X < Screen.width && p.Y >= 0 && p.Y < Screen.height;
    }

    /// <summary>The HUD's income is what really comes in: nothing while nobody sells, the sales while the player taps.</summary>
    [Fact]
    public void The_hud_income_reads_zero_until_someone_sells_and_falls_back_when_the_selling_stops()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        var host = city.Host;
        host.RunFrames(HudEntrance.DelayFrames + 30);
        var hud = GameUIController.instance!;
        var pedestal = city.Pedestal(0);
        string Zero() => GameSession.Current.Words.Format("hud_per_second", UIController.DoubleToString(0));

        Assert.True(city.RunUntil(() => pedestal.Queue.Count >= 3, 60), "customers queue at the pedestal nobody taps");
        city.Run(GameUIController.IncomePeriod + 0.1);
        Assert.True(city.Level.CostPerSecond() > 0, "the points would earn");
        Assert.Equal(Zero(), hud.performance!.text);

        var top = pedestal.transform.position + new Vector3(0f, 0.5f, 0f);
        for (int sale = 0; sale < 3; sale++)
        {
            Assert.True(city.RunUntil(() => !pedestal.Busy && pedestal.Queue.Count > 0, 30), $"customer {sale} waits at a free pedestal");
            TapWorld(host, top);
            Assert.True(city.RunUntil(() => !pedestal.Busy, 30));
        }
        city.Run(GameUIController.IncomePeriod + 0.1);
        Assert.NotEqual(Zero(), hud.performance!.text);

        city.Run(IncomeMeter.WindowSeconds + GameUIController.IncomePeriod);
        Assert.Equal(Zero(), hud.performance!.text);
    }

    internal static void TapWorld(HeadlessHost host, Vector3 world)
    {
        Assert.True(OnScreen(world), $"{world} is on screen");
        var p = CameraController.MainCamera!.WorldToScreenPoint(world);
        host.Tap(new Vector2(p.X, p.Y));
        host.FlushInput();
    }

    internal static void TapUi(HeadlessHost host, RectTransform target)
    {
        host.Tap(target.GetScreenRect().center);
        host.FlushInput();
    }
}
