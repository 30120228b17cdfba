using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>The shop of gold packs and offers; both currencies stay in view while it is open.</summary>
public class ShopUIController : ComingSoonPanel<ShopUIController>
{
    protected override string TitleKey => "shop_title";
    protected override Sprite Picture => UiIcons.Shop;
    protected override bool HidesCash => false;
    protected override bool HidesGold => false;

}
