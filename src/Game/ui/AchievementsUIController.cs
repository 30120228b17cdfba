using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>The achievements window; gold stays in view for the rewards.</summary>
public class AchievementsUIController : ComingSoonPanel<AchievementsUIController>
{
    protected override string Title => "ACHIEVEMENTS";
    protected override Sprite Picture => UiIcons.Achievements;
    protected override bool HidesCash => true;
    protected override bool HidesGold => false;

}
