using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>The bonus dialog the rolling wheel opens; opening it lets the next wheel roll.</summary>
public class BonusUIController : ComingSoonPanel<BonusUIController>
{
    protected override string TitleKey => "bonus_title";
    protected override Sprite Picture => UiIcons.Wheel;
    protected override bool HidesCash => false;
    protected override bool HidesGold => true;

    public override void Show()
    {
        GameUIController.WheelCommenced = false;
        base.Show();
    }
}
