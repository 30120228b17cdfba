using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>The achievements window; gold stays in view for the rewards.</summary>
public class AchievementsUIController : ComingSoonPanel
{
    public static AchievementsUIController? instance;

    protected override string Title => "ACHIEVEMENTS";
    protected override Sprite Picture => UiIcons.Achievements;
    protected override bool HidesCash => true;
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
