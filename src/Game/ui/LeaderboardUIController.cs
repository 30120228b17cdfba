using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>An event city's leaderboard.</summary>
public class LeaderboardUIController : ComingSoonPanel<LeaderboardUIController>
{
    protected override string TitleKey => "leaderboard_title";
    protected override Sprite Picture => UiIcons.Achievements;
    protected override bool HidesCash => true;
    protected override bool HidesGold => true;

}
