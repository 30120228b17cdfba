using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>The bonus dialog the rolling wheel opens; opening it lets the next wheel roll.</summary>
public class BonusUIController : ComingSoonPanel
{
    public static BonusUIController? instance;

    protected override string Title => "BONUS";
    protected override Sprite Picture => UiIcons.Wheel;
    protected override bool HidesCash => false;
    protected override bool HidesGold => true;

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

    public override void Show()
    {
        GameUIController.WheelCommenced = false;
        base.Show();
    }
}
