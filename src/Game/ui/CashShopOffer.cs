/*
 * Paints a shop offer that trades gold for city money and carries out the trade. Init sets price,
 * payout and colours from the wallet and income of the moment. Buy checks the gold and starts the
 * cash animation; gold and money change hands only in that animation's callback, which works the
 * payout out afresh.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;

namespace Glintwhistle.Game.Ui;

/// <summary>City money bought with gold: <see cref="ShopOffer.amount"/> seconds of the city's income at the moment of buying.</summary>
public sealed class CashShopOffer : ShopOffer
{
    public Image? cashImage;
    public Color activeColor = UiPalette.Money, inactiveColor = UiPalette.Disabled;

    /// <summary>
    /// With no current level the income is 0, so Pays is 0 as well. At 12.5 a second and an amount
    /// of 600, Pays gives 7500.
    /// </summary>
    double Income => this.Session.CityLevel.Current?.CostPerSecond() ?? 0;

    /// <summary>What the offer pays now.</summary>
    public double Pays => Income * amount;

    public override void Init()
    {
        if (costText != null) costText.text = ((int)cost).ToString(CultureInfo.InvariantCulture);
        if (amountText != null) amountText.text = "x" + UIController.DoubleToString(Pays);
        // Without a wallet the pattern fails and the offer is drawn as unaffordable.
        bool affordable = Wallet is { } w && cost <= w.Gold;
        if (amountText != null) amountText.color = affordable ? activeColor : inactiveColor;
        if (cashImage != null) cashImage.color = affordable ? Color.white : new Color(1f, 1f, 1f, 0.45f);
        if (collectButton != null) ButtonLook.Set(collectButton, affordable, UiPalette.Accent, UiPalette.AccentShade);
    }

    CityWallet? Wallet => GameController.In(Loop)?.Context.Wallet;

    public override void Buy()
    {
        if (Wallet is not { } wallet || wallet.Gold < (int)cost) return;
        ShopUIController.DisableAll();
        CollectButtonEnabled = false;
        ShopUIController.PlayCashFlow(costText?.transform ?? transform, () =>
        {
            // Checked again: the gold may have gone elsewhere while the money flew.
            if (wallet.Gold >= (int)cost)
            {
                // Read once, so the wallet and the log get the same figure even if income changed
                // since the tap.
                double pays = Pays;
                GameStats.Spend(Session.Saves.GameSave, GoldUse.Money, (int)cost);
                wallet.Gold -= (int)cost;
                wallet.Money += pays;
                GameController.In(Loop)?.Context.ReportCelebration(CelebrationKind.Purchase);
                Engine.Log.Info($"[Shop] bought {UIController.DoubleToString(pays)} money for {(int)cost} gold; gold now {wallet.Gold}");
            }
            // Runs whether or not the trade went through.
            ShopUIController.Refresh();
        });
    }
}
