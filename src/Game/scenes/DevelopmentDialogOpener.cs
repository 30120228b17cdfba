using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using System.Collections;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// A development aid: sets the city's money and opens one of the city's dialogs once the HUD has come in, the way a tap
/// would, so a screenshot can show it. "buy" offers the next pedestal (or repair point when every
/// pedestal is open), "managers" taps the manager's desk, "manager" then opens the upgrade sheet;
/// "shop", "shop-tokens" and "shop-money" open the shop where its counters would, "store" buys a
/// gold pack up to the test store's confirmation, "bonus" opens the wheel's bonus and "hint"
/// puts the first available hint in the HUD's pane.
/// </summary>
public sealed class DevelopmentDialogOpener : GameBehaviour
{
    public string dialog = "";
    public double? money;

    protected override void Start() => StartCoroutine(Open());

    IEnumerator Open()
    {
        for (int i = 0; i < HudEntrance.DelayFrames + 40; i++) yield return null;
        var level = LevelController.In(Loop);
        if (level == null || GameController.In(Loop) is not { } city) yield break;
        if (money is double amount) city.Context.Wallet.Money = amount;
        switch (dialog)
        {
            case "buy":
                SalesPointController? next = level.pedestals.FirstOrDefault(p => p.CanBuy) ?? (SalesPointController?)level.repairPoints.FirstOrDefault(r => r.CanBuy);
                if (next != null) BuyPedestalUIController.Open(next);
                break;
            case "managers":
            case "manager":
                ManagersShopUIBehavior.In(Loop)?.ShowAtDesk();
                if (dialog == "manager")
                {
                    for (int i = 0; i < 40; i++) yield return null;
                    ManagersShopUIBehavior.In(Loop)?.OpenUpgradeSheet();
                }
                break;
            case "shop": ShopUIController.ShowPanel(); break;
            case "shop-tokens": ShopUIController.ShowAdTokensPanel(); break;
            case "shop-money": ShopUIController.ShowMoneyPanel(); break;
            case "store":
                ShopUIController.ShowPanel();
                for (int i = 0; i < 30; i++) yield return null;
                Session.Purchases.BuyProduct(Monetisation.ProductKeyType.Gold_300);
                break;
            case "bonus": BonusUIController.ShowPanel(); break;
            case "hint":
                if (HintsController.In(Loop)?.availableHints.FirstOrDefault() is { } hint)
                    GameUIController.In(Loop)?.Notifications?.ShowHint(hint.id, Session.Words.Get(hint.text));
                break;
        }
    }
}
