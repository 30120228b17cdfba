using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// A gold pack bought with real money through the purchase facility. The gold is granted by the
/// purchase facility, once per receipt, before it announces the purchase; the card flies the gold
/// to the counter and refreshes the shop.
/// </summary>
public sealed class GoldShopOffer : ShopOffer
{
    bool listening;

    public ProductKeyType? Key => IAPManager.KeyForAmount(amount);

    public override void Init()
    {
        if (collectButton != null) ButtonLook.Set(collectButton, true, UiPalette.Go, UiPalette.GoShade);
        if (costText != null) costText.text = Dollars(cost);
        if (amountText != null) amountText.text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        if (listening) return;
        listening = true;
        this.Session.Purchases.PurchaseComplete += PurchaseComplete;
    }

    protected override void OnDisable() => StopListening();
    protected override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (!listening) return;
        listening = false;
        this.Session.Purchases.PurchaseComplete -= PurchaseComplete;
    }

    public override void Buy()
    {
        ShopUIController.DisableAll();
        CollectButtonEnabled = false;
        if (Key is not { } key) Log.Info("Invalid Amount");
        else this.Session.Purchases.BuyProduct(key);
        ShopUIController.Refresh();
    }

    void PurchaseComplete(ProductKeyType key)
    {
        if (key != Key) return;
        GameController.In(Loop)?.Context.ReportCelebration(CelebrationKind.Purchase);
        ShopUIController.PlayGoldFlow(costText?.transform ?? transform, ShopUIController.Refresh);
    }

    /// <summary>A price in US dollars as the player's own locale writes an amount of money: "$0.99", "0,99 $".</summary>
    public static string Dollars(float cost)
    {
        var format = (NumberFormatInfo)CultureInfo.CurrentCulture.NumberFormat.Clone();
        format.CurrencySymbol = "$";
        return ((decimal)cost).ToString("C2", format);
    }
}
