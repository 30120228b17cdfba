using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>The achievements window; gold stays in view for the rewards.</summary>
public class AchievementsUIController : ComingSoonPanel<AchievementsUIController>
{
    protected override string TitleKey => "achievements_title";
    protected override Sprite Picture => UiIcons.Achievements;
    protected override bool HidesCash => true;
    protected override bool HidesGold => false;

}
