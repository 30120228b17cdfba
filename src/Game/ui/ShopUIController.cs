using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>The shop of gold packs and offers; both currencies stay in view while it is open.</summary>
public class ShopUIController : ComingSoonPanel
{
    public static ShopUIController? instance;

    protected override string Title => "SHOP";
    protected override Sprite Picture => UiIcons.Shop;
    protected override bool HidesCash => false;
    protected override bool HidesGold => false;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ShowPanel() => instance?.Show();
}
