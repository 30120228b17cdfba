/*
 * Checks the purchase of pedestals and repair points through the offer dialog: what opens it,
 * which prices can be paid, that a purchase is charged once, and what is on offer afterwards.
 * Tests set the balance, open the dialog, tap a price button and compare the wallet and counts at
 * once, then run the city on for whatever takes time. The Pointer helper at the end turns world
 * positions and interface elements into screen taps, and other UI tests in this namespace use it
 * too. Its world taps pan the camera first, so they can change the view a test has set up.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The dialog that buys the next pedestal or repair point, opened and pressed by taps on the real city.</summary>
public class BuyPedestalDialogTests
{
    /// <summary>
    /// Opens the offer by a tap on the pedestal's sign and returns the dialog. The HUD's entrance
    /// is run out beforehand, and the closing half second gives the dialog time to settle before a
    /// caller aims at its buttons. The pedestal must be the one on offer, otherwise the asserts
    /// here fail.
    /// </summary>
    static BuyPedestalUIController OpenOnSign(CityFixture city, PedestalController pedestal)
    {
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        Pointer.TapWorld(city.Host, pedestal.signTransform!.position);
        var dialog = BuyPedestalUIController.instance!;
        Assert.True(dialog.IsOpen, "a tap on the sign of the pedestal on offer opens the dialog");
        Assert.Same(pedestal, dialog.SalesPoint);
        city.Host.RunSeconds(0.5);
        return dialog;
    }

    /// <summary>
    /// The rows sit on the edges of the prices 15 and 10: 15 money just suffices, 14 is one short,
    /// and 10 gold just suffices.
    /// </summary>
    [Theory]
    [InlineData(15, 0, true, false)]
    [InlineData(14, 10, false, true)]
    [InlineData(1000, 50, true, true)]
    [InlineData(0, 0, false, false)]
    public void Each_price_button_works_only_while_its_price_is_affordable(double money, int gold, bool byMoney, bool byGold)
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Money = money;
        city.Save.gold = gold;
        var next = city.Pedestal(1);
        // Pins the preset prices that the rows and the label texts rest on, so a change in the
        // designer data fails here first and not in a less obvious assert.
        Assert.Equal((15, 10), (next.Preset.MoneyToBuy, next.Preset.GoldToBuy));
        var dialog = OpenOnSign(city, next);
        Assert.Equal(byMoney, dialog.moneyButton!.interactable);
        Assert.Equal(byGold, dialog.goldButton!.interactable);
        var theme = next.CarInfo!;
        Assert.Equal(theme.MainColor, dialog.frame!.color);
        Assert.Equal(byGold ? theme.AccentColor : theme.DisableButtonColor, Glintwhistle.Game.Ui.Kit.UiKit.Face(dialog.goldButton).color);
        Assert.Equal("15", dialog.moneyText!.text);
        Assert.Equal("10", dialog.goldText!.text);
        Assert.Equal(dialog.PedestalQuestion, dialog.buyText!.text);

        // A disabled button does nothing when tapped.
        if (!byMoney) Pointer.TapUi(city.Host, dialog.moneyButton.rectTransform);
        if (!byGold) Pointer.TapUi(city.Host, dialog.goldButton.rectTransform);
        if (!byMoney && !byGold)
        {
            // The row that can afford neither price has no purchase to follow. It checks closing
            // instead: the pedestal stays on offer, the camera lets go of it and the city takes
            // taps again.
            Assert.True(dialog.IsOpen);
            Assert.Equal(1, city.Level.pedestalsEnabled);
            Pointer.TapUi(city.Host, dialog.CloseButton!);
            city.Host.RunSeconds(1.5);
            Assert.False(dialog.IsOpen);
            Assert.Null(dialog.SalesPoint);
            Assert.True(next.CanBuy, "closing leaves the pedestal on offer");
            Assert.False(CameraController.instance!.focused);
            Assert.True(InputController.instance!.TakesTaps);
            return;
        }

        // Money first when both would do; gold leaves the city's money alone.
        var pay = byMoney ? dialog.moneyButton : dialog.goldButton;
        Pointer.TapUi(city.Host, pay.rectTransform);
        // With 1000 money and 50 gold the result is 985 and 50; with 14 money and 10 gold it is 14
        // and 0. Only the chosen currency changes.
        Assert.Equal(byMoney ? money - 15 : money, city.City.Wallet.Money);
        Assert.Equal(byMoney ? gold : gold - 10, city.City.Wallet.Gold);
        Assert.Equal(2, city.Level.pedestalsEnabled);
        // The running level and the city's record both count the purchase straight away, before
        // the pedestal itself has opened.
        Assert.Equal(2, city.City.Record.pedestalsEnabled);
        city.Host.RunSeconds(1.5);
        Assert.False(dialog.IsOpen);
        Assert.True(next.IsEnabled, "the bought pedestal opens a second after the purchase");
        Assert.Equal("LEVEL 1", next.upgradeText);
        Assert.True(city.Pedestal(2).CanBuy, "the next pedestal is offered");
        Assert.Equal("UNLOCK", city.Pedestal(2).upgradeText);
        Assert.True(InputController.instance!.TakesTaps);
    }

    [Fact]
    public void A_double_tap_buys_once_and_the_revealing_pedestal_cannot_be_bought_again()
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Money = 1000;
        var next = city.Pedestal(1);
        var dialog = OpenOnSign(city, next);
        // The point is measured once, before either tap, so both land on the same spot. Both taps
        // are queued before the flush, leaving no pause between them.
        var at = dialog.moneyButton!.rectTransform.GetScreenRect().center;
        city.Host.Tap(at);
        city.Host.Tap(at);
        city.Host.FlushInput();
        // One charge takes 1000 to 985; a second would leave 970.
        Assert.Equal(985, city.City.Wallet.Money);
        Assert.Equal(2, city.Level.pedestalsEnabled);

        // Before it has opened it is no longer on offer; once open, its sign opens the upgrade sheet.
        BuyPedestalUIController.Open(next);
        // Asking for the offer on a pedestal already paid for must leave the dialog without a
        // sales point, even though the pedestal is still being revealed.
        Assert.Null(dialog.SalesPoint);
        city.Host.RunSeconds(2);
        Pointer.TapWorld(city.Host, next.signTransform!.position);
        Assert.Null(dialog.SalesPoint);
        Assert.Same(next, UpdateUIController.instance!.SelectedSalesPoint);
        Assert.Equal(985, city.City.Wallet.Money);
        Assert.Equal(2, city.Level.pedestalsEnabled);
    }

    [Fact]
    public void A_repair_point_bought_with_money_opens_at_level_one_and_offers_the_next()
    {
        using var city = new CityFixture(pedestals: 2, repairs: 1);
        var next = city.Repair(1);
        // The balance is exactly the price, so the purchase must succeed and leave 0.
        city.Money = next.Preset.MoneyToBuy;
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        BuyPedestalUIController.Open(next);
        var dialog = BuyPedestalUIController.instance!;
        Assert.Equal(dialog.RepairPointQuestion, dialog.buyText!.text);
        Assert.True(CameraController.instance!.focused, "the camera comes in on the repair point");
        city.Host.RunSeconds(0.5);
        Pointer.TapUi(city.Host, dialog.moneyButton!.rectTransform);
        Assert.Equal(0, city.City.Wallet.Money);
        // Checked straight after the tap: a repair point is enabled as soon as it is paid for,
        // whereas the pedestal tests run the city on before expecting the same.
        Assert.True(next.IsEnabled);
        Assert.Equal(1, next.Level);
        Assert.Equal(2, city.City.Record.repairPointsEnabled);
        Assert.True(city.Repair(2).CanBuy);
        city.Host.RunSeconds(1.5);
        Assert.False(CameraController.instance.focused);
    }
    /// <summary>
    /// The next pedestal or repair bay on offer opens its offer from whatever the player taps: its
    /// label (which shows the price), the lock picture on it, the point itself and its sign.
    /// </summary>
    [Theory]
    [InlineData(false, "label")]
    [InlineData(false, "lock")]
    [InlineData(false, "point")]
    [InlineData(false, "sign")]
    [InlineData(true, "label")]
    [InlineData(true, "lock")]
    [InlineData(true, "point")]
    [InlineData(true, "road")]
    public void Every_part_of_a_point_for_sale_opens_its_offer_and_its_label_shows_the_price(bool repair, string tapped)
    {
        using var city = new CityFixture(pedestals: 1, repairs: 1);
        city.Money = 1000;
        var labels = GameObject.FindObjectOfType<Glintwhistle.Game.Art.CityLabels>()!;
        city.Host.RunFrames(HudEntrance.DelayFrames + 30);
        SalesPointController point = repair ? city.Repair(1) : city.Pedestal(1);
        if (repair)
        {
            // Repair points are reached through the HUD's button, and the camera gets three
            // seconds to travel before any panning starts.
            Pointer.TapUi(city.Host, GameUIController.instance!.toRepair!);
            city.Host.RunSeconds(3);
        }
        // Labels are numbered with all the pedestals first and the repair points after them. With
        // eight pedestals, repair point 1 has label 9.
        int label = repair ? city.Level.pedestals.Length + 1 : 1;
        Pointer.BringIntoView(city.Host, labels.WorldPointOf(label));
        // Panning moves the camera, so frames are run before the label's state and rectangle are
        // read.
        city.Host.RunFrames(2);
        Assert.True(labels.IsShown(label), "the label of the point for sale is shown");
        Assert.Equal(repair ? "UNLOCK 50" : "UNLOCK 15", labels.TextOf(label));

        var rect = labels.RectOf(label).GetScreenRect();
        switch (tapped)
        {
            case "label": city.Host.Tap(rect.center); city.Host.FlushInput(); break;
            // The lock picture sticks out to the left of the label's rectangle, so the tap goes 20
            // pixels beyond its left edge.
            case "lock": city.Host.Tap(new Vector2(rect.x - 20, rect.center.Y)); city.Host.FlushInput(); break;
            case "point": Pointer.TapWorld(city.Host, repair ? point.transform.position + new Vector3(0f, 2.5f, 3.5f) : point.transform.position + new Vector3(0f, 0.5f, 0f)); break;
            // The casts here and in the road case hold because the rows pair "sign" only with a
            // pedestal and "road" only with a repair point. A row that swapped them would throw
            // InvalidCastException.
            case "sign": Pointer.TapWorld(city.Host, ((PedestalController)point).signTransform!.position); break;
            case "road": Pointer.TapWorld(city.Host, ((RepairPointController)point).leftRoad!.position + new Vector3(0f, 0f, -5f)); break;
        }
        var dialog = BuyPedestalUIController.instance!;
        Assert.True(dialog.IsOpen, $"a tap on the {tapped} opens the offer");
        Assert.Same(point, dialog.SalesPoint);
    }

}

/// <summary>Taps at the screen point of a world position or of an interface element.</summary>
static class Pointer
{
    /// <summary>
    /// A point behind the camera can still project to coordinates within the screen, so the depth
    /// must be positive as well. The right and top edges are exclusive.
    /// </summary>
    public static bool OnScreen(Vector3 world)
    {
        var p = CameraController.MainCamera!.WorldToScreenPoint(world);
        return p.Z > 0 && p.X >= 0 && p.X < Screen.width && p.Y >= 0 && p.Y < Screen.height;
    }

    /// <summary>Pans the showroom with drags, as a player would, until <paramref name="world"/> is well inside the screen.</summary>
    public static void BringIntoView(HeadlessHost host, Vector3 world)
    {
        // Stops once the point is in the middle 60 percent of the width, from 256 to 1024 on a
        // screen 1280 wide. After twelve drags it gives up without failing, so callers that need
        // the point in view must check for themselves.
        for (int i = 0; i < 12; i++)
        {
            var p = CameraController.MainCamera!.WorldToScreenPoint(world);
            if (p.X > Screen.width * 0.2f && p.X < Screen.width * 0.8f) return;
            float dx = p.X > Screen.width * 0.5f ? -200f : 200f;
            // The drag pulls the point towards the centre: one too far right is dragged left by
            // 200 pixels. The coordinates are fixed, so the screen must contain x from 440 to 840
            // at y 420.
            host.Drag(new Vector2(640, 420), new Vector2(640 + dx, 420));
            host.FlushInput();
            // The view may glide on after a drag, and the next pass projects the point again, so
            // it is given time to come to rest.
            host.RunSeconds(1.5);
        }
    }

    public static void TapWorld(HeadlessHost host, Vector3 world)
    {
        BringIntoView(host, world);
        // BringIntoView looks only at the horizontal position, so a point too high or too low is
        // caught here instead of giving a tap that hits nothing.
        Assert.True(OnScreen(world), $"{world} is on screen");
        var p = CameraController.MainCamera!.WorldToScreenPoint(world);
        host.Tap(new Vector2(p.X, p.Y));
        host.FlushInput();
    }

    /// <summary>
    /// Taps the centre of the element where it now stands. Nothing is panned or checked, so the
    /// element must already be on the screen with nothing covering its centre.
    /// </summary>
    public static void TapUi(HeadlessHost host, RectTransform target)
    {
        host.Tap(target.GetScreenRect().center);
        host.FlushInput();
    }
}
