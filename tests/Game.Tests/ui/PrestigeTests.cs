/*
 * Sells cities through the prestige dialog and compares the city's record, wallet and requirement
 * before and after. Tests add money to the wallet, show the dialog and call its sale directly, so
 * a refusal has to come from the sale itself and not from a disabled button. A sale reloads the
 * city, so frames must run before the new state is read. A separate class covers event cities,
 * where no amount of money allows a sale.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Selling a city for the next income multiplier, checked against the save.</summary>
public sealed class PrestigeTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 4, repairs: 3, level: 30);
    /// <summary>
    /// Asked of the fixture each time and not kept, because a sale reloads the city and a held
    /// context would be the old one.
    /// </summary>
    CityContext City => fx.City;
    static PrestigeUIBehavior Dialog => PrestigeUIBehavior.instance!;

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_new_city_offers_x1_to_x2_for_a_million_and_allows_the_sale_at_exactly_the_requirement()
    {
        fx.Run(0.5);
        // One short of the million, so that adding a single unit below lands exactly on the
        // requirement.
        City.Wallet.Money += 999_999;
        Dialog.Show();
        Assert.Equal(("x1", "x2"), (Dialog.BeforeText, Dialog.AfterText));
        Assert.Equal(UIController.DoubleToString(1_000_000) + "  REQUIRED", Dialog.RequiredText);
        Assert.False(Dialog.CanSell);
        Dialog.SellBusyness();
        Assert.Equal(1, City.Record.prestigeMultiplier);

        City.Wallet.Money += 1;
        Dialog.Hide();
        fx.Run(1);
        Dialog.Show();
        Assert.True(Dialog.CanSell);
        Assert.Equal(1f, Dialog.ShownProgress);
    }

    [Fact]
    public void Selling_resets_only_this_city_keeps_gold_and_tokens_doubles_the_requirement_and_multiplies_the_next_sale()
    {
        fx.Run(0.5);
        var save = fx.Save;
        save.gold = 40;
        save.adTokens = 7;
        // Another city is given values of its own first; had it been left as new, a reset that
        // reached it would not show.
        var berlin = fx.Session.Saves.GameSave!.cities[1];
        berlin.money = 123;
        berlin.pedestalsEnabled = 3;
        string berlinBefore = Glintwhistle.Engine.JsonFields.ToJson(berlin);
        // Taken at level 30 with multiplier 1, before the sale lowers both pedestal and level.
        double baseSale = fx.Pedestal(0).CurrentCost;
        City.Wallet.Money += 3_000_000;

        Dialog.Show();
        Dialog.SellBusyness();
        fx.Run(2); // the city reloads

        var record = fx.City.Record;
        Assert.Equal(2, record.prestigeMultiplier);
        Assert.Equal(6_000_000, fx.City.Prestige.MoneyRequirement);
        Assert.Equal((0d, 0d), (record.money, record.earnedOverall));
        Assert.Equal((1, 1), (record.pedestalsEnabled, record.repairPointsEnabled));
        Assert.All(record.pedestals.Take(10).Concat(record.repair.Take(10)), p => Assert.Equal((1, false), (p.level, p.isManagerEnabled)));
        Assert.Equal((40, 7), (save.gold, save.adTokens));
        Assert.Equal(berlinBefore, Glintwhistle.Engine.JsonFields.ToJson(berlin));

        // Every payment is the base income at level 1 times the new multiplier.
        var pedestal = fx.Pedestal(0);
        // Dividing the old price by the income at level 30 leaves the factor common to all levels;
        // times the income at level 1 and the new multiplier 2, it gives the expected price.
        Assert.Equal(2 * baseSale / fx.Pedestal(0).Preset.GetIncome(30) * pedestal.Preset.GetIncome(1), pedestal.CurrentCost, 6);
        pedestal.Sale(fx.CustomerAt(pedestal));
        double before = fx.Money;
        pedestal.ClickedOn(pedestal.CarpetPosition);
        Assert.Equal(before + 2 * pedestal.Preset.GetIncome(1), fx.Money, 6);

        // The second requirement is twice the earnings at the first sale, not the first requirement.
        fx.Run(0.5);
        // The sale just made already counts as earned, so it is subtracted. With 10 earned,
        // 5,999,989 are added, which leaves the total one short of 6,000,000.
        City.Wallet.Money += 6_000_000 - City.Wallet.EarnedOverall - 1;
        Assert.False(City.Prestige.IsAvailable);
        City.Wallet.Money += 1;
        Assert.True(City.Prestige.IsAvailable);
    }

}

/// <summary>Event cities have no prestige.</summary>
public sealed class EventCityPrestigeTests
{
    [Fact]
    public void An_event_city_cannot_be_sold_and_its_hud_has_no_prestige_entry()
    {
        using var eventCity = new CityFixture(scene: "EventLasVegas");
        eventCity.Run(0.5);
        // Far above the million a new ordinary city needs, so a lack of money cannot be what stops
        // the sale.
        eventCity.City.Wallet.Money += 5_000_000;
        Assert.False(eventCity.City.Prestige.IsAvailable);
        var dialog = PrestigeUIBehavior.instance!;
        dialog.Show();
        dialog.SellBusyness();
        eventCity.Run(1);
        Assert.False(dialog.IsOpen);
        Assert.Equal(1, eventCity.City.Record.prestigeMultiplier);
        Assert.False(GameUIController.instance!.prestigeObject!.activeSelf);
    }
}
