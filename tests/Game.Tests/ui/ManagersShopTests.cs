/*
 * Plays the managers list and the manager's upgrade sheet as a player would, by taps on a running
 * city, and checks wallet, saved records and on-screen texts against each other. OpenFromHud is
 * the usual way in; one test enters by tapping the desk, which also moves the camera. Money is
 * often set to a sum chosen so that exactly one purchase is possible, or so that nothing is left
 * afterwards, and a double or missing charge shows up at once. While the list is open the city
 * takes no taps, so tests close it before expecting the city to respond.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The managers list and the manager's upgrade sheet on the real city, pressed by taps.</summary>
public class ManagersShopTests
{
    /// <summary>
    /// Waits past the HUD's entrance before tapping, and half a second afterwards so that the list
    /// has come in and its rows can be tapped where they will stay.
    /// </summary>
    static ManagersShopUIBehavior OpenFromHud(CityFixture city)
    {
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        var hud = GameUIController.instance!;
        var button = hud.buttons!.Find("Managers") as RectTransform;
        Assert.NotNull(button);
        Pointer.TapUi(city.Host, button!);
        var shop = ManagersShopUIBehavior.instance!;
        Assert.True(shop.IsOpen, "the HUD's manager button opens the list");
        city.Host.RunSeconds(0.5);
        return shop;
    }

    [Fact]
    public void Hiring_from_the_list_charges_once_records_it_and_the_rest_recheck_what_is_left()
    {
        using var city = new CityFixture(pedestals: 2, repairs: 1);
        var sedan = city.Pedestal(0).Preset.ManagerCost;
        var repair = city.Repair(0).Preset.ManagerCost;
        // Enough for either first manager but not for both: once the sales manager is paid, half
        // the repair manager's price is left.
        city.Money = sedan + repair / 2;
        var shop = OpenFromHud(city);
        Assert.Equal(10, shop.salesPanels.Count);
        Assert.Equal(10, shop.repairPanels.Count);
        var row = shop.salesPanels[0];
        Assert.Equal("PIPSQUEAK MANAGER", row.nameText!.text);
        Assert.Equal("250", row.costText!.text);
        Assert.True(row.CanHire);
        Assert.True(shop.repairPanels[0].CanHire);
        Assert.False(shop.salesPanels[1].CanHire, "the second manager costs more than the money");

        // The position is taken once, because the button disappears after the hire. The second tap
        // is sent before the input is flushed, as a hasty double click would be, and must not
        // charge again.
        var at = row.buyButton!.rectTransform.GetScreenRect().center;
        city.Host.Tap(at);
        city.Host.Tap(at);
        city.Host.FlushInput();
        // Exactly half the repair price left proves one charge, not two and not none.
        Assert.Equal(repair / 2, city.City.Wallet.Money, 6);
        Assert.True(city.City.Record.pedestals[0].isManagerEnabled);
        Assert.True(city.Pedestal(0).ManagerEnabled);
        Assert.True(row.checkmark!.gameObject.activeSelf);
        Assert.False(row.buyButton.gameObject.activeSelf);
        Assert.False(shop.repairPanels[0].CanHire, "the repair manager is now out of reach");

        // The repair list slides in on its tab.
        Pointer.TapUi(city.Host, shop.repairTab!.rectTransform);
        city.Host.RunSeconds(0.7);
        Assert.False(shop.salesTabOpened);
        Assert.Equal(0f, shop.repairManagerslist!.rectTransform.anchoredPosition.X, 3);
        Assert.True(shop.salesTab!.interactable);
        // The tab of the list being shown cannot be pressed, so which tab is interactable tells
        // which list is open.
        Assert.False(shop.repairTab.interactable);

        Pointer.TapUi(city.Host, shop.CloseButton!);
        city.Host.RunSeconds(1);
        Assert.False(shop.IsOpen);
        Assert.True(InputController.instance!.TakesTaps);
    }

    [Fact]
    public void A_hired_pedestal_sells_its_queue_with_no_taps()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 0);
        var pedestal = city.Pedestal(0);
        // With three customers waiting and no sale under way, the next three sales depend on the
        // manager alone and not on customers arriving in time.
        Assert.True(city.RunUntil(() => pedestal.Queue.Count >= 3 && !pedestal.Busy, 60), "customers queue at a pedestal nobody taps");
        double before = city.City.Wallet.Money;
        LevelController.BuyManager(0, isSales: true);
        // Three full sale times and 6 s to spare for the pauses between them. More sales may fit
        // in, so the wallet is compared with at least three.
        city.Run(pedestal.Preset.GetDuration(pedestal.Level) * 3 + 6);
        Assert.True(city.City.Wallet.Money >= before + 3 * pedestal.CurrentCost, $"{city.City.Wallet.Money} after three timed sales from {before}");
    }

    /// <summary>
    /// A manager hired for the next point, before it is bought, waits for it (the list says so)
    /// and starts work the moment it is bought: hired in this visit or remembered from an earlier one.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_manager_hired_for_a_point_not_yet_bought_starts_work_when_it_is_bought(bool isSales, bool hiredEarlier)
    {
        // For a manager hired earlier, the record is set before the city loads, just as a save
        // from a previous visit would hold it. Index 1 is the next point, because the city starts
        // with one of each.
        using var city = new CityFixture(pedestals: 1, repairs: 1, beforeLoad: hiredEarlier ? fx =>
        {
            var records = isSales ? fx.Session.Saves.GameSave!.cities[0].pedestals : fx.Session.Saves.GameSave!.cities[0].repair;
            records[1].isManagerEnabled = true;
        }
        : null);
        SalesPointController point = isSales ? city.Pedestal(1) : city.Repair(1);
        // Exactly the manager and the point, so the wallet must end at zero if each is paid once.
        city.Money = point.Preset.ManagerCost + point.Preset.MoneyToBuy;
        var shop = OpenFromHud(city);
        if (!isSales)
        {
            Pointer.TapUi(city.Host, shop.repairTab!.rectTransform);
            city.Host.RunSeconds(0.7);
        }
        var row = (isSales ? shop.salesPanels : shop.repairPanels)[1];
        // Both routes must arrive here with only the price of the point left. A hire in this visit
        // pays through the button; for the earlier one the price is taken off by hand.
        if (!hiredEarlier)
        {
            Assert.True(row.CanHire, "the next point's manager can be hired before the point");
            Pointer.TapUi(city.Host, row.buyButton!.rectTransform);
        }
        else city.Money -= point.Preset.ManagerCost;
        // Hired but not yet at work: the row must say that the manager waits for the point.
        Assert.True(row.Hired);
        Assert.Equal(Multilanguage.GetWord("manager_waits_for_point"), row.hiredText!.text);
        Pointer.TapUi(city.Host, shop.CloseButton!);
        city.Host.RunSeconds(1.5);

        BuyPedestalUIController.Open(point);
        city.Host.RunSeconds(0.5);
        Pointer.TapUi(city.Host, BuyPedestalUIController.instance!.moneyButton!.rectTransform);
        // Zero also shows that buying the point did not charge for its manager a second time.
        Assert.Equal(0, city.City.Wallet.Money, 6);
        city.Host.RunSeconds(2);
        Assert.True(point.IsEnabled && point.ManagerEnabled, "the bought point has its manager");
        var workers = isSales ? city.Level.SalesPersonsPool! : city.Level.RepairWorkersPool!;
        // Looks in the pool for an active worker under the point's index, so the manager is seen
        // to stand there and is not merely recorded.
        Assert.Contains(workers.ObjectsOf(1), w => w.activeSelf);

        // The manager works it with no taps.
        if (isSales) Assert.True(city.RunUntil(() => city.Pedestal(1).IsSelling, 60), "the manager sells at the new pedestal");
        else Assert.True(city.RunUntil(() => city.Repair(1).RepairsPaid > 0, 90), "the manager repairs at the new bay");
        // The row was filled before the point was bought and the list has been closed since, so it
        // is refreshed before its text is read.
        ManagersShopUIBehavior.Refresh();
        Assert.Equal(Multilanguage.GetWord("manager_at_work"), row.hiredText!.text);
    }

    [Fact]
    public void In_an_event_city_the_list_has_no_tabs_and_no_repair_rows()
    {
        // Event cities have pedestals only, so there is nothing for a second tab to show.
        using var city = new CityFixture(scene: CitiesDatabase.Shipped.eventCities[0].sceneName);
        var shop = OpenFromHud(city);
        Assert.Equal(10, shop.salesPanels.Count);
        Assert.Empty(shop.repairPanels);
        Assert.False(shop.salesTab!.gameObject.activeSelf);
        Assert.False(shop.repairTab!.gameObject.activeSelf);
    }

    [Fact]
    public void The_desk_opens_the_list_in_close_up_and_the_sheet_levels_the_manager_up()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        var manager = city.Level.managerController!;
        city.Money = 0;
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        // The tap aims 0.6 above the manager's origin, at the body of the desk instead of the
        // floor under it.
        Pointer.TapWorld(city.Host, manager.transform.position + new System.Numerics.Vector3(0f, 0.6f, 0f));
        var shop = ManagersShopUIBehavior.instance!;
        Assert.True(shop.IsOpen, "a tap on the desk opens the managers list");
        Assert.True(CameraController.instance!.focused, "with the camera in on the desk");
        city.Host.RunSeconds(0.5);

        Pointer.TapUi(city.Host, shop.upgradeButton!.rectTransform);
        var sheet = ManagerUIController.instance!;
        Assert.True(sheet.IsOpen);
        // The list stays open behind the sheet but makes room for it, which is why closing the
        // sheet later brings the list back.
        Assert.True(shop.SteppedAside);
        city.Host.RunSeconds(0.6);

        // MAX with no money: one level, its price, and a button that does not buy.
        Pointer.TapUi(city.Host, sheet.maxButton.button!.rectTransform);
        // MAX would come to zero levels with an empty wallet. The sheet falls back to one level,
        // so the player still sees the next price.
        Assert.Equal(1, sheet.levelsToUpgrade);
        Assert.Equal("+1", sheet.levelAdditionText!.text);
        Assert.Equal("100", sheet.upgradeButtonText!.text);
        Assert.False(sheet.CanUpgrade);
        Pointer.TapUi(city.Host, sheet.upgradeButton!.rectTransform);
        // The tap on the disabled button must leave the level as it was.
        Assert.Equal(1, manager.Level);

        // x10 prices ten growing steps from the current one and shows what they add.
        city.Money = 20000;
        Pointer.TapUi(city.Host, sheet.x10Button.button!.rectTransform);
        Assert.Equal(manager.CostToUpgrade(10), sheet.upgradeCost, 6);
        // Ten levels from level 1 cost 100 + 150 + 225 and so on, each 1.5 times the one before,
        // about 11,333 together, which the 20,000 covers.
        Assert.Equal(Enumerable.Range(0, 10).Sum(k => 100 * Math.Pow(1.5, k)), sheet.upgradeCost, 6);
        // The real sale and repair times of the first car and bay, and what ten levels take off them.
        float sale = city.Pedestal(0).Preset.GetDuration(city.Pedestal(0).Level), repair = city.Repair(0).Preset.GetDuration(city.Repair(0).Level);
        Assert.Equal(UIController.FloatToTime(GameSession.Of(city.Host.Loop).Words, sale), sheet.saleDurationText!.text);
        Assert.Equal(UIController.FloatToTime(GameSession.Of(city.Host.Loop).Words, repair), sheet.repairDurationText!.text);
        Assert.Equal("x1.00", sheet.costPerCarText!.text);
        // The small texts show the change, not the new value: 0.02 s off each time and 0.03 more
        // on each price factor. After the purchase the main texts must have moved by just these
        // amounts.
        Assert.Equal("-0.02 s", sheet.saleDurationAfterUpgradeText!.text);
        Assert.Equal("-0.02 s", sheet.repairDurationAfterUpgradeText!.text);
        Assert.Equal("+0.03", sheet.costPerCarAfterUpgradeText!.text);
        Assert.Equal("+0.03", sheet.costPerRepairAfterUpgradeText!.text);
        Assert.True(sheet.CanUpgrade);
        // Kept before buying, because the sheet prices the next step once the level has gone up.
        double cost = sheet.upgradeCost;
        Pointer.TapUi(city.Host, sheet.upgradeButton.rectTransform);
        Assert.Equal(11, manager.Level);
        Assert.Equal(20000 - cost, city.City.Wallet.Money, 6);
        // The level is stored under the city's scene name, so each city keeps its own manager
        // level.
        Assert.Equal(11, PlayerPrefs.GetInt("NewYork:ManagerLevel", 1));
        Assert.Equal("Level 11", sheet.levelText!.text);
        Assert.Equal(UIController.FloatToTime(GameSession.Of(city.Host.Loop).Words, sale - 0.02f), sheet.saleDurationText!.text);
        Assert.Equal("x1.03", sheet.costPerCarText!.text);

        // Closing the sheet gives the screen back to the list, and closing that to the city.
        Pointer.TapUi(city.Host, sheet.closeButton!);
        city.Host.RunSeconds(0.6);
        Assert.False(sheet.IsOpen);
        Assert.True(shop.IsOpen);
        Assert.False(shop.SteppedAside);
        Assert.Equal("MANAGER LEVEL 11", shop.upgradeButtonText!.text);
        // Closing the sheet alone must not give taps back to the city; that happens only when the
        // list closes too.
        Assert.False(InputController.instance!.TakesTaps, "the list is still open");
        Pointer.TapUi(city.Host, shop.CloseButton!);
        // Time for the list to leave and the camera to pull back from the desk before both are
        // checked.
        city.Host.RunSeconds(1.5);
        Assert.False(CameraController.instance.focused);
        Assert.True(InputController.instance!.TakesTaps);
        Assert.True(GameUIController.instance!.IsActive);
    }
}
