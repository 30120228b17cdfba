/*
 * Sells a fixed amount of gold for ad tokens as one entry of the shop. Init writes the price and
 * greys the offer when the city's wallet holds too few tokens; Buy checks again, locks the shop
 * and lets the gold flow play before any balance changes. Both purchase paths end in a shop
 * refresh.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;

namespace Glintwhistle.Game.Ui;

/// <summary>Gold bought with the ad tokens earned by watching sponsor breaks.</summary>
public sealed class AdTokenShopOffer : ShopOffer
{
    public Image? goldImage;
    public Color activeGoldColor = Color.white, inactiveGoldColor = new(1f, 1f, 1f, 0.45f);
    public Color activeTokenColor = UiPalette.TextDark, inactiveTokenColor = UiPalette.Disabled;

    CityWallet? Wallet => GameController.In(Loop)?.Context.Wallet;

    public override void Init()
    {
        if (costText != null) costText.text = ((int)cost).ToString(CultureInfo.InvariantCulture);
        if (amountText != null) amountText.text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        bool affordable = Wallet is { } w && cost <= w.AdTokens;
        if (goldImage != null) goldImage.color = affordable ? activeGoldColor : inactiveGoldColor;
        if (amountText != null) amountText.color = affordable ? activeTokenColor : inactiveTokenColor;
        if (collectButton != null) ButtonLook.Set(collectButton, affordable, UiPalette.AdToken, UiPalette.BlueShade);
    }

    public override void Buy()
    {
        // Without a city there is no wallet, so the press does nothing. The wallet found here is
        // the one the callback later charges.
        if (Wallet is not { } wallet || wallet.AdTokens < (int)cost) return;
        ShopUIController.DisableAll();
        CollectButtonEnabled = false;
        ShopUIController.PlayGoldFlow(costText?.transform ?? transform, () =>
        {
            // Tokens are taken only once the flow has ended, so the balance is tested again: at a
            // cost of 5, a wallet down to 4 by then loses nothing and gains nothing, but the shop
            // still refreshes.
            if (wallet.AdTokens >= (int)cost)
            {
                wallet.AdTokens -= (int)cost;
                GameStats.Earn(Session.Saves.GameSave, GoldSource.Rewards, (int)amount);
                wallet.Gold += (int)amount;
                GameController.In(Loop)?.Context.ReportCelebration(CelebrationKind.Purchase);
            }
            ShopUIController.Refresh();
        });
    }

    /// <summary>A completed store purchase of this offer's gold: fly it in and refresh (the shop itself never calls this).</summary>
    public void OnSuccessPurchase()
    {
        // No tokens are checked or taken on this path, and the wallet is looked up when the flow
        // ends.
        ShopUIController.PlayGoldFlow(costText?.transform ?? transform, () =>
        {
            if (Wallet is { } wallet) wallet.Gold += (int)amount;
            GameController.In(Loop)?.Context.ReportCelebration(CelebrationKind.Purchase);
            ShopUIController.Refresh();
        });
    }
}
